/*
 * Counts elapsed time from its own construction, unaffected by system clock changes, unlike
 * UtcNow.
 */
namespace LittleWheels.Engine;

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double RealtimeSinceStartup => _sw.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}
