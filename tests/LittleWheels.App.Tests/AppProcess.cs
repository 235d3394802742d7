/*
 * Lets a test run the game in a process of its own and talk to it over its standard streams. Start
 * launches it on a given data folder, Send trades one command for one answer line, and WaitForExit
 * closes the input and collects the rest. Standard error is gathered in the background all the
 * while, so it can be quoted when an answer fails to come. TempDir supplies the data folder;
 * declare it before the process, so that the process is disposed first and the folder after it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace LittleWheels.App.Tests;

/// <summary>The game run as a child process (headless), driven line by line through its automation console.</summary>
internal sealed class AppProcess : IDisposable
{
    // A guard against a hung child, not a speed target.
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _p;
    /// <summary>
    /// Appended to from the reader's callback thread, so both the callback and the Stderr property
    /// take its lock.
    /// </summary>
    private readonly StringBuilder _stderr = new();
    private readonly List<string> _stdout = new();

    public string DataDir { get; }

    /// <summary>
    /// The game is expected beside the test assembly, in the same output folder.
    /// </summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "LittleWheels.dll");

    private AppProcess(Process p, string dataDir)
    {
        _p = p;
        DataDir = dataDir;
    }

    public static AppProcess Start(string dataDir, params string[] args) => Start(dataDir, new Dictionary<string, string?>(), args);

    /// <summary>Starts with some environment variables changed (null removes one).</summary>
    public static AppProcess Start(string dataDir, IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // off. The data folder is also the working directory, so a relative path in a command
        // lands inside it.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add(GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // Passed as a list, so an argument with spaces needs no quoting.
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Applied last, so a test can override or remove the variable set above as well as
        // inherited ones.
        foreach ((string name, string? value) in env)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var app = new AppProcess(p, dataDir);
        // The handler is attached before reading begins, so no early line is lost. A null Data
        // marks the end of the stream. Reading all along also keeps a full pipe from blocking the
        // child.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (app._stderr) app._stderr.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        return app;
    }

    /// <summary>Sends one command and returns its one-line JSON answer.</summary>
    public JsonObject Send(string command)
    {
        _p.StandardInput.WriteLine(command);
        _p.StandardInput.Flush();
        Task<string?> read = _p.StandardOutput.ReadLineAsync();
        if (!read.Wait(ReplyTimeout)) throw new TimeoutException($"no answer to '{command}'; stderr:\n{Stderr}");
        // A null line means the output was closed, so the child has ended.
        string line = read.Result ?? throw new InvalidOperationException($"the game ended before answering '{command}'; stderr:\n{Stderr}");
        _stdout.Add(line);
        return JsonNode.Parse(line) as JsonObject ?? throw new InvalidOperationException($"answer is not a JSON object: {line}");
    }

    /// <summary>Closes input and waits for the exit code; whatever else came on stdout is returned too.</summary>
    public (int exitCode, string restOfStdout) WaitForExit()
    {
        // Closing the input is what tells a console that is still waiting for commands that no
        // more will come.
        _p.StandardInput.Close();
        // Drained before the wait: a child blocked on a full output pipe would never exit.
        string rest = _p.StandardOutput.ReadToEnd();
        if (!_p.WaitForExit((int)ReplyTimeout.TotalMilliseconds)) throw new TimeoutException("the game did not exit");
        // The timed overload can return before the last stderr callbacks have run; this one waits
        // for them too, so Stderr is complete afterwards.
        _p.WaitForExit();
        return (_p.ExitCode, rest);
    }

    public string Stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>Runs the game to its end without a console and returns exit code and stderr.</summary>
    public static (int exitCode, string stdout, string stderr) RunToEnd(string dataDir, params string[] args)
    {
        using AppProcess app = Start(dataDir, args);
        (int code, string rest) = app.WaitForExit();
        return (code, rest, app.Stderr);
    }

    public void Dispose()
    {
        // Still running usually means an assertion failed midway; the child is ended so that it
        // does not outlive the test.
        if (!_p.HasExited)
        {
            try
            {
                _p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        }
        _p.Dispose();
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Inside this class the name Path means this property and not System.IO.Path.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("lw-app-test-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
