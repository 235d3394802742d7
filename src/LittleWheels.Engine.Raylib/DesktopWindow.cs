using System.Numerics;
using LittleWheels.Engine.Rendering;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <param name="Glyphs">The characters the font is loaded with (the game derives them from its texts); none: Latin and Cyrillic.</param>
public sealed record WindowOptions(string Title, int Width, int Height, string? CacheDir, string? FontFile, bool Sound, IReadOnlyList<int>? Glyphs = null);

/// <summary>
/// The native window: opens it, owns the drawing, sound and pointer backends, and runs one frame at a time:
/// keys (Esc is the game's back action, F11 toggles fullscreen, F12 asks for a store picture), the runtime's step, then drawing.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private int _windowedW, _windowedH;

    public RaylibInputSource Input { get; }
    public RaylibAudioDevice Audio { get; }
    public SvgRasterizer Rasterizer { get; }
    public RaylibRenderer Renderer => _renderer;

    public DesktopWindow(WindowOptions o)
    {
        RlRaylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RlRaylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RlRaylib.InitWindow(Math.Max(320, o.Width), Math.Max(240, o.Height), o.Title);
        RlRaylib.SetWindowMinSize(320, 240);
        RlRaylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back button, never "quit"
        RlRaylib.SetTargetFPS(60);
        _windowedW = RlRaylib.GetScreenWidth();
        _windowedH = RlRaylib.GetScreenHeight();
        Rasterizer = new SvgRasterizer(o.CacheDir);
        _renderer = new RaylibRenderer(Rasterizer, o.FontFile, o.Glyphs);
        Input = new RaylibInputSource();
        Audio = new RaylibAudioDevice(o.Sound);
    }

    public bool ShouldClose => RlRaylib.WindowShouldClose();

    /// <summary>F12 was pressed since the last frame: take a store picture.</summary>
    public bool StorePictureRequested => RlRaylib.IsKeyPressed(KeyboardKey.F12);

    /// <summary>The window size to remember (the windowed one, also while fullscreen).</summary>
    public (int width, int height) WindowedSize => RlRaylib.IsWindowFullscreen() ? (_windowedW, _windowedH) : (RlRaylib.GetScreenWidth(), RlRaylib.GetScreenHeight());

    /// <summary>One frame: keys, the runtime's step (unless paused), drawing, and an optional screenshot of it.</summary>
    public void Frame(Runtime runtime, float? step, string? screenshotPath = null)
    {
        if (RlRaylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (RlRaylib.IsKeyPressed(KeyboardKey.Escape)) runtime.RequestBack();
        UpdateScreenSize(runtime);
        if (step is { } dt) runtime.Step(dt);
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
        Audio.Dispose();
        RlRaylib.CloseWindow();
    }
}
