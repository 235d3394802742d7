using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>
/// The rules that turn a desktop mouse into touch 0, on plain values so they hold without a window. A press keeps
/// its touch while the pointer is outside the window, at the nearest point inside it, and a release anywhere ends
/// it; losing focus ends it like a release, and the button must come up before it can start a new touch. A press
/// and release within one frame is reported as a tap, and a release and a new press within one frame as a touch
/// that ends where it was and a new one that begins in the next frame.
/// </summary>
public sealed class DesktopPointer
{
    private bool _wasDown;
    private bool _waitForRelease;
    private bool _pressPending;
    private bool _pressSeen;
    private Vector2 _last;

    /// <param name="down">the button is down now</param>
    /// <param name="edge">the backend saw the button go down or up during this frame</param>
    /// <param name="focused">the window has the input focus</param>
    /// <param name="position">pointer in pixels, origin bottom-left; may lie outside the window</param>
    /// <param name="presses">how often the system saw the button go down during this frame, and</param>
    /// <param name="releases">come up (the window library keeps only its last state, so a release and a new press
    /// inside one frame show only in the system's own button events, which may also come a frame before or after
    /// the window library's)</param>
    public void Read(bool down, bool edge, bool focused, Vector2 position, int width, int height, InputReport report,
        int presses = 0, int releases = 0)
    {
        report.pointerPosition = position;
        if (!focused)
        {
            // The window may never hear the release; the drag ends here and the button is ignored until it is up.
            _waitForRelease = down;
            _wasDown = false;
            _pressPending = false;
            return;
        }
        if (_waitForRelease)
        {
            if (down) return;
            _waitForRelease = false;
        }
        if (_wasDown && releases > 0 && (down || presses > 0))
        {
            // Released while the window still says down, or released and pressed again: the touch ends where it
            // was. A quick second press (the back button right after a drag) would otherwise only move the old
            // touch there, or vanish with it, and the button under it would never see a press of its own.
            report.pointerPosition = _last;
            _wasDown = false;
            _pressPending = true;
            _pressSeen = presses > 0;
            return;
        }
        bool pending = _pressPending;
        bool pressed = _pressSeen || presses > 0;
        _pressPending = _pressSeen = false;
        report.pointerDown = down;
        // After a touch ended early, the window's own late release is no tap; only a press seen since is.
        report.tapped = !down && !_wasDown && (pending ? pressed : edge);
        if (_wasDown && width > 0 && height > 0)
            report.pointerPosition = Vector2.Clamp(position, Vector2.Zero, new Vector2(width - 1, height - 1));
        _wasDown = down;
        _last = report.pointerPosition;
    }
}
