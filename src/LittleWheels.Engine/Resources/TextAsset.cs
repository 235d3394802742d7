namespace LittleWheels.Engine;

/// <summary>Text content of a data file.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; init; } = "";
    public string? File { get; init; }
}
