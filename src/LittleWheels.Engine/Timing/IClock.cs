namespace LittleWheels.Engine;

/// <summary>Where real time and wall-clock time come from; the headless host drives its own.</summary>
public interface IClock
{
    double RealtimeSinceStartup { get; }
    DateTime UtcNow { get; }
}
