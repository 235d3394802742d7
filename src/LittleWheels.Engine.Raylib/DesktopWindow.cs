using System.Diagnostics;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The native window: opens it, owns the drawing, sound and pointer backends, and runs one frame at a time:
/// keys (Esc is the game's back action, F11 toggles fullscreen, F12 asks for a store picture), the runtime's step, then drawing.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly bool _kiosk;
    private int _windowedW, _windowedH;
    private bool _closing;
    private readonly FramePacer _pacer = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastTimed;
    private bool _timeRan, _fullRate = true;

    public RaylibInputSource Input { get; }
    public RaylibAudioDevice Audio { get; }
    public SvgRasterizer Rasterizer { get; }
    public RaylibRenderer Renderer => _renderer;

    /// <summary>How the played window spends its frames (see <see cref="Tick"/>).</summary>
    public FramePacer Pacer => _pacer;

    /// <summary>For the benchmark: treat the window as away (true) or in front (false) whatever the system says.</summary>
    public bool? AwayOverride { get; set; }

    public DesktopWindow(WindowOptions o)
    {
        NativeLog.Install();
        // No multisampling: pictures carry their own antialiasing, lines are drawn soft, and under software GL
        // multisampling costs about half of every frame.
        RlRaylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RlRaylib.InitWindow(Math.Max(320, o.Width), Math.Max(240, o.Height), o.Title);
        if (!RlRaylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened (no OpenGL)");
        _kiosk = o.Kiosk;
        SetIcon(o.IconFile);
        RlRaylib.SetWindowMinSize(320, 240);
        RlRaylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back button, never "quit"
        RlRaylib.SetTargetFPS(60);
        ClientArea.Follow();
        _windowedW = RlRaylib.GetScreenWidth();
        _windowedH = RlRaylib.GetScreenHeight();
        Rasterizer = new SvgRasterizer(o.CacheDir);
        _renderer = new RaylibRenderer(Rasterizer, o.FontFile, o.Glyphs);
        Input = new RaylibInputSource();
        Audio = new RaylibAudioDevice(o.Sound);
        if (_kiosk) ToggleFullscreen();
    }

    /// <summary>
    /// True once the window is to end: its close button or the quit keys (Ctrl+Q; the system's own, such as Alt+F4,
    /// arrive as the close button), or the game asked to quit. In kiosk mode the first two only ask the game.
    /// </summary>
    public bool ShouldClose => _closing;

    private void CheckClose(Runtime runtime)
    {
        bool ctrl = RlRaylib.IsKeyDown(KeyboardKey.LeftControl) || RlRaylib.IsKeyDown(KeyboardKey.RightControl);
        bool asked = RlRaylib.WindowShouldClose() || (ctrl && RlRaylib.IsKeyPressed(KeyboardKey.Q));
        if (runtime.QuitRequested) _closing = true;
        else if (asked && !_kiosk) _closing = true;
        else if (asked && !runtime.RequestClose()) Log.Info("Closing is only possible through the grown-ups' gate in kiosk mode");
    }

    /// <summary>
    /// On Linux, whether the X display named by DISPLAY can be opened; the problem in words, or none. Raylib crashes
    /// instead of failing when it cannot, so this is asked before the window is made.
    /// </summary>
    public static unsafe string? ProbeDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY)";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XCloseDisplay");
            IntPtr display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display '{name}' cannot be opened";
            close(display);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 library is unusable";
        }
    }

    private static void SetIcon(string? file)
    {
        if (file is null || !File.Exists(file)) return;
        byte[]? png = SafeFile.TryReadBytes(file, SafeFile.MaxPictureBytes, out string? problem);
        if (png is null)
        {
            Log.Warning($"Window icon '{file}' is unreadable ({problem}); the window keeps the system's icon");
            return;
        }
        Raylib_cs.Image icon = RlRaylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), png);
        if (!RlRaylib.IsImageValid(icon))
        {
            Log.Warning($"Window icon '{file}' is unreadable; the window keeps the system's icon");
            return;
        }
        RlRaylib.SetWindowIcon(icon);
        RlRaylib.UnloadImage(icon);
    }

    /// <summary>
    /// What to do when the window is taken away from outside (destroyed by another program, its X connection
    /// killed): <paramref name="save"/> runs at once, on the game's thread, and the process then ends with
    /// <paramref name="exitCode"/>; there is no way back into the game from there.
    /// </summary>
    public static void OnDisplayLost(int exitCode, Action<string> save) => X11DisplayLoss.Install(exitCode, save);

    /// <summary>F12 was pressed since the last frame: take a store picture.</summary>
    public bool StorePictureRequested => RlRaylib.IsKeyPressed(KeyboardKey.F12);

    /// <summary>The window size to remember (the windowed one, also while fullscreen).</summary>
    public (int width, int height) WindowedSize => RlRaylib.IsWindowFullscreen() ? (_windowedW, _windowedH) : (RlRaylib.GetScreenWidth(), RlRaylib.GetScreenHeight());

    /// <summary>The drawing area in pixels now.</summary>
    public (int width, int height) ScreenSize => (RlRaylib.GetScreenWidth(), RlRaylib.GetScreenHeight());

    /// <summary>The last frame's real time, clamped so a stall does not fling things across the screen.</summary>
    public static float FrameTime()
    {
        float t = RlRaylib.GetFrameTime();
        return t <= 0f ? 1f / 60f : Math.Min(t, 0.1f);
    }

    /// <summary>Frames per second the window waits for at most; 0 draws as fast as it can (benches, the console).</summary>
    public static void LimitFrameRate(int fps) => RlRaylib.SetTargetFPS(fps);

    /// <summary>Draws what the runtime shows now, with no step, pacing or input: the draw a bench measures.</summary>
    public void DrawOnly(Runtime runtime)
    {
        RlRaylib.BeginDrawing();
        _renderer.Render(runtime);
        RlRaylib.EndDrawing();
    }

    /// <summary>
    /// One tick of a played window, paced by <see cref="Pacer"/>: the runtime's step (with real time, or
    /// <paramref name="fixedDt"/>; none while the scene stands still), then drawing when the pacer asks for it
    /// (always for a screenshot). At the full rate the frame limiter waits; otherwise the tick sleeps its rest.
    /// Returns whether it drew.
    /// </summary>
    public bool Tick(Runtime runtime, float? fixedDt = null, string? screenshotPath = null)
    {
        double now = _clock.Elapsed.TotalSeconds;
        bool minimized = RlRaylib.IsWindowMinimized() || RlRaylib.IsWindowHidden();
        bool focused = RlRaylib.IsWindowFocused();
        if (AwayOverride is { } away)
        {
            focused = !away;
            minimized = away;
        }
        ScreenState screen = ScreenState.Of(runtime);
        screen.SetWindowState(focused, minimized, now);
        bool input = Input.TakeTouched() | Activity();
        if (screenshotPath is not null || RlRaylib.IsWindowResized()) _pacer.Redraw();
        bool draw = _pacer.Tick(now, input, screen.InBackground, !minimized, Environment.CpuUsage.TotalTime.TotalSeconds);
        bool full = _pacer.Mode == PaceMode.Playing;
        if (full != _fullRate)
        {
            _fullRate = full;
            RlRaylib.SetTargetFPS(full ? 60 : 0);
        }
        float? dt = null;
        if (_pacer.TimeRuns) dt = fixedDt ?? (_timeRan ? (float)Math.Clamp(now - _lastTimed, 0.0, 0.1) : (float)FramePacer.TickSeconds);
        else dt = 0f; // game time stands still, but the runtime still takes its callbacks and sees the window's state
        _timeRan = _pacer.TimeRuns;
        _lastTimed = now;
        if (draw) Frame(runtime, dt, screenshotPath);
        else
        {
            Keys(runtime);
            runtime.Step(dt.Value);
            if (runtime.QuitRequested) _closing = true;
            RlRaylib.PollInputEvents();
        }
        if (!full)
        {
            double rest = _pacer.TickInterval - (_clock.Elapsed.TotalSeconds - now);
            if (rest > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
        return draw;
    }

    // Anything a person did since the last tick besides the left button: other buttons, the wheel, the pointer, keys.
    private static bool Activity()
    {
        if (RlRaylib.GetMouseDelta() != System.Numerics.Vector2.Zero || RlRaylib.GetMouseWheelMove() != 0f) return true;
        if (RlRaylib.IsMouseButtonDown(MouseButton.Right) || RlRaylib.IsMouseButtonDown(MouseButton.Middle)) return true;
        // The key queue is read by nothing else in the game.
        return RlRaylib.GetKeyPressed() != 0;
    }

    private void Keys(Runtime runtime)
    {
        if (RlRaylib.IsKeyPressed(KeyboardKey.F11) && !_kiosk) ToggleFullscreen();
        if (RlRaylib.IsKeyPressed(KeyboardKey.Escape)) runtime.RequestBack();
        CheckClose(runtime);
        UpdateScreenSize(runtime);
    }

    /// <summary>One frame: keys, the runtime's step (unless paused), drawing, and an optional screenshot of it.</summary>
    public void Frame(Runtime runtime, float? step, string? screenshotPath = null)
    {
        Keys(runtime);
        if (step is { } dt) runtime.Step(dt);
        if (runtime.QuitRequested) _closing = true;
        RlRaylib.BeginDrawing();
        _renderer.Render(runtime);
        if (screenshotPath is not null) Capture(screenshotPath);
        RlRaylib.EndDrawing();
    }

    private void ToggleFullscreen()
    {
        if (!RlRaylib.IsWindowFullscreen())
        {
            _windowedW = RlRaylib.GetScreenWidth();
            _windowedH = RlRaylib.GetScreenHeight();
            int m = RlRaylib.GetCurrentMonitor();
            RlRaylib.SetWindowSize(RlRaylib.GetMonitorWidth(m), RlRaylib.GetMonitorHeight(m));
            RlRaylib.ToggleFullscreen();
        }
        else
        {
            RlRaylib.ToggleFullscreen();
            RlRaylib.SetWindowSize(_windowedW, _windowedH);
        }
    }

    private static void UpdateScreenSize(Runtime runtime)
    {
        ClientArea.Follow();
        ScreenState.Of(runtime).SetSize(RlRaylib.GetScreenWidth(), RlRaylib.GetScreenHeight());
    }

    /// <summary>Writes the frame being drawn to a PNG at the given path.</summary>
    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = RlRaylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RlRaylib.ExportImage(img, full)) Log.Warning($"Could not write the screenshot '{full}'");
            else Log.Info($"Screenshot written to '{full}'");
        }
        finally
        {
            RlRaylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Rasterizer.FlushWrites(TimeSpan.FromSeconds(5));
        Audio.Dispose();
        Input.Dispose();
        RlRaylib.CloseWindow();
    }
}
