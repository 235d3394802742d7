namespace LittleWheels.Engine;

/// <summary>Frame time state of one runtime.</summary>
public sealed class TimeState
{
    internal IClock Clock;
    public TimeState(IClock clock) => Clock = clock;

    public const float FixedStep = 0.02f;

    public float DeltaTime { get; internal set; }
    /// <summary>Game time since start (sum of frame deltas).</summary>
    public double Elapsed { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public DateTime UtcNow => Clock.UtcNow;
}
