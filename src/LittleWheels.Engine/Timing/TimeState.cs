namespace LittleWheels.Engine;

/// <summary>Frame time state of one runtime.</summary>
public sealed class TimeState
{
    internal IClock Clock;
    public TimeState(IClock clock) => Clock = clock;

    public const float FixedStep = 0.02f;

    public float deltaTime { get; internal set; }
    /// <summary>Game time since start (sum of frame deltas).</summary>
    public double time { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedStep { get; internal set; }
    public double realtimeSinceStartup => Clock.RealtimeSinceStartup;
    public DateTime utcNow => Clock.UtcNow;
}
