using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>One frame of backend input. Reused from frame to frame.</summary>
public sealed class InputReport
{
    private readonly List<RawTouch> _touches = new();

    /// <summary>The primary pointer (the left mouse button) is down.</summary>
    public bool pointerDown;

    /// <summary>Where the pointer is, down or not (screen pixels, origin bottom-left).</summary>
    public Vector2 pointerPosition;

    /// <summary>Touches that end in this frame end as cancelled (a gesture taken by the system).</summary>
    public bool cancelled;

    /// <summary>
    /// The primary pointer went down and came up again within this frame (a quick touchpad tap), so
    /// <see cref="pointerDown"/> alone never saw it.
    /// </summary>
    public bool tapped;

    /// <summary>Mouse wheel movement in this frame; positive y scrolls up.</summary>
    public Vector2 scrollDelta;

    /// <summary>Touches of a touch screen, in the system's order; none on a desktop.</summary>
    public IReadOnlyList<RawTouch> Touches => _touches;

    public void AddTouch(int fingerId, Vector2 position) => _touches.Add(new RawTouch(fingerId, position));

    internal void Clear()
    {
        pointerDown = false;
        cancelled = false;
        tapped = false;
        scrollDelta = Vector2.Zero;
        _touches.Clear();
    }
}
