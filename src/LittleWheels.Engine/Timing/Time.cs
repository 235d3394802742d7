namespace LittleWheels.Engine;

/// <summary>Static view of the current runtime's clock, as game code reads it.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    /// <summary>Frame delta; inside a physics step, the physics step time.</summary>
    public static float deltaTime => S.inFixedStep ? TimeState.FixedStep : S.deltaTime;
    public static float time => (float)S.time;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static DateTime UtcNow => S.utcNow;
}
