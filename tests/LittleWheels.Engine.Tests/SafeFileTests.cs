/*
 * Checks file reads that refuse instead of hanging: a regular file comes back whole, while one
 * that is too big, of another kind or too slow gives null and a short reason. Each case works in
 * its own temporary folder. The last test holds one read up through SafeFile.BeforeOpen, a static
 * hook shared by the whole process.
 */
using System.Diagnostics;

namespace LittleWheels.Engine.Tests;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Relies on the Unix tool mkfifo, so a test must leave on Windows before calling it. The exit
    /// code check makes a failed setup show itself here.
    /// </summary>
    private string Fifo(string name)
    {
        string path = Path.Combine(_dir, name);
        using Process p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_a_bigger_one_than_allowed_is_refused()
    {
        string f = Path.Combine(_dir, "a.json");
        File.WriteAllText(f, "\uFEFF{\"k\": \"Привет\"}");
        Assert.Equal("{\"k\": \"Привет\"}", SafeFile.TryReadText(f, 1024, out string? problem));
        Assert.Null(problem);
        Assert.True(SafeFile.IsRegularFile(f, out _));

        // The file has 24 bytes: 3 for the mark, 12 for the six Cyrillic letters and 9 for the
        // rest.
        Assert.Null(SafeFile.TryReadBytes(f, 10, out problem));
        Assert.Contains("more than the 10 allowed", problem);
    }

    [Theory]
    [InlineData("fifo", "a named pipe, not a regular file")]
    [InlineData("folder", "a folder, not a file")]
    [InlineData("missing", "missing")]
    [InlineData("device", "a device, not a regular file")]
    public void What_is_not_a_regular_file_is_refused_at_once_without_waiting(string kind, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = kind switch
        {
            "fifo" => Fifo("pipe.ogg"),
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "dir.svg")).FullName,
            "device" => "/dev/zero",
            _ => Path.Combine(_dir, "none.json"),
        };
        // A named pipe with no writer would hold a plain open for ever; the timeout here is only a backstop.
        Assert.Null(SafeFile.TryReadBytes(path, 1 << 20, TimeSpan.FromSeconds(30), out string? problem));
        Assert.Equal(expected, problem);
        Assert.False(SafeFile.IsRegularFile(path, out string? kindProblem));
        Assert.Equal(expected, kindProblem);
    }

    [Fact]
    public void A_read_that_does_not_end_in_time_is_given_up_and_its_folder_is_not_waited_for_again()
    {
        string slow = Path.Combine(_dir, "slow.json"), other = Path.Combine(_dir, "other.json");
        File.WriteAllText(slow, "{}");
        File.WriteAllText(other, "{}");
        using var release = new ManualResetEventSlim(false);
        SafeFile.BeforeOpen = p =>
        {
            // Only the slow path blocks, so the other file could be read at once if it were tried.
            if (p == slow) release.Wait();
        };
        try
        {
            Assert.Null(SafeFile.TryReadBytes(slow, 1024, TimeSpan.FromMilliseconds(100), out string? problem));
            Assert.Equal("no answer within 0.1 s", problem);
            // While that read is stuck, the folder's other files are refused without a second wait.
            Assert.Null(SafeFile.TryReadBytes(other, 1024, TimeSpan.FromSeconds(30), out problem));
            Assert.Equal("in a folder that does not answer", problem);
        }
        finally
        {
            // Done in a finally block so that a failed assertion doesn't leave the held read
            // waiting.
            release.Set();
        }
        // Once the stuck read has ended, the folder reads again.
        byte[]? data = null;
        // The released read ends in its own time, and until then the folder may still be refused,
        // hence the retries with short pauses.
        for (int i = 0; i < 1000 && data is null; i++)
        {
            data = SafeFile.TryReadBytes(other, 1024, TimeSpan.FromSeconds(30), out _);
            if (data is null) Thread.Sleep(5);
        }
        SafeFile.BeforeOpen = null;
        Assert.Equal("{}"u8.ToArray(), data);
    }
}
