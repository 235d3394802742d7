namespace LittleWheels.Engine;

/// <summary>Static view of the current runtime's clock, as game code reads it.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    /// <summary>Frame delta; inside a physics step, the physics step time.</summary>
    public static float DeltaTime => S.InFixedStep ? TimeState.FixedStep : S.DeltaTime;
    public static float Elapsed => (float)S.Elapsed;
    public static int FrameCount => S.FrameCount;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static DateTime UtcNow => S.UtcNow;
}
