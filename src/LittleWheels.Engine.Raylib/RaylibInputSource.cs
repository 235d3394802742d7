using System.Numerics;
using LittleWheels.Engine.Input;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The left mouse button as touch 0 (touch screens reach the window as the system's emulated mouse), by the rules
/// of <see cref="DesktopPointer"/>. While <see cref="Scripted"/> is set (the automation console), its scripted
/// pointer replaces the mouse.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly DesktopPointer _pointer = new();
    // Opened on the first read, once the window (and so the display) is there.
    private X11RawButtons? _raw;
    private bool _rawTried;

    public ScriptedInput? Scripted { get; set; }

    private bool _touched;

    /// <summary>Whether the button was down or went down or up since the last call (the frame pacer's touch).</summary>
    public bool TakeTouched()
    {
        bool t = _touched;
        _touched = false;
        return t;
    }

    public void Read(InputReport report)
    {
        if (Scripted is { } s)
        {
            s.Read(report);
            _touched |= report.pointerDown || report.cancelled || report.scrollDelta != Vector2.Zero;
            return;
        }
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        Vector2 m = RlRaylib.GetMousePosition();
        report.scrollDelta = new Vector2(0, RlRaylib.GetMouseWheelMove());
        bool down = RlRaylib.IsMouseButtonDown(MouseButton.Left);
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = X11RawButtons.TryOpen();
        }
        // The server's raw clicks count only while the pointer is over this window and it has the focus.
        (int presses, int releases) = _raw?.Drain() ?? (0, 0);
        bool onWindow = RlRaylib.IsCursorOnScreen();
        bool rawEdge = presses + releases > 0 && onWindow;
        bool edge = rawEdge || RlRaylib.IsMouseButtonPressed(MouseButton.Left) || RlRaylib.IsMouseButtonReleased(MouseButton.Left);
        _touched |= down || edge;
        _pointer.Read(down, edge, RlRaylib.IsWindowFocused(), new Vector2(m.X, h - m.Y), w, h, report, onWindow ? presses : 0, onWindow ? releases : 0);
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }
}
