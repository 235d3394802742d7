/*
 * Tests LogFile against real files: rotation to a ".1" file while lines are still being written,
 * and a device that refuses every write. The notes list passed to Open must stay empty in the
 * rotation test.
 */
using LittleWheels.Engine;
using LittleWheels.Hosting;

namespace LittleWheels.App.Tests;

public sealed class LogFileTests
{
    [Fact]
    public void A_log_that_grows_past_its_size_while_running_moves_to_dot_one_and_starts_again()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "state", "game.log");
        var notes = new List<(LogLevel, string)>();
        using (LogFile file = LogFile.Open(path, notes, rotateAt: 10_000)!)
        {
            // Each message is 23 characters, so 1000 of them exceed 23,000 bytes. The two files
            // may hold 20,000 together, so the log has to rotate more than once and the oldest
            // lines are dropped.
            for (int i = 0; i < 1000; i++) file.Write(new LogEntry(LogLevel.Info, $"line {i:0000} of a long run", 0));
        }
        Assert.Empty(notes);
        Assert.InRange(new FileInfo(path).Length, 1, 10_000);
        Assert.InRange(new FileInfo(path + ".1").Length, 5_000, 10_000);
        // The newest line is in the current file, and nothing is in two places.
        Assert.EndsWith("line 0999 of a long run", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("line 0999", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_into_the_game()
    {
        if (!File.Exists("/dev/full")) return; // a Linux device that answers every write with "no space left"
        var notes = new List<(LogLevel, string)>();
        LogFile file = LogFile.Open("/dev/full", notes)!;
        file.Write(new LogEntry(LogLevel.Error, "Could not save preferences", 0));
        file.Write(new LogEntry(LogLevel.Info, "still going", 0));
        // Nothing is asserted: the test passes when Open, both writes and this Dispose return
        // without throwing. Where the device does not exist, it returns early and counts as
        // passed.
        file.Dispose();
    }
}
