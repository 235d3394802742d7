namespace LittleWheels.Game.Content;

/// <summary>How a part is cut out for the puzzle.</summary>
internal sealed class PuzzleJson
{
    public float? Size { get; set; }
    public float? OnDragSize { get; set; }
}
