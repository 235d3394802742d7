namespace LittleWheels.Engine;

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
