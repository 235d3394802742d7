/*
 * Carries the command line as values fixed at creation; null means an option was not given, and
 * App then chooses, for example 1/60 second for FixedDt.
 */
namespace LittleWheels.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public string? Screenshot { get; init; }
    public bool Automation { get; init; }
    public string? Bench { get; init; }
    public string? AssetsDir { get; init; }
    /// <summary>
    /// Only "carwash" skips the start-up scene; other values launch normally.
    /// </summary>
    public string Scene { get; init; } = "game";
    public bool Kiosk { get; init; }
}
