namespace LittleWheels.Engine;

/// <summary>Text content of a data file.</summary>
public sealed class TextAsset : Asset
{
    public string text { get; init; } = "";
    public string? file { get; init; }
}
