/*
 * Measures how long frames take while a bot plays a scene, and prints the figures along with a
 * "result: " line of JSON. RunHeadless and RunWindowed each supply a function that runs one frame
 * and returns its timings; Play hands the bot a Meter, which calls that function, drops the
 * warm-up and stores the rest. When the Meter is full it throws Enough, which breaks off the bot
 * wherever it is, and Report then turns the arrays into statistics. The sprites bench has its own
 * loop, which alternates engine frames with bare ones. For "all", RunAll starts a child process
 * per bench, collects the result lines from their output and has WriteTable merge them into the
 * performance document.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Raylib;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Levels;

namespace LittleWheels.Hosting;

/// <summary>
/// Frame timings of a scene played by its bot: logic (the runtime's step) and drawing with median, p99, p99.9 and
/// max, CPU time beside wall time, bytes allocated per frame (steady and overall), collections, late frames, RSS,
/// the frames in which a new vehicle arrives, and start-up time. "sprites" also draws the same sprites with a bare
/// loop. "all" runs every bench in a process of its own and writes the table to docs/PERFORMANCE.md.
/// </summary>
internal static class Bench
{
    /// <summary>
    /// Frames that run but are not recorded, so that first-time work such as compiling and loading
    /// weighs less on the figures. At 60 frames a second this is two seconds of play.
    /// </summary>
    public const int WarmUp = 120;
    /// <summary>Ten minutes of play at 60 frames a second.</summary>
    public const int DefaultFrames = 36_000;
    public const int SpriteCount = 2000;
    /// <summary>
    /// Game time handed to the runtime for a windowed frame, however long the frame really took, so
    /// the game advances by the same amount on a slow machine as on a fast one.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The budget of one frame at 60 a second, about 16.67 ms, held against logic and drawing
    /// together. The report spells it out as 16.7 ms in its text, so change both.
    /// </summary>
    private const double LateMs = 1000.0 / 60.0;
    public const string All = "all";

    private static readonly string[] SpritePictures =
    {
        "Sprites/Effects/Star", "Sprites/Effects/Heart", "Sprites/Effects/Bubble", "Sprites/Effects/Droplet",
        "Sprites/Effects/Confetti-1", "Sprites/Effects/Confetti-2", "Sprites/Effects/Confetti-3",
        "Sprites/Effects/Confetti-4", "Sprites/Effects/Confetti-5", "Sprites/Effects/Confetti-6",
    };

    /// <summary>Every bench <see cref="All"/> runs, in order.</summary>
    public static IReadOnlyList<string> Each => BenchScenes.Names;

    /// <summary>
    /// The names a user may give. The quiet bench is not part of Each, and RunAll adds it itself
    /// when there is a window.
    /// </summary>
    public static string[] Scenes => BenchScenes.Names.Append(QuietBench.Name).Append(All).ToArray();

    /// <summary>The frame source a bench drives: steps a frame and measures it, until the bench has enough.</summary>
    private sealed class Meter
    {
        private readonly Runtime _rt;
        private readonly Func<Frame> _frame;
        private readonly int _frames;
        private readonly List<BaseStageController> _levels = new();
        /// <summary>
        /// The scene that _levels was gathered from; CarsPut compares it by reference to notice a
        /// scene change.
        /// </summary>
        private Scene? _levelsOf;
        /// <summary>
        /// Number of frames measured so far, and so also the index of the next free slot in the
        /// arrays.
        /// </summary>
        private int _n;
        private TimeSpan _cpu0;
        private long _wall0;
        private int _gc0, _gc1, _gc2;

        public readonly AllocationSampler Sampler = new();
        /// <summary>
        /// This and the arrays below share one index per measured frame. Slots from Done onward
        /// still hold zeros, so readers must cut the arrays to Done.
        /// </summary>
        public readonly double[] Logic, Draw;
        public readonly bool[] Change;
        /// <summary>A collection ran in the frame: its pause lands in whichever frame allocates past the budget.</summary>
        public readonly bool[] Collected;
        public readonly long[] Bytes;
        /// <summary>A picture was made on the game thread in the frame.</summary>
        public readonly bool[] Made;
        public double CpuMs, WallMs;
        public int Gen0, Gen1, Gen2;
        public int Done => _n;

        public Meter(Runtime rt, int frames, Func<Frame> frame)
        {
            _rt = rt;
            _frames = frames;
            _frame = frame;
            // Allocated at full size up front, because arrays growing during the run would add
            // garbage and collections to what is being measured.
            Logic = new double[frames];
            Draw = new double[frames];
            Change = new bool[frames];
            Collected = new bool[frames];
            Bytes = new long[frames];
            Made = new bool[frames];
        }

        public int Warm { get; private set; }

        /// <summary>One frame; throws <see cref="Enough"/> when the bench has all its frames.</summary>
        public void Step()
        {
            // The result of a warm-up frame is thrown away. The last one takes the baselines, so
            // the counters start right before the first measured frame.
            if (Warm < WarmUp)
            {
                _frame();
                Warm++;
                if (Warm == WarmUp) Begin();
                return;
            }
            // Catches a call made once the arrays are full, for instance by a bot that swallowed
            // the first Enough; without it _n would run off the end. With zero frames asked for,
            // this is where the run stops.
            if (_n >= _frames) throw new Enough();
            // Both vehicle counts are taken outside _frame, so their cost is not in its timings or
            // bytes.
            int before = CarsPut();
            // The generation 0 count also rises with collections of the higher generations, so one
            // comparison notices them all.
            int collections = GC.CollectionCount(0);
            Frame f = _frame();
            int after = CarsPut();
            Collected[_n] = GC.CollectionCount(0) != collections;
            Logic[_n] = f.Logic;
            Draw[_n] = f.Draw;
            Bytes[_n] = f.Bytes;
            Made[_n] = f.MadePicture;
            // A rise from 3 to 4 marks the frame. If the scene changed during the frame, after is
            // -1 and the frame is not marked, so counts from two different scenes are not
            // compared.
            Change[_n] = before >= 0 && after > before;
            _n++;
            if (_n == _frames)
            {
                End();
                throw new Enough();
            }
        }

        /// <summary>
        /// Takes the baselines that End subtracts, so it has to run before End for the totals to
        /// mean anything.
        /// </summary>
        private void Begin()
        {
            Sampler.On = true;
            _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            _wall0 = Stopwatch.GetTimestamp();
            _gc0 = GC.CollectionCount(0);
            _gc1 = GC.CollectionCount(1);
            _gc2 = GC.CollectionCount(2);
        }

        /// <summary>
        /// Turns the baselines into totals. Sampling stops first, so the allocations made here are
        /// not sampled. It is public because Report calls it for a run that stopped without
        /// reaching it.
        /// </summary>
        public void End()
        {
            Sampler.On = false;
            CpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalMilliseconds;
            WallMs = Ms(Stopwatch.GetTimestamp() - _wall0);
            Gen0 = GC.CollectionCount(0) - _gc0;
            Gen1 = GC.CollectionCount(1) - _gc1;
            Gen2 = GC.CollectionCount(2) - _gc2;
        }

        // Vehicles put on stages so far; the stages are looked up again when the scene changes.
        private int CarsPut()
        {
            // On a new scene the stages are gathered afresh and -1 is returned, meaning there is
            // no count to compare with. Otherwise the sum is the CarsPut of the stages plus the
            // number of recorded events, so an event raises it too.
            if (!ReferenceEquals(_levelsOf, _rt.Scenes.ActiveScene))
            {
                _levelsOf = _rt.Scenes.ActiveScene;
                _levels.Clear();
                _levels.AddRange(SceneObject.FindObjectsByType<BaseStageController>(true));
                return -1;
            }
            // Stages that bring their vehicles in their own way still report each finished one.
            int sum = _rt.Services.Analytics is Engine.Services.RecordingAnalytics a ? a.Events.Count : 0;
            for (int i = 0; i < _levels.Count; i++) sum += _levels[i].CarsPut;
            return sum;
        }
    }

    /// <summary>
    /// What one frame cost: times in milliseconds, and bytes allocated on the thread that ran it.
    /// </summary>
    private readonly record struct Frame(double Logic, double Draw, long Bytes, bool MadePicture = false);

    /// <summary>
    /// A signal, not a failure: it unwinds the bot's code from inside its call to Step. Play must
    /// catch it ahead of its general handler, or a finished run would be logged as a broken bot.
    /// </summary>
    private sealed class Enough : Exception;

    /// <summary>
    /// Returns the exit code: 0 after a report, 2 for a scene that is unknown or needs a window.
    /// </summary>
    public static int RunHeadless(string scene, Runtime rt, ManualClock clock, ScriptedInput input, float dt, Stopwatch sinceStart, int? frames,
        RecordingAudioDevice? audio = null)
    {
        if (scene == All) return RunAll(headless: true, frames);
        if (scene == QuietBench.Name)
        {
            Log.Error("The quiet bench measures drawing in a window; run it without --headless");
            return 2;
        }
        bool first = true;
        Frame Step()
        {
            // The clock moves before the step, so the runtime sees the new time in this very
            // frame.
            clock.Advance(dt);
            // The byte readings enclose the time readings, which keeps their own cost out of the
            // measured time. They cover this thread, so allocations of other threads are not in
            // the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // It stands in for a sound device, which keeps nothing: its ever longer list is not the game's garbage.
            audio?.Clear();
            // True in the first warm-up frame, so start-up is reported long before measuring
            // begins.
            if (first)
            {
                first = false;
                Print($"start-up: {SinceProcessStart():0} ms from process start ({sinceStart.Elapsed.TotalMilliseconds:0} ms from Main) to the first frame (headless)");
            }
            return new Frame(Ms(t1 - t0), 0, a1 - a0);
        }
        var meter = new Meter(rt, frames ?? DefaultFrames, Step);
        if (!Play(scene, rt, input, meter)) return 2;
        Report(scene, "headless", meter, null, rt);
        return 0;
    }

    public static int RunWindowed(string scene, Runtime rt, DesktopWindow window, Stopwatch sinceStart, int? frames)
    {
        if (scene == All) return RunAll(headless: false, frames);
        if (scene == QuietBench.Name)
        {
            // The quiet bench returns before the limiter is lifted below, so it runs with the
            // frame rate setting it found.
            window.Input.Scripted = new ScriptedInput();
            return QuietBench.Run(rt, window, window.Input.Scripted);
        }
        // Measure the work, not the frame limiter.
        DesktopWindow.LimitFrameRate(0);
        var input = new ScriptedInput();
        // From here the window takes its input from the script that the bot writes to.
        window.Input.Scripted = input;
        RaylibRenderer renderer = window.Renderer;
        ScreenState.Of(rt).SetSize(window.ScreenSize.width, window.ScreenSize.height);
        bool first = true;
        Frame Step()
        {
            Frame f = EngineFrame(rt, window);
            if (first)
            {
                first = false;
                Print($"start-up: {SinceProcessStart():0} ms from process start ({sinceStart.Elapsed.TotalMilliseconds:0} ms from Main) to the first frame on screen");
            }
            return f;
        }
        var meter = new Meter(rt, frames ?? DefaultFrames, Step);
        // The sprites bench uses the meter just for the length of its arrays and never steps it.
        if (scene == "sprites") return RunSprites(rt, window, meter);
        if (!Play(scene, rt, input, meter)) return 2;
        string size = $"{window.ScreenSize.width}x{window.ScreenSize.height}";
        Report(scene, size, meter, renderer, rt);
        return 0;
    }

    // Builds the scene and lets its bot play until the meter has its frames.
    private static bool Play(string scene, Runtime rt, ScriptedInput input, Meter meter)
    {
        // Null means the name is unknown; the false returned then becomes exit code 2.
        BenchScenes.Driver? driver = BenchScenes.Build(scene, rt, input);
        if (driver is null)
        {
            Log.Error($"Unknown bench scene '{scene}' (known: {string.Join(", ", Scenes)})");
            return false;
        }
        try
        {
            // The driver calls Step for its frames and can end in three ways: Enough means the
            // meter is full, a plain return means the bot is done early, and another exception
            // means it got stuck. The last two go on to the loop below.
            driver(meter.Step);
        }
        catch (Enough)
        {
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"The {scene} bot stopped after {meter.Done} measured frames ({e.Message}); the scene runs on without it");
        }
        // Fills the remaining frames without a bot, so a run has the same number of frames
        // whichever way the bot ended. Enough is the normal way out of the endless loop.
        try
        {
            while (true) meter.Step();
        }
        catch (Enough)
        {
        }
        return true;
    }

    /// <summary>
    /// One reading in the middle, t1, ends the logic and starts the drawing. The picture counter is
    /// read after the step, so MadePicture tells of pictures made while drawing. The bytes cover
    /// both halves.
    /// </summary>
    private static Frame EngineFrame(Runtime rt, DesktopWindow window)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        rt.Step(Dt);
        long t1 = Stopwatch.GetTimestamp();
        int made = window.Renderer.PicturesMade.inFrame;
        window.DrawOnly(rt);
        long t2 = Stopwatch.GetTimestamp();
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        return new Frame(Ms(t1 - t0), Ms(t2 - t1), a2 - a0, window.Renderer.PicturesMade.inFrame != made);
    }

    private static void Report(string scene, string where, Meter m, RaylibRenderer? renderer, Runtime rt)
    {
        int n = m.Done;
        // No CPU time yet means that End has not run, as when zero frames were asked for.
        if (m.CpuMs == 0) m.End();
        // Cut to the measured frames, as unused zeros would pull the median down.
        double[] logic = m.Logic[..n], draw = m.Draw[..n];
        var total = new double[n];
        long bytes = 0, steadyBytes = 0;
        int steady = 0, late = 0;
        var changeMs = new List<double>();
        var changeMsNoGc = new List<double>();
        var collectedMs = new List<double>();
        var changeBytes = new List<double>();
        for (int i = 0; i < n; i++)
        {
            total[i] = logic[i] + draw[i];
            if (m.Collected[i]) collectedMs.Add(logic[i]);
            if (total[i] > LateMs) late++;
            bytes += m.Bytes[i];
            // Frames with a vehicle change are kept apart so that their bursts don't blur the
            // steady figure. With 100, 100 and 10,000 bytes, the last being a change, overall is
            // 3,400 a frame and steady is 100.
            if (m.Change[i])
            {
                changeMs.Add(logic[i]);
                // Leaves out frames with a collection, to tell the cost of the change itself from
                // a pause that happened to land there.
                if (!m.Collected[i]) changeMsNoGc.Add(logic[i]);
                changeBytes.Add(m.Bytes[i]);
            }
            else
            {
                steady++;
                steadyBytes += m.Bytes[i];
            }
        }
        long rss = Environment.WorkingSet;
        long peak = PeakRss();
        Print($"bench {scene} ({where}): {n} frames after {WarmUp} warm-up" + (renderer is null ? "" : Inv($", {renderer.SpritesDrawn} sprites drawn in the last frame, {renderer.Hidden} left out under opaque ones, {renderer.FillScreens:0.00} screens of fill")));
        Print($"logic: {Stats(logic)}");
        if (renderer is not null) Print($"draw: {Stats(draw)}");
        // CPU time sums the threads of the process, so it can exceed wall time. Math.Max keeps a
        // run of no frames from dividing by zero.
        Print(Inv($"wall {m.WallMs / Math.Max(1, n):0.000} ms/frame, CPU {m.CpuMs / Math.Max(1, n):0.000} ms/frame (all threads, the software rasteriser's too)"));
        Print(Inv($"allocated: {bytes / (double)Math.Max(1, n):0} B/frame overall, {steadyBytes / (double)Math.Max(1, steady):0} B/frame without vehicle changes"));
        IReadOnlyList<(string type, int samples)> top = m.Sampler.Top(8);
        if (top.Count > 0) Print("allocation samples (about one per 100 KB): " + string.Join(", ", top.Select(t => $"{t.type} {t.samples}")));
        Print($"collections: gen0 {m.Gen0}, gen1 {m.Gen1}, gen2 {m.Gen2}" +
            (collectedMs.Count == 0 ? "" : Inv($"; they ran in {collectedMs.Count} frames, logic max {collectedMs.Max():0.000} ms")));
        Print($"late frames (over 16.7 ms): {late} of {n}");
        if (renderer is not null)
        {
            int madeFrames = 0, madeLate = 0;
            for (int i = 0; i < n; i++)
            {
                if (!m.Made[i]) continue;
                madeFrames++;
                if (total[i] > LateMs) madeLate++;
            }
            Print($"frames that made a picture on the game thread: {madeFrames} ({madeLate} of them late); pictures made so far in the frame {renderer.PicturesMade.inFrame}, ahead {renderer.PicturesMade.ahead}");
        }
        Print(changeMs.Count == 0
            ? "vehicle changes: none"
            : Inv($"vehicle changes: {changeMs.Count}, logic median {Percentile(changeMs.ToArray(), 0.5):0.000} ms, max {changeMs.Max():0.000} ms ({(changeMsNoGc.Count == 0 ? 0 : changeMsNoGc.Max()):0.000} ms without a collection); allocated median {Percentile(changeBytes.ToArray(), 0.5) / 1024:0.0} KB, max {changeBytes.Max() / 1024:0.0} KB"));
        Print(Inv($"RSS: {rss / 1048576.0:0} MiB now, {peak / 1048576.0:0} MiB peak") + (renderer is null ? "" : Inv($"; textures {renderer.TextureBytes / 1048576.0:0} MiB ({renderer.TextureCount})")));
        // WriteTable reads these keys by name, and a name it can't find counts as 0 there, so
        // rename them in both places.
        var result = new JsonObject
        {
            ["scene"] = scene, ["where"] = where, ["frames"] = n,
            ["logicMedian"] = Median(logic), ["logicP99"] = P99(logic), ["logicP999"] = Percentile(logic, 0.999), ["logicMax"] = Max(logic),
            ["drawMedian"] = Median(draw), ["drawP99"] = P99(draw), ["drawP999"] = Percentile(draw, 0.999), ["drawMax"] = Max(draw),
            ["wallPerFrame"] = m.WallMs / Math.Max(1, n), ["cpuPerFrame"] = m.CpuMs / Math.Max(1, n),
            ["bytesPerFrame"] = bytes / (double)Math.Max(1, n), ["steadyBytesPerFrame"] = steadyBytes / (double)Math.Max(1, steady),
            ["gen0"] = m.Gen0, ["gen1"] = m.Gen1, ["gen2"] = m.Gen2, ["late"] = late,
            ["changes"] = changeMs.Count,
            ["changeMedianMs"] = changeMs.Count == 0 ? 0 : Percentile(changeMs.ToArray(), 0.5),
            ["changeMaxMs"] = changeMs.Count == 0 ? 0 : changeMs.Max(),
            ["changeMaxNoGcMs"] = changeMsNoGc.Count == 0 ? 0 : changeMsNoGc.Max(),
            ["changeMaxBytes"] = changeBytes.Count == 0 ? 0 : changeBytes.Max(),
            ["rssMiB"] = rss / 1048576.0, ["peakRssMiB"] = peak / 1048576.0,
        };
        // RunAll recognises this line by its prefix in the child's output, so it must stay on one
        // line.
        Print("result: " + result.ToJsonString());
    }

    private static int RunSprites(Runtime rt, DesktopWindow window, Meter meter)
    {
        rt.Scenes.Register(new SceneDefinition("Sprites", 0, _ => BuildSprites(rt)));
        rt.Scenes.LoadScene(0);
        RaylibRenderer renderer = window.Renderer;
        // Caps the run: the default of 36,000 becomes 1,200, while a request for 300 stays 300.
        int frames = Math.Min(meter.Logic.Length, 1200);
        // Done before the bare loop is prepared, so the engine has drawn the scene by then.
        for (int i = 0; i < WarmUp; i++) EngineFrame(rt, window);
        using BareSpriteLoop? bare = BareSpriteLoop.Prepare(rt, window);
        // Without a bare loop the engine figures are still printed, but no result line, so the
        // table gets no sprites row.
        if (bare is not null)
        {
            for (int i = 0; i < WarmUp; i++) bare.DrawFrame();
        }
        var engine = new double[frames];
        var commands = new double[frames];
        var bareTimes = new double[frames];
        // Engine and bare frames take turns, so both meet the same load on the machine.
        for (int i = 0; i < frames; i++)
        {
            engine[i] = EngineFrame(rt, window).Draw;
            // Read straight after the engine's frame, so that it belongs to the same frame as
            // engine[i].
            commands[i] = renderer.LastCommandsMs;
            if (bare is not null) bareTimes[i] = bare.DrawFrame();
        }
        (int w, int h) = window.ScreenSize;
        Print($"bench sprites: {frames} frames after {WarmUp} warm-up, window {w}x{h}, {renderer.SpritesDrawn} sprites drawn per frame");
        Print($"engine draw: {Stats(engine)}");
        Print(Inv($"engine: giving the commands median {Median(commands):0.000} ms; {renderer.TextureCount} textures ({renderer.MipmappedCount} with mipmaps), {renderer.TextureBytes / 1048576.0:0.0} MiB"));
        if (bare is not null)
        {
            Print($"bare loop, {bare.Count} sprites: draw: {Stats(bareTimes)}");
            // Above 1 the engine is slower: 3 ms against 1.5 ms gives 2.00.
            Print(Inv($"engine / bare draw time: median {Median(engine) / Median(bareTimes):0.00}, p99 {P99(engine) / P99(bareTimes):0.00}"));
            Print("result: " + new JsonObject
            {
                ["scene"] = "sprites", ["where"] = $"{w}x{h}", ["frames"] = frames,
                ["drawMedian"] = Median(engine), ["drawP99"] = P99(engine), ["bareMedian"] = Median(bareTimes), ["ratio"] = Median(engine) / Median(bareTimes),
            }.ToJsonString());
        }
        return 0;
    }

    private static void BuildSprites(Runtime rt)
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera c = cam.AddComponent<Camera>();
        c.orthographicSize = 7.68f;
        var sprites = SpritePictures.Select(p => rt.Resources.Load<Sprite>(p)).Where(s => s is not null).ToArray();
        // With no pictures loaded the scene stays empty; going on would index into an empty array.
        if (sprites.Length == 0) return;
        // The fixed seed gives the same layout in every run, so runs can be compared. The values
        // are drawn in sequence, so an added or moved call to rng changes everything after it.
        var rng = new Random(7);
        var root = new SceneObject("Sprites");
        for (int i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject("S" + i.ToString(CultureInfo.InvariantCulture), root.Transform);
            // Spreads the sprites over x from -13 to 13 and y from -7 to 7, in front of the camera
            // at z -10.
            o.Transform.Position = new Vector3((float)(rng.NextDouble() * 26 - 13), (float)(rng.NextDouble() * 14 - 7), 0);
            o.Transform.LocalRotation = Rotation.AboutZ((float)(rng.NextDouble() * 360));
            // Scales run from 0.8 up to 2, and the same factor on x and y keeps the picture's
            // proportions.
            float s = 0.8f + (float)rng.NextDouble() * 1.2f;
            o.Transform.LocalScale = new Vector3(s, s, 1);
            SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprites[rng.Next(sprites.Length)];
            sr.Color = new Color(0.6f + (float)rng.NextDouble() * 0.4f, 0.6f + (float)rng.NextDouble() * 0.4f, 0.6f + (float)rng.NextDouble() * 0.4f, 1f);
            sr.SortingOrder = rng.Next(8);
        }
    }

    /// <summary>This run's data folders: "all" gives each bench its own beside them, sharing the picture cache.</summary>
    internal static DataFolders? Folders { get; set; }

    // Each bench in its own process, so that memory and start-up are its own; the table goes to docs/PERFORMANCE.md.
    private static int RunAll(bool headless, int? frames)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        string[] self = Environment.GetCommandLineArgs();
        var results = new List<JsonObject>();
        // The process id in the name keeps two runs at the same time out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "littlewheels-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        foreach (string scene in headless ? Each : Each.Append(QuietBench.Name))
        {
            if (headless && scene == "sprites") continue; // drawing only
            var args = new List<string>();
            // Run through the same host as this process (dotnet LittleWheels.dll, or the apphost).
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && self.Length > 0) args.Add(self[0]);
            string[] given = self.Skip(1).ToArray();
            for (int i = 0; i < given.Length; i++)
            {
                // Drops these two options together with their values and passes the others on, so
                // "--headless --bench all" reaches the child as "--headless" plus its own folder
                // and scene. If "all" were passed on, the child would start the whole round again.
                if (given[i] is "--bench" or "--data-dir") { i++; continue; }
                args.Add(given[i]);
            }
            // This process holds the data folder; a bench gets its own, with this one's window size and pictures.
            string own = Path.Combine(root, scene);
            Directory.CreateDirectory(Path.Combine(own, "config"));
            if (Folders is { } f)
            {
                if (File.Exists(f.WindowFile)) File.Copy(f.WindowFile, Path.Combine(own, "config", "window.json"), overwrite: true);
                Directory.CreateDirectory(f.Cache);
                // A link instead of a copy, so the children use the pictures already made. The
                // target is created just above so that the link doesn't point at nothing.
                if (!Directory.Exists(Path.Combine(own, "cache"))) Directory.CreateSymbolicLink(Path.Combine(own, "cache"), f.Cache);
            }
            args.Add("--data-dir");
            args.Add(own);
            args.Add("--bench");
            args.Add(scene);
            // Redirecting the output requires UseShellExecute to be off. ArgumentList takes the
            // arguments one by one, so paths with spaces need no quoting.
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in args) psi.ArgumentList.Add(a);
            Print($"--- {scene}");
            using Process? p = Process.Start(psi);
            if (p is null) continue;
            string? line;
            // Reads to the end of the output before waiting for the exit, because a child blocked
            // on a full pipe would never finish. Lines are echoed as they come.
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                Print(line);
                if (line.StartsWith("result: ", StringComparison.Ordinal) && JsonNode.Parse(line["result: ".Length..]) is JsonObject o) results.Add(o);
            }
            p.WaitForExit();
        }
        // The folder is temporary, so an IOException just leaves it behind. Deleting removes the
        // cache links and not the folder they point to.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        WriteTable(results, headless, frames ?? DefaultFrames);
        return 0;
    }

    private static void WriteTable(List<JsonObject> results, bool headless, int frames)
    {
        // This name goes into the markers, so headless runs and different window sizes each keep a
        // section of their own. It comes from the children's results, with a fallback if there are
        // none.
        string where = results.FirstOrDefault(r => (string?)r["scene"] != "sprites")?["where"]?.GetValue<string>() ?? (headless ? "headless" : "window");
        var sb = new StringBuilder();
        string begin = $"<!-- bench {where} -->", end = $"<!-- end bench {where} -->";
        sb.AppendLine(begin);
        sb.AppendLine(Inv($"### {where}: {frames} frames a bench after {WarmUp} warm-up, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores"));
        sb.AppendLine();
        sb.AppendLine("| bench | logic median / p99 / p99.9 / max ms | draw median / p99 / p99.9 / max ms | wall / CPU ms a frame | B/frame steady (overall) | gen0/1/2 | late | vehicle change median / max (max without a collection) ms, max KB | RSS MiB |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        // The quiet bench has figures of another kind that don't fit the columns, so it is held
        // back for a sentence below the table.
        JsonObject? quiet = null;
        foreach (JsonObject r in results)
        {
            string scene = (string)r["scene"]!;
            if (scene == QuietBench.Name)
            {
                quiet = r;
                continue;
            }
            if (scene == "sprites")
            {
                sb.AppendLine(Inv($"| sprites (engine / bare draw {D(r, "ratio"):0.00}) | | {D(r, "drawMedian"):0.00} / {D(r, "drawP99"):0.00} | | | | | | |"));
                continue;
            }
            // The cells must stay in step with the nine columns of the header; a dash fills those
            // that don't apply.
            sb.AppendLine(Inv($"| {scene} | {D(r, "logicMedian"):0.000} / {D(r, "logicP99"):0.000} / {D(r, "logicP999"):0.000} / {D(r, "logicMax"):0.00} | ") +
                (headless ? "– | " : Inv($"{D(r, "drawMedian"):0.00} / {D(r, "drawP99"):0.00} / {D(r, "drawP999"):0.00} / {D(r, "drawMax"):0.00} | ")) +
                Inv($"{D(r, "wallPerFrame"):0.00} / {D(r, "cpuPerFrame"):0.00} | {D(r, "steadyBytesPerFrame"):0} ({D(r, "bytesPerFrame"):0}) | {D(r, "gen0"):0}/{D(r, "gen1"):0}/{D(r, "gen2"):0} | {D(r, "late"):0} | ") +
                (D(r, "changes") == 0 ? "– | " : Inv($"{D(r, "changeMedianMs"):0.00} / {D(r, "changeMaxMs"):0.00} ({D(r, "changeMaxNoGcMs"):0.00}), {D(r, "changeMaxBytes") / 1024:0.0} | ")) +
                Inv($"{D(r, "rssMiB"):0} |"));
        }
        if (quiet is not null)
        {
            sb.AppendLine();
            sb.AppendLine(Inv($"Nobody playing (CPU of the process per second, % of one core, 10 s each, real time): play ({quiet["playScene"]}) {D(quiet, "playPct"):0.0}, menu after 10 s without a touch {D(quiet, "menuIdlePct"):0.0}, waiting for a touch {D(quiet, "waitingPct"):0.0}, in the background {D(quiet, "backgroundPct"):0.0}."));
        }
        sb.AppendLine(end);
        string? file = PerformanceFile();
        if (file is null)
        {
            Log.Warning("No docs folder found beside the assets; the table is printed only");
            Print(sb.ToString());
            return;
        }
        string text = File.Exists(file) ? File.ReadAllText(file) : "# Performance\n\nFigures of `--bench all` on this machine.\n\n";
        int a = text.IndexOf(begin, StringComparison.Ordinal), b = text.IndexOf(end, StringComparison.Ordinal);
        // Replaces the section between the markers if both are there in the right order, and keeps
        // the text around it. Otherwise, as on the first run at a new window size, the section is
        // added at the end. The trim stops blank lines piling up with each replacement.
        text = a >= 0 && b > a ? text[..a] + sb.ToString().TrimEnd('\n') + text[(b + end.Length)..] : text.TrimEnd('\n') + "\n\n" + sb;
        File.WriteAllText(file, text);
        Print($"table written to '{file}'");
    }

    /// <summary>
    /// A missing key counts as 0, so a result with fewer keys still makes a row.
    /// </summary>
    private static double D(JsonObject r, string key) => r[key]?.GetValue<double>() ?? 0;

    /// <summary>
    /// Climbs from the program's folder until a folder holds both docs and assets; asking for both
    /// avoids stopping at some unrelated docs folder. Null means the root was reached.
    /// </summary>
    private static string? PerformanceFile()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(Path.Combine(dir, "docs")) && Directory.Exists(Path.Combine(dir, "assets"))) return Path.Combine(dir, "docs", "PERFORMANCE.md");
        }
        return null;
    }

    /// <summary>
    /// Reads the peak from the status file that Linux provides, given in kB: "VmHWM: 123456 kB"
    /// becomes 126,418,944 bytes. Where that file doesn't exist the exception is an IOException,
    /// and the figure comes from the Process class instead.
    /// </summary>
    private static long PeakRss()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }

    /// <summary>
    /// Counts from the start of the process as the system recorded it, so it includes loading the
    /// .NET runtime, which a stopwatch started in Main misses.
    /// </summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Stopwatch ticks depend on the machine: at a frequency of 1,000,000,000 a second, 16,700,000
    /// ticks are 16.7 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] v) => Percentile(v, 0.5);
    private static double P99(double[] v) => Percentile(v, 0.99);
    /// <summary>
    /// Max throws on an empty array, hence the test for a run without frames.
    /// </summary>
    private static double Max(double[] v) => v.Length == 0 ? 0 : v.Max();

    /// <summary>
    /// Nearest rank: the result is a value that was really measured, not a mean of two. Of 10
    /// values, q 0.5 gives the fifth smallest and q 0.99 the largest, so short runs show p99 equal
    /// to the maximum. It sorts a copy, because the caller's arrays are matched by frame index.
    /// </summary>
    private static double Percentile(double[] v, double q)
    {
        if (v.Length == 0) return 0;
        double[] s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    private static string Stats(double[] v) =>
        Inv($"median {Median(v):0.000} ms, p99 {P99(v):0.000} ms, p99.9 {Percentile(v, 0.999):0.000} ms, max {Max(v):0.000} ms");

    /// <summary>
    /// Writes decimals with a point whatever the locale, which keeps the table the same on every
    /// machine. The interpolated string must be passed directly, since one already turned into a
    /// string has been formatted by then.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void Print(string line) => Console.Out.WriteLine(line);
}
