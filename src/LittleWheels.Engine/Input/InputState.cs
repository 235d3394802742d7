using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>
/// Touches and pointer of the current frame, sampled once per frame from the <see cref="IInputSource"/>.
/// Without system touches the primary pointer is touch 0 (finger 0) while it is down. A touch that ends is
/// reported Ended (or Cancelled) in exactly one frame, at the position where it ended; the next frame it is gone.
/// Every reader in a frame sees the same state. A press and release that the backend saw within one frame become a
/// touch that begins in this frame and ends in the next, so a quick tap counts like any other.
/// </summary>
public sealed class InputState
{
    private const int MaxTouches = 16;

    private readonly IInputSource _source;
    private readonly InputReport _report = new();
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _fromPointer = new bool[MaxTouches];
    private readonly bool[] _seen = new bool[MaxTouches];
    private int _count;
    private bool _primaryWasDown;

    public InputState(IInputSource source) => _source = source ?? new ScriptedInput();

    public IInputSource Source => _source;

    public int TouchCount => _count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({_count} touches)");
        return _touches[index];
    }

    /// <summary>The mouse button or a finger is down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer went down in this frame (on a touch screen: a touch began).</summary>
    public bool PointerDownThisFrame { get; private set; }

    public bool PointerUpThisFrame { get; private set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left); touch 0 when there are system touches.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => button == 0 && PointerDown;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDownThisFrame;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUpThisFrame;

    internal void Sample(Runtime rt)
    {
        _ = rt;
        _report.Clear();
        try
        {
            _source.Read(_report);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reading input");
            _report.Clear();
        }

        IReadOnlyList<RawTouch> raw = _report.Touches;
        bool systemTouches = raw.Count > 0;
        bool pointer = _report.pointerDown || (_report.tapped && !_primaryWasDown);
        bool primary = pointer || systemTouches;
        PointerDownThisFrame = primary && !_primaryWasDown;
        PointerUpThisFrame = !primary && _primaryWasDown;
        _primaryWasDown = primary;
        PointerDown = primary;
        PointerPosition = systemTouches ? raw[0].Position : _report.pointerPosition;
        ScrollDelta = _report.scrollDelta;

        DropEnded();

        int rawCount = systemTouches ? Math.Min(raw.Count, MaxTouches) : pointer ? 1 : 0;
        Array.Clear(_seen);
        int before = _count;
        for (int i = 0; i < before; i++)
        {
            Touch t = _touches[i];
            int found = -1;
            for (int k = 0; k < rawCount; k++)
            {
                if (!_seen[k] && RawId(raw, systemTouches, k) == t.FingerId && (systemTouches || _fromPointer[i]))
                {
                    found = k;
                    break;
                }
            }
            if (found >= 0)
            {
                _seen[found] = true;
                Vector2 p = RawPosition(raw, systemTouches, found);
                Vector2 d = p - t.Position;
                _touches[i] = new Touch(t.FingerId, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            else
            {
                Vector2 p = _fromPointer[i] ? _report.pointerPosition : t.Position;
                _touches[i] = new Touch(t.FingerId, p, p - t.Position, _report.cancelled ? TouchPhase.Cancelled : TouchPhase.Ended);
            }
        }
        for (int k = 0; k < rawCount && _count < MaxTouches; k++)
        {
            if (_seen[k]) continue;
            _fromPointer[_count] = !systemTouches;
            _touches[_count++] = new Touch(RawId(raw, systemTouches, k), RawPosition(raw, systemTouches, k), Vector2.Zero, TouchPhase.Began);
        }
    }

    private int RawId(IReadOnlyList<RawTouch> raw, bool system, int k) => system ? raw[k].FingerId : 0;

    private Vector2 RawPosition(IReadOnlyList<RawTouch> raw, bool system, int k) => system ? raw[k].Position : _report.pointerPosition;

    private void DropEnded()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            TouchPhase ph = _touches[i].Phase;
            if (ph is TouchPhase.Ended or TouchPhase.Cancelled) continue;
            _touches[w] = _touches[i];
            _fromPointer[w] = _fromPointer[i];
            w++;
        }
        _count = w;
    }
}
