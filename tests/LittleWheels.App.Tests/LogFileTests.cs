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

    [LinuxFact]
    public void A_full_disk_loses_log_lines_but_never_throws_into_the_game()
    {
        // Linux's /dev/full opens, then answers every write with "no space left on device".
        Assert.Throws<IOException>(() => File.WriteAllText("/dev/full", "x"));
        var notes = new List<(LogLevel, string)>();
        LogFile? file = LogFile.Open("/dev/full", notes);
        Assert.NotNull(file);
        Assert.Empty(notes);
        Assert.Null(Record.Exception(() => file.Write(new LogEntry(LogLevel.Error, "Could not save preferences", 0))));
        Assert.Null(Record.Exception(() => file.Write(new LogEntry(LogLevel.Info, "still going", 0))));
        Assert.Null(Record.Exception(file.Dispose));
        // A write after the end is dropped as quietly.
        Assert.Null(Record.Exception(() => file.Write(new LogEntry(LogLevel.Info, "after the end", 0))));
    }
}

/// <summary>A test that needs Linux (its devices); elsewhere it is reported as skipped, not passed.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}
