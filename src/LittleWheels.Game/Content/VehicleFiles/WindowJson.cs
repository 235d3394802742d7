namespace LittleWheels.Game.Content;

/// <summary>A window place of a vehicle.</summary>
internal sealed class WindowJson
{
    public string? Svg { get; set; }
    public int Order { get; set; }
}
