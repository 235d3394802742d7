/*
 * Carries out the console's commands by calling window.Frame in a loop on the caller's thread, so
 * a call returns only when its frames or seconds are done or the window should close. StepFrames
 * gives the game the fixed dt, while Wait and PlayFrames give it the measured frame time.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Raylib;

namespace LittleWheels.Hosting;

/// <summary>The automation console's door into a windowed run: every stepped frame is drawn.</summary>
internal sealed class WindowConsoleHost(Runtime rt, DesktopWindow window, ScriptedInput input, float dt) : IAutomationHost
{
    public Runtime Runtime => rt;
    public ScriptedInput Input => input;
    public (long bytes, int count)? Textures => (window.Renderer.TextureBytes, window.Renderer.TextureCount);

    public void StepFrames(int count)
    {
        // Scripted frames run as fast as they draw; the window goes back to 60 Hz while it waits.
        DesktopWindow.LimitFrameRate(0);
        // The finally restores the 60 Hz limit even when a frame throws.
        try
        {
            for (int i = 0; i < count && !window.ShouldClose; i++) window.Frame(rt, dt);
        }
        finally
        {
            DesktopWindow.LimitFrameRate(60);
        }
    }

    public void Wait(double seconds)
    {
        // The clock is read before each frame, so the last frame may overrun the time, and zero
        // seconds draws nothing.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !window.ShouldClose) window.Frame(rt, DesktopWindow.FrameTime());
    }

    public void PlayFrames(int count)
    {
        for (int i = 0; i < count && !window.ShouldClose; i++) window.Frame(rt, DesktopWindow.FrameTime());
    }

    public string? Screenshot(string path)
    {
        string full = Path.GetFullPath(path);
        DateTime before = File.Exists(full) ? File.GetLastWriteTimeUtc(full) : DateTime.MinValue;
        window.Frame(rt, null, full);
        return File.Exists(full) && File.GetLastWriteTimeUtc(full) >= before ? null : $"could not write '{full}'";
    }
}
