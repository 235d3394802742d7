namespace LittleWheels.Game.Content;

/// <summary>A drawn part of a vehicle animation.</summary>
internal sealed class AnimationPartJson
{
    public string? Name { get; set; }
    public string? Svg { get; set; }
    public int Order { get; set; }
    public float[]? Pivot { get; set; }
}
