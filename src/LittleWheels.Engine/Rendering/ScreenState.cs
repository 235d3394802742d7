using System.Runtime.CompilerServices;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels, set by the host when the window opens or resizes.
/// Screen points have their origin at the bottom-left corner, y up.
/// </summary>
public sealed class ScreenState
{
    private static readonly ConditionalWeakTable<Runtime, ScreenState> States = new();

    public int width { get; private set; } = 1920;
    public int height { get; private set; } = 1080;

    /// <summary>Cameras switched on, in the order they were switched on.</summary>
    internal readonly List<Camera> cameras = new();

    public void SetSize(int widthPx, int heightPx)
    {
        if (widthPx <= 0 || heightPx <= 0)
        {
            Log.Warning($"Ignoring a screen size of {widthPx} x {heightPx}");
            return;
        }
        width = widthPx;
        height = heightPx;
    }

    /// <summary>The screen of a runtime (created with it on first use).</summary>
    public static ScreenState Of(Runtime rt) => States.GetValue(rt, static _ => new ScreenState());
}
