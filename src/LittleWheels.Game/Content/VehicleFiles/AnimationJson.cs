namespace LittleWheels.Game.Content;

/// <summary>A vehicle's own animation: its parts and named motions.</summary>
internal sealed class AnimationJson
{
    public List<AnimationPartJson>? Parts { get; set; }
    public Dictionary<string, List<MotionJson>>? Animations { get; set; }
}
