/*
 * Exercises the host where its surroundings fail it: a data folder already in use, a console line
 * that comes too late, and an output pipe nobody reads. The first and last run the game as a child
 * process and judge it by exit code, standard error and log file. The middle one drives LineReader
 * inside the test process, with HeldInput deciding when a line arrives.
 */
using LittleWheels.Hosting;

namespace LittleWheels.App.Tests;

public sealed class HostFaultTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_and_the_folder_is_free_after_the_first_ends()
    {
        using var dir = new TempDir();
        using (var first = AppProcess.Start(dir.Path, "--headless", "--automation"))
        {
            // Waiting for this answer proves the first copy is up before the second starts;
            // without it the two would race for the folder.
            Assert.True((bool)first.Send("step 5")["ok"]!);
            (int code, _, string stderr) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "5");
            Assert.Equal(LittleWheels.Hosting.App.AlreadyRunningExitCode, code);
            Assert.Contains("Another copy of the game is already running", stderr, StringComparison.Ordinal);
            // The missing start line shows that the second copy gave up before it got as far as
            // announcing itself.
            Assert.DoesNotContain("LittleWheels starting", stderr, StringComparison.Ordinal);
            // The first copy is untouched by the attempt.
            Assert.True((bool)first.Send("step 5")["ok"]!);
            first.Send("quit");
            Assert.Equal(0, first.WaitForExit().exitCode);
        }
        (int again, _, string log) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "5");
        Assert.Equal(0, again);
        Assert.Contains("Headless run finished", log, StringComparison.Ordinal);
    }

    /// <summary>Blocks in ReadLine until released, as standard input does while nobody types.</summary>
    private sealed class HeldInput : TextReader
    {
        public readonly ManualResetEventSlim Release = new();
        /// <summary>
        /// The event is a manual-reset one and stays set, so once released each further call
        /// returns a line at once and end of input never comes. A reader thread that kept reading
        /// after disposal would loop until the Join below times out.
        /// </summary>
        public override string? ReadLine()
        {
            Release.Wait();
            return "step 1";
        }
    }

    [Fact]
    public void A_line_that_arrives_after_the_console_reader_is_disposed_ends_its_thread_quietly()
    {
        var input = new HeldInput();
        var reader = new LineReader(input);
        Exception? fault = null;
        UnhandledExceptionEventHandler watch = (_, e) => fault = e.ExceptionObject as Exception;
        // This event covers the whole process, so the handler has to come off again in the finally
        // block or it would outlive the test.
        AppDomain.CurrentDomain.UnhandledException += watch;
        try
        {
            // The order is the point: the reader is disposed while its thread may still be blocked
            // in ReadLine, and only then does the line arrive.
            reader.Dispose();
            input.Release.Set();
            Assert.True(reader.Thread.Join(TimeSpan.FromSeconds(30)), "the reader thread did not end");
            Assert.Null(fault);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= watch;
        }
    }

    [Fact]
    public async Task A_host_failure_is_written_to_the_log_file_with_the_frame_and_the_scene()
    {
        // The answers' reader goes away: writing the next answer fails in the host itself, outside any frame.
        using var dir = new TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { AppProcess.GameDll, "--data-dir", dir.Path, "--headless", "--automation" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Closing this end of the pipe makes the child's writes to standard output fail.
        p.StandardOutput.Close();
        // Reading starts before the wait, because a child that fills the standard error pipe
        // blocks until someone drains it and would then never exit.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // The first step runs three frames and its answer cannot be written. The log must
        // therefore name frame 3; frame 6 would mean the second step had run as well.
        p.StandardInput.WriteLine("step 3");
        p.StandardInput.WriteLine("step 3");
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        Assert.Equal(LittleWheels.Hosting.App.CrashExitCode, p.ExitCode);

        string log = File.ReadAllText(Path.Combine(dir.Path, "state", "littlewheels.log"));
        Assert.Contains($"Unhandled exception on the main thread at frame 3 in scene '{LittleWheels.Game.Content.StartupScene.Name}'", log, StringComparison.Ordinal);
        Assert.Contains("Unhandled exception", await stderr, StringComparison.Ordinal);
    }
}
