using System.Numerics;
using LittleWheels.Engine.Input;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The left mouse button as touch 0 (touch screens reach the window as the system's emulated mouse). Leaving the
/// window while pressed cancels the touch. While <see cref="Scripted"/> is set (the automation console), its
/// scripted pointer replaces the mouse.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private bool _cancelledPress;

    public ScriptedInput? Scripted { get; set; }

    public void Read(InputReport report)
    {
        if (Scripted is { } s)
        {
            s.Read(report);
            return;
        }
        int h = RlRaylib.GetScreenHeight();
        Vector2 m = RlRaylib.GetMousePosition();
        report.pointerPosition = new Vector2(m.X, h - m.Y);
        report.scrollDelta = new Vector2(0, RlRaylib.GetMouseWheelMove());
        bool down = RlRaylib.IsMouseButtonDown(MouseButton.Left);
        if (!down)
        {
            _cancelledPress = false;
            return;
        }
        if (_cancelledPress) return;
        if (!RlRaylib.IsCursorOnScreen())
        {
            _cancelledPress = true;
            report.cancelled = true;
            return;
        }
        report.pointerDown = true;
    }
}
