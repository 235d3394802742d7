/*
 * Holds one motion as written until VehicleLoader.BuildAnimation turns it into a SkeletonMotion,
 * converting X and Y offsets.
 */
namespace LittleWheels.Game.Content;

/// <summary>One motion of an animation part.</summary>
internal sealed class MotionJson
{
    public string? Part { get; set; }
    public string? Property { get; set; }
    public float From { get; set; }
    public float To { get; set; }
    public float Duration { get; set; }
    public bool? PingPong { get; set; }
}
