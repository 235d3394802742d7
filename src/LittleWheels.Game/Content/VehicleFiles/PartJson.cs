/*
 * Describes one drawn part; VehicleLoader demands Name and Svg, gives the Roles Body and Wheel
 * special treatment, and requires a Pivot for wheels.
 */
namespace LittleWheels.Game.Content;

/// <summary>A drawn part of a vehicle template.</summary>
internal sealed class PartJson
{
    public string? Name { get; set; }
    public string? Svg { get; set; }
    public int Order { get; set; }
    public string? Role { get; set; }
    public float[]? Pivot { get; set; }
    public bool? Separable { get; set; }
    public PuzzleJson? Puzzle { get; set; }
    public bool? HideTillGame { get; set; }
    public List<string>? Frames { get; set; }
    public float? FrameDelay { get; set; }
}
