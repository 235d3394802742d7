using System.Runtime.CompilerServices;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels, set by the host when the window opens or resizes, and whether the
/// window is in front (focus, minimised, in the background). Screen points have their origin at the bottom-left corner, y up.
/// </summary>
public sealed class ScreenState
{
    private static readonly ConditionalWeakTable<Runtime, ScreenState> States = new();

    public int Width { get; private set; } = 1920;
    public int Height { get; private set; } = 1080;

    /// <summary>Cameras switched on, in the order they were switched on.</summary>
    internal readonly List<Camera> cameras = new();

    public void SetSize(int widthPx, int heightPx)
    {
        if (widthPx <= 0 || heightPx <= 0)
        {
            Log.Warning($"Ignoring a screen size of {widthPx} x {heightPx}");
            return;
        }
        Width = widthPx;
        Height = heightPx;
    }

    /// <summary>The window has the input focus (always, headless).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The window is minimised or hidden.</summary>
    public bool Minimized { get; private set; }

    /// <summary>
    /// Minimised, hidden or without the focus for more than <see cref="BackgroundAfter"/> seconds: the window then
    /// draws rarely, game time stands still and sound pauses; it ends at once when the window is back.
    /// </summary>
    public bool InBackground { get; private set; }

    /// <summary>Seconds away before the game counts as in the background (a glance at another window is not).</summary>
    public const double BackgroundAfter = 2.0;

    /// <summary>Raised on the game's thread when <see cref="InBackground"/> changes, with its new value.</summary>
    public event Action<bool>? backgroundChanged;

    private double? _awaySince;

    /// <summary>What the window reports, once a frame, with the real time in seconds.</summary>
    public void SetWindowState(bool hasFocus, bool isMinimized, double realTime)
    {
        Focused = hasFocus;
        Minimized = isMinimized;
        if (hasFocus && !isMinimized) _awaySince = null;
        else _awaySince ??= realTime;
        bool away = _awaySince is { } since && realTime - since >= BackgroundAfter;
        if (away == InBackground) return;
        InBackground = away;
        Log.Info(away ? "The window is in the background: drawing rarely, game time stands still" : "The window is back");
        backgroundChanged?.Invoke(away);
    }

    /// <summary>The screen of a runtime (created with it on first use).</summary>
    public static ScreenState Of(Runtime rt) => States.GetValue(rt, static _ => new ScreenState());
}
