using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Input;

/// <summary>
/// Input pushed by tests, bots and the automation console. Each frame takes at most one queued event, so a
/// script of n events plays over n frames and a down and an up pushed together still give Began, then Ended.
/// World points are turned into screen pixels when their frame comes, through the main camera (or, when there
/// is none, a view of half-height 5 centred on the origin).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Kind { Down, Move, Up, Cancel, Scroll }

    private readonly record struct Event(Kind kind, Vector2 point, bool world);

    private readonly Queue<Event> _events = new();
    private bool _down;
    private Vector2 _position;
    private bool _warnedNoCamera;

    public void Down(Vector2 screen) => _events.Enqueue(new Event(Kind.Down, screen, false));
    public void Move(Vector2 screen) => _events.Enqueue(new Event(Kind.Move, screen, false));
    public void Up(Vector2 screen) => _events.Enqueue(new Event(Kind.Up, screen, false));
    public void DownWorld(Vector2 world) => _events.Enqueue(new Event(Kind.Down, world, true));
    public void MoveWorld(Vector2 world) => _events.Enqueue(new Event(Kind.Move, world, true));
    public void UpWorld(Vector2 world) => _events.Enqueue(new Event(Kind.Up, world, true));

    /// <summary>Ends the touch as cancelled where it is.</summary>
    public void Cancel() => _events.Enqueue(new Event(Kind.Cancel, default, false));

    public void Scroll(float dy) => _events.Enqueue(new Event(Kind.Scroll, new Vector2(0, dy), false));

    /// <summary>Drops events not yet applied and lifts the pointer without a touch end.</summary>
    public void Reset()
    {
        _events.Clear();
        _down = false;
    }

    public void Read(InputReport report)
    {
        if (_events.TryDequeue(out Event e))
        {
            switch (e.kind)
            {
                case Kind.Down:
                    _position = ToScreen(e);
                    _down = true;
                    break;
                case Kind.Move:
                    _position = ToScreen(e);
                    break;
                case Kind.Up:
                    _position = ToScreen(e);
                    _down = false;
                    break;
                case Kind.Cancel:
                    if (_down) report.cancelled = true;
                    _down = false;
                    break;
                case Kind.Scroll:
                    report.scrollDelta = e.point;
                    break;
            }
        }
        report.pointerDown = _down;
        report.pointerPosition = _position;
    }

    private Vector2 ToScreen(Event e)
    {
        if (!e.world) return e.point;
        Runtime? rt = Runtime.CurrentOrNull;
        ScreenState screen = rt is null ? new ScreenState() : ScreenState.Of(rt);
        Camera? cam = rt is null ? null : Camera.FindMain(rt);
        if (cam is null && !_warnedNoCamera)
        {
            _warnedNoCamera = true;
            Log.Warning("Scripted touch at a world point without a main camera; using a view of half-height 5 at the origin");
        }
        Vector3 s = cam is not null
            ? cam.WorldToScreenPoint(new Vector3(e.point, 0f))
            : Camera.WorldToScreen(new Vector3(e.point, 0f), new Vector3(0, 0, -10), Camera.DefaultSize, screen.Width, screen.Height);
        return new Vector2(s.X, s.Y);
    }
}
