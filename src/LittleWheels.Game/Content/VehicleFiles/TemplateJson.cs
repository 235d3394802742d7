/*
 * Carries one vehicle from its JSON file through VehicleLoader.ReadTemplate into BuildTemplate.
 * The check there demands a Name equal to the folder's, a known CarType, a two-number Origin, an
 * OriginalScale above zero and exactly one Body part; the remaining top-level fields may be left
 * out.
 */
namespace LittleWheels.Game.Content;

/// <summary>One vehicle template file, as it is written in assets/Vehicles.</summary>
internal sealed class TemplateJson
{
    public string? Name { get; set; }
    public string? CarType { get; set; }
    public int Id { get; set; }
    public float[]? Origin { get; set; }
    public float OriginalScale { get; set; }
    /// <summary>
    /// Left out, the wash and repair scales become 2 and the puzzle scale 1.
    /// </summary>
    public float? CarWashStageScale { get; set; }
    public float? CarRepairStageScale { get; set; }
    public float? PuzzleGameStageScale { get; set; }
    public bool? InterchangeableWheels { get; set; }
    public bool? FullSpriteAnimation { get; set; }
    public bool? PauseAnimation { get; set; }
    public float? AnimationDelay { get; set; }
    public string? Idle { get; set; }
    public string? Startup { get; set; }
    public List<PartJson>? Parts { get; set; }
    public List<float[]>? FoamPositions { get; set; }
    public List<float[]>? PaintPositions { get; set; }
    public float[]? FuelInlet { get; set; }
    public float[]? SparkleAt { get; set; }
    public List<float[]>? StickerPlaces { get; set; }
    public List<WindowJson>? WindowPlaces { get; set; }
    public DriverJson? Driver { get; set; }
    public AnimationJson? Animation { get; set; }
}
