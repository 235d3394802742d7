namespace LittleWheels.Engine;

/// <summary>Where real time and wall-clock time come from; the headless host drives its own.</summary>
public interface IClock
{
    double RealtimeSinceStartup { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double RealtimeSinceStartup => _sw.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told: tests let 25 hours pass in a line.</summary>
public sealed class ManualClock : IClock
{
    public double RealtimeSinceStartup { get; set; }
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(double seconds)
    {
        RealtimeSinceStartup += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}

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
    public float fixedDeltaTime => FixedStep;
    public bool inFixedStep { get; internal set; }
    public double realtimeSinceStartup => Clock.RealtimeSinceStartup;
    public DateTime utcNow => Clock.UtcNow;
}

/// <summary>Static view of the current runtime's clock, as game code reads it.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    /// <summary>Frame delta; inside a physics step, the physics step time.</summary>
    public static float deltaTime => S.inFixedStep ? TimeState.FixedStep : S.deltaTime;
    public static float time => (float)S.time;
    public static double timeAsDouble => S.time;
    public static float fixedDeltaTime => TimeState.FixedStep;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static DateTime UtcNow => S.utcNow;
}
