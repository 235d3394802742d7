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
    private Vector2 _last;

    /// <param name="down">the button is down now</param>
    /// <param name="edge">the backend saw the button go down or up during this frame</param>
    /// <param name="focused">the window has the input focus</param>
    /// <param name="position">pointer in pixels, origin bottom-left; may lie outside the window</param>
    /// <param name="repressed">the button came up and went down again during this frame, whether or not it is up
    /// again by its end (the window library keeps only its last state, so only the system's own button events can
    /// tell)</param>
    public void Read(bool down, bool edge, bool focused, Vector2 position, int width, int height, InputReport report, bool repressed = false)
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
        if (_wasDown && repressed)
        {
            // A quick second press (the back button right after a drag) would otherwise only move the old touch
            // there, or vanish with it when it was up again by the end of the frame, and the button under it would
            // never see a press of its own.
            report.pointerPosition = _last;
            _wasDown = false;
            _pressPending = true;
            return;
        }
        bool pending = _pressPending;
        _pressPending = false;
        report.pointerDown = down;
        report.tapped = !down && !_wasDown && (edge || pending);
        if (_wasDown && width > 0 && height > 0)
            report.pointerPosition = Vector2.Clamp(position, Vector2.Zero, new Vector2(width - 1, height - 1));
        _wasDown = down;
        _last = report.pointerPosition;
    }
}
