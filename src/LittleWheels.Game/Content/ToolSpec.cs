using System.Numerics;

namespace LittleWheels.Game.Content;

/// <summary>
/// What makes one stage tool: its picture, where it rests and where it waits off stage, its working end and the
/// effect it plays while it works. <see cref="StageKit.Tool{T}"/> builds it.
/// </summary>
public sealed record ToolSpec
{
    public required string Name { get; init; }
    public required string Sprite { get; init; }
    /// <summary>Where the tool's pivot rests while it can be taken.</summary>
    public required Vector3 Stand { get; init; }
    /// <summary>Where it waits while its step has not come, or has passed.</summary>
    public required Vector3 Parking { get; init; }
    public required Vector3 WorkOffset { get; init; }
    public required float WorkRadius { get; init; }
    /// <summary>The tag the work points react to; none leaves the working end untagged.</summary>
    public string? WorkTag { get; init; }
    public required string WorkSound { get; init; }

    public required EmitterPreset Effect { get; init; }
    public required string EffectName { get; init; }
    public Vector3 EffectAt { get; init; }
    /// <summary>A continuous effect starts hidden and shows while the tool works; a burst effect stays on.</summary>
    public bool ContinuousEffect { get; init; } = true;

    /// <summary>The grip area; none takes nine tenths of the drawn picture.</summary>
    public Vector2? PickSize { get; init; }
    public Vector2 PickOffset { get; init; }
    public int Order { get; init; } = StageKit.ToolOrder;
}
