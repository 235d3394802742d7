using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>
/// The rules that turn a desktop mouse into touch 0, on plain values so they hold without a window. A press keeps
/// its touch while the pointer is outside the window, at the nearest point inside it, and a release anywhere ends
/// it; losing focus ends it like a release, and the button must come up before it can start a new touch. A press
/// and release within one frame is reported as a tap.
/// </summary>
public sealed class DesktopPointer
{
    private bool _wasDown;
    private bool _waitForRelease;

    /// <param name="down">the button is down now</param>
    /// <param name="edge">the backend saw the button go down or up during this frame</param>
    /// <param name="focused">the window has the input focus</param>
    /// <param name="position">pointer in pixels, origin bottom-left; may lie outside the window</param>
    public void Read(bool down, bool edge, bool focused, Vector2 position, int width, int height, InputReport report)
    {
        report.pointerPosition = position;
        if (!focused)
        {
            // The window may never hear the release; the drag ends here and the button is ignored until it is up.
            _waitForRelease = down;
            _wasDown = false;
            return;
        }
        if (_waitForRelease)
        {
            if (down) return;
            _waitForRelease = false;
        }
        report.pointerDown = down;
        report.tapped = !down && !_wasDown && edge;
        if (_wasDown && width > 0 && height > 0)
            report.pointerPosition = Vector2.Clamp(position, Vector2.Zero, new Vector2(width - 1, height - 1));
        _wasDown = down;
    }
}
