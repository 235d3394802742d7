/*
 * Takes the program from parsed options to an exit code. Run prepares folders, logging, the
 * single-copy lock, assets and settings, builds the runtime, and passes it to RunHeadless or
 * RunWindowed. These plug the real input and audio into placeholders the runtime already holds,
 * load a scene, and step it through a bench, the automation console or a plain frame loop.
 * FaultsDecide has the last word on the code of a run that ended normally, while exceptions become
 * exit codes in Run, which disposes the runtime either way.
 */
using System.Diagnostics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Raylib;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Core;
using LittleWheels.Settings;

namespace LittleWheels.Hosting;

/// <summary>Sets the game up from the command line and runs it in a window or headless.</summary>
internal static class App
{
    private const int ScreenshotRunFrames = 180;
    /// <summary>
    /// Ten seconds of game time at the default step of 1/60 second.
    /// </summary>
    private const int HeadlessFrames = 600;
    public const int AlreadyRunningExitCode = 3;
    public const int CrashExitCode = 70;
    public const int NoDisplayExitCode = 4;
    public const int SceneFaultExitCode = 5;
    public const int DisplayLostExitCode = 6;

    public static int Run(AppOptions o, Stopwatch sinceStart)
    {
        // Checked before any folder or lock is touched, so a start without a display leaves
        // nothing behind.
        if (!o.Headless && NoDisplay() is { } why)
        {
            Console.Error.WriteLine(why);
            return NoDisplayExitCode;
        }
        // Being non-null is also how the run methods know that the console is wanted.
        TextWriter? answers = o.Automation ? StdoutGuard.Claim() : null;

        // Collects messages from the steps that run before the sinks exist; they are replayed once
        // the sinks are ready.
        var notes = new List<(LogLevel, string)>();
        DataFolders folders = DataFolders.ForThisMachine(o.DataDir, notes).Ensure(notes);
        var sinks = new List<ILogSink> { new TextLogSink(Console.Error) };
        LogFile? file = LogFile.Open(folders.LogFile, notes);
        if (file is not null) sinks.Add(file);
        // Writes straight to the sinks, for use until the runtime, which is handed the same list,
        // is built.
        void Early(LogLevel level, string message)
        {
            var e = new LogEntry(level, message, 0);
            foreach (ILogSink s in sinks) s.Write(e);
        }
        foreach ((LogLevel level, string message) in notes) Early(level, message);

        using InstanceLock? instance = InstanceLock.TryAcquire(folders.Config, out bool heldByOther, out string? lockProblem);
        // The lock is tied to the config folder, so a copy with another data folder can run
        // alongside. It is held until Run returns.
        if (heldByOther)
        {
            Early(LogLevel.Warning, $"Another copy of the game is already running with the data folder '{folders.Config}'; this copy exits");
            // No runtime exists yet, so the log file is closed by hand on this path.
            file?.Dispose();
            return AlreadyRunningExitCode;
        }
        // Failing to lock for any other reason is only a warning, and the game starts anyway.
        if (lockProblem is not null) Early(LogLevel.Warning, lockProblem);

        string? assets = FindAssets(o.AssetsDir);
        if (assets is null) Early(LogLevel.Error, "No assets folder found beside the executable or above it; pictures and sounds are missing");

        GameSettings settings = SettingsLoader.Load(Shipped("settings.json", AppContext.BaseDirectory), folders.SettingsOverrideFile, Early);

        // An explicit option wins over the system's language. Below, "rus" selects Russian and any
        // other code English.
        string language = o.Language ?? SystemLanguage.Code();
        // The runtime needs its devices when it is built, but the real ones are known only later;
        // the run methods fill in Target.
        var lateInput = new LateInput();
        var lateAudio = new LateAudio();
        // Headless time moves only when Step advances this clock; a windowed run passes null.
        var clock = o.Headless ? new ManualClock() : null;
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Seed = o.Seed,
            Input = lateInput,
            Audio = lateAudio,
            Preferences = new FilePreferenceBackend(folders.PreferencesFile),
            AssetsRoot = assets,
            SystemLanguage = language == "rus" ? "Russian" : "English",
            LinkOpener = o.Headless ? new RecordingLinkOpener() : new SystemLinkOpener(),
            LogSinks = sinks,
        });
        try
        {
            Log.Info($"LittleWheels starting: data in '{folders.Config}', '{folders.State}', '{folders.Cache}'; assets in '{assets}'");
            if (settings.EventServerEnabled) Log.Info("Event server logging is on");
            runtime.Resources.Register(GameSettings.ResourcePath, settings);
            runtime.Services.Analytics = new RecordingAnalytics(folders.EventsFile);
            runtime.Services.Web = new HttpWebRequests();
            // Only a language asked for on the command line is written to the preferences, not a
            // detected one.
            if (o.Language is not null) runtime.Prefs.SetString("Language", o.Language);

            // Covers exceptions on other threads, which the catch blocks below cannot see.
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) CrashLog.Write(sinks, ex, runtime, Thread.CurrentThread.Name ?? "background");
            };
            // Set before either run method, since both may hand over to Bench.
            Bench.Folders = folders;
            if (o.Automation) runtime.Audio.KeepHistory();
            // The run finishes first; only then does FaultsDecide read the fault count.
            if (o.Headless) return FaultsDecide(runtime, o, RunHeadless(o, runtime, clock!, lateInput, lateAudio, answers, sinceStart));
            return FaultsDecide(runtime, o, RunWindowed(o, runtime, folders, lateInput, lateAudio, answers, sinceStart));
        }
        catch (WindowUnavailableException e)
        {
            Log.Error($"{e.Message}. {NoDisplayAdvice}");
            return NoDisplayExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CrashLog.Write(sinks, e, runtime, "main");
            return CrashExitCode;
        }
        finally
        {
            // Reached on normal ends and on handled exceptions alike, so the exit code is settled
            // before the runtime goes.
            runtime.Dispose();
            answers?.Flush();
        }
    }

    private const string NoDisplayAdvice = "Run with --headless, or under a display (for example: xvfb-run -a LittleWheels)";

    /// <summary>On Linux a window needs a display it can open; the one line that says what to do, or none.</summary>
    internal static string? NoDisplay() =>
        DesktopWindow.ProbeDisplay() is { } problem ? $"LittleWheels cannot open its window: {problem}. {NoDisplayAdvice}" : null;

    // Tests and scripts run headless or through the console: a scene that lost a part must fail them.
    private static int FaultsDecide(Runtime rt, AppOptions o, int code)
    {
        int faults = rt.Scenes.Faults;
        // A failure code from the run itself is kept. Two faults after a headless run that
        // returned 0 give 5, while the same faults in a window without automation leave it at 0.
        if (code != 0 || faults == 0 || (!o.Headless && !o.Automation)) return code;
        Log.Error($"{faults} scene fault(s) in this run; exiting with code {SceneFaultExitCode}");
        return SceneFaultExitCode;
    }

    /// <summary>The game from its start-up scene (consent, loading, menu), or straight into the car wash (for quick
    /// looks and timing).</summary>
    private static void LoadStartScene(Runtime rt, string scene)
    {
        if (scene == "carwash") LittleWheels.Game.Content.GameContent.Start(rt);
        else LittleWheels.Game.Content.GameContent.Launch(rt);
    }

    private static int RunHeadless(AppOptions o, Runtime rt, ManualClock clock, LateInput lateInput, LateAudio lateAudio, TextWriter? answers, Stopwatch sinceStart)
    {
        var scripted = new ScriptedInput();
        // The devices must be in place before a scene loads or a bench starts.
        lateInput.Target = scripted;
        var recorder = new RecordingAudioDevice();
        lateAudio.Target = recorder;
        float dt = o.FixedDt ?? 1f / 60f;
        if (o.Screenshot is not null) Log.Warning("--screenshot needs a window; ignored with --headless");

        if (o.Bench is not null) return Bench.RunHeadless(o.Bench, rt, clock, scripted, dt, sinceStart, o.Frames, recorder);

        LoadStartScene(rt, o.Scene);
        void Step(int n)
        {
            // A quit request ends the batch early, even in the middle of a long step command.
            for (int i = 0; i < n && !rt.QuitRequested; i++)
            {
                // Clock and runtime advance by the same amount, clock first, so the frame sees its
                // own time.
                clock.Advance(dt);
                rt.Step(dt);
            }
        }
        if (answers is not null)
        {
            var host = new HeadlessConsoleHost(rt, scripted, Step, dt);
            // Reading a line blocks and there is no idle action, so the game stands still between
            // commands.
            RunConsole(new AutomationConsole(host), answers, o.Frames, rt, () => Console.In.ReadLine(), idle: null);
            return 0;
        }
        Step(o.Frames ?? HeadlessFrames);
        Log.Info($"Headless run finished after {rt.Time.FrameCount} frames");
        return 0;
    }

    private static int RunWindowed(AppOptions o, Runtime rt, DataFolders folders, LateInput lateInput, LateAudio lateAudio, TextWriter? answers, Stopwatch sinceStart)
    {
        (int w, int h) = WindowSize.Load(folders.WindowFile);
        string? font = rt.Resources.ResolveFile("Fonts/Comfortaa-Bold");
        string? icon = rt.Resources.ResolveFile("Icon/LittleWheels-256");
        int[] glyphs = LittleWheels.Game.Core.Strings.GlyphSet(rt.Resources.Root);
        using var window = new DesktopWindow(new WindowOptions("Little Wheels", w, h, folders.RasterCache, font, Sound: true, glyphs) { IconFile = icon, Kiosk = o.Kiosk });
        // Connected before the bench or scene starts, as in the headless run.
        lateInput.Target = window.Input;
        lateAudio.Target = window.Audio;
        DesktopWindow.OnDisplayLost(DisplayLostExitCode, what =>
        {
            Log.Error($"The window is gone: {what}; saving and exiting with code {DisplayLostExitCode}");
            WindowSize.Save(folders.WindowFile, window.WindowedSize);
            rt.Quit();
        });
        try
        {
            if (o.Bench is not null) return Bench.RunWindowed(o.Bench, rt, window, sinceStart, o.Frames);

            LoadStartScene(rt, o.Scene);
            if (answers is not null)
            {
                var scripted = new ScriptedInput();
                window.Input.Scripted = scripted;
                float dt = o.FixedDt ?? 1f / 60f;
                var host = new WindowConsoleHost(rt, window, scripted, dt);
                using var reader = new LineReader(Console.In);
                // Between commands the game goes on in real time, so a console-driven run looks and sounds played.
                RunConsole(new AutomationConsole(host), answers, o.Frames, rt, reader.TryTake, idle: () =>
                {
                    // Returning false makes RunConsole leave its loop, so closing the window also
                    // ends a console session.
                    if (window.ShouldClose) return false;
                    window.Frame(rt, DesktopWindow.FrameTime());
                    return true;
                });
                return 0;
            }

            // An explicit frame count wins; a screenshot alone implies 180 frames; with neither,
            // the loop runs until the window closes.
            int? limit = o.Frames ?? (o.Screenshot is not null ? ScreenshotRunFrames : null);
            int frames = 0;
            var pictures = new StorePictures(folders.Screenshots);
            while (!window.ShouldClose && (limit is null || frames < limit))
            {
                frames++;
                bool last = limit is not null && frames == limit;
                // The requested screenshot is taken on the last frame only, and takes precedence
                // over a store picture asked for in that frame.
                string? shot = last ? o.Screenshot : null;
                bool store = shot is null && window.StorePictureRequested;
                // Begin and End bracket the one Tick that takes the picture.
                if (store) shot = pictures.Begin(rt);
                window.Tick(rt, o.FixedDt, shot);
                if (store)
                {
                    pictures.End(rt);
                    pictures.RemoveLibraryCopy(Environment.CurrentDirectory, DateTime.UtcNow);
                }
            }
            // Fewer frames than the limit means that the frame carrying the screenshot never came.
            if (o.Screenshot is not null && limit is not null && frames < limit)
            {
                Log.Warning("The window was closed before the screenshot frame; no screenshot written");
            }
            return 0;
        }
        finally
        {
            // Runs before the window is disposed, so its size can still be read, and also when the
            // run throws.
            WindowSize.Save(folders.WindowFile, window.WindowedSize);
        }
    }

    /// <summary>
    /// Feeds commands to the console. <paramref name="next"/> gives a line, null at end of input, or (windowed)
    /// the empty marker when nothing is waiting; <paramref name="idle"/> draws a frame meanwhile.
    /// </summary>
    private static void RunConsole(AutomationConsole console, TextWriter answers, int? frameLimit, Runtime rt, Func<string?> next, Func<bool>? idle)
    {
        while (true)
        {
            string? line = next();
            if (line is null) break;
            // Compared by identity, not by text, so a blank line that was really typed still
            // reaches the console as a command.
            if (ReferenceEquals(line, LineReader.Nothing))
            {
                if (idle is not null && !idle()) break;
                continue;
            }
            answers.WriteLine(console.Handle(line));
            if (console.QuitRequested || rt.QuitRequested) break;
            // Looked at only after a command has been handled; idle frames count towards the limit
            // but do not end the session themselves.
            if (frameLimit is { } limit && rt.Time.FrameCount >= limit)
            {
                Log.Info($"Reached --frames {limit}; leaving the automation console");
                break;
            }
        }
    }

    /// <summary>The assets folder: the one asked for, beside the executable (or in its bundle), or the repository's above it.</summary>
    internal static string? FindAssets(string? asked)
    {
        // Taken as given, without a check that it exists or a fallback to the other places.
        if (asked is not null) return Path.GetFullPath(asked);
        string beside = Shipped("assets", AppContext.BaseDirectory);
        // Shipped returns a path even when nothing is there, so existence is tested here.
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            // Climbing to the root may meet unrelated folders called assets; only one with
            // STYLE.md or a Sprites folder counts.
            if (File.Exists(Path.Combine(candidate, "STYLE.md")) || Directory.Exists(Path.Combine(candidate, "Sprites"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A file or folder that ships with the game: beside the executable, or, in a macOS bundle (whose signed layout
    /// keeps data apart from code in Contents/MacOS), in Contents/Resources.
    /// </summary>
    internal static string Shipped(string name, string executableFolder)
    {
        string beside = Path.Combine(executableFolder, name);
        if (Path.Exists(beside)) return beside;
        string resources = Path.GetFullPath(Path.Combine(executableFolder, "..", "Resources", name));
        // When neither place has it, the path beside the executable is returned, so the caller
        // gets a path and never null.
        return Path.Exists(resources) ? resources : beside;
    }
}
