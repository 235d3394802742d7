/*
 * Checks how the engine's log treats repeats: an error thrown on each frame is thinned out, while
 * differing errors and repeated warnings get through. Each test gives a Runtime a recording sink
 * and reads its entries back. Represented turns the counts written in the messages into a total
 * that can be set against the number of throws.
 */
using System.Text.RegularExpressions;
using LittleWheels.Engine;

namespace LittleWheels.Engine.Tests;

public sealed partial class LogFloodTests
{
    private sealed class Broken : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("wheel missing");
    }

    [GeneratedRegex(@"\((?:and (\d+) more like it|repeated (\d+) more times)")]
    private static partial Regex Count();

    /// <summary>How many times the lines say the message happened: a line is one time plus those it stands for,
    /// a count-only line just those.</summary>
    private static int Represented(IEnumerable<LogEntry> lines) => lines.Sum(e =>
    {
        Match m = Count().Match(e.Message);
        if (!m.Success) return 1;
        // Group 1 belongs to a line that also reports one occurrence itself, group 2 to a
        // count-only line. So "(and 59 more like it" gives 60 and "(repeated 59 more times" gives
        // 59.
        int n = int.Parse(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        return m.Groups[1].Success ? 1 + n : n;
    });

    [Fact]
    public void An_error_every_frame_writes_about_one_line_a_second_and_counts_the_rest()
    {
        var log = new RecordingLogSink();
        // The runtime is disposed before the entries are read, so anything logged during disposal
        // counts towards the 600.
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogSinks = new[] { log } }))
        {
            new SceneObject("Bad").AddComponent<Broken>();
            rt.Frames(600); // ten seconds at 60 Hz
        }
        List<LogEntry> lines = log.Entries.Where(e => e.Message.Contains("wheel missing", StringComparison.Ordinal)).ToList();
        Assert.InRange(lines.Count, 10, 12);
        Assert.Equal(600, Represented(lines));
    }

    [Fact]
    public void Different_errors_and_warnings_are_not_held_back()
    {
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogSinks = new[] { log } });
        Log.Error("disk full");
        Log.Error("folder read-only");
        Log.Warning("same warning");
        Log.Warning("same warning");
        Log.Error("disk full");
        // The second "disk full" is absent because the clock has not moved since the first, while
        // the repeated warning appears twice.
        Assert.Equal(new[] { "disk full", "folder read-only", "same warning", "same warning" }, log.Entries.Select(e => e.Message));
    }
}
