using System.Numerics;

namespace LittleWheels.Engine.Tweening;

/// <summary>
/// A running change of one value over time, owned by the runtime's <see cref="TweenManager"/>. It starts counting
/// from its creation, takes its start value at its first update, and ends quietly if its target is destroyed.
/// Configure it with the extension methods of <see cref="TweenSettings"/> (SetEase, SetLoops, OnComplete, ...).
/// </summary>
public class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;
    private const double Epsilon = 1e-6;

    internal TweenKind _kind;
    internal Sequence? _parent;
    internal Transform? _transform;
    internal IColorable? _colorable;
    internal EngineObject? _liveTarget;
    internal object? _target;
    internal Delegate? _getter;
    internal Delegate? _setter;
    internal Vector4 _start;
    internal Vector4 _end;
    internal RotateMode _rotateMode;
    internal bool _relative;
    internal float _duration;
    internal float _delay;
    internal Ease _ease = DefaultEase;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Action? _onComplete;
    internal Action? _onUpdate;

    internal bool _killed;
    internal bool _completed;
    internal bool _ticking;
    internal bool _started;
    internal double _createdAt;
    private double _delayElapsed;
    private double _position;
    private int _completedLoops;

    // Placement inside a sequence.
    internal float _seqStart;
    internal float _seqLocal;
    internal bool _seqTouched;
    internal bool _seqDone;

    /// <summary>Nobody keeps this tween: once it has ended the manager may hand it out again (see <see cref="TweenSettings.Pooled{T}"/>).</summary>
    internal bool _pooled;

    internal Tween() { }

    /// <summary>Back to the state of a new tween, for the manager's pool.</summary>
    internal void Clear()
    {
        _kind = default;
        _parent = null;
        _transform = null;
        _colorable = null;
        _liveTarget = null;
        _target = null;
        _getter = null;
        _setter = null;
        _start = default;
        _end = default;
        _rotateMode = default;
        _relative = false;
        _duration = 0f;
        _delay = 0f;
        _ease = DefaultEase;
        _loops = 1;
        _loopType = default;
        _onComplete = null;
        _onUpdate = null;
        _killed = false;
        _completed = false;
        _ticking = false;
        _started = false;
        _createdAt = 0;
        _delayElapsed = 0;
        _position = 0;
        _completedLoops = 0;
        _seqStart = 0f;
        _seqLocal = 0f;
        _seqTouched = false;
        _seqDone = false;
        _pooled = false;
    }

    /// <summary>Seconds of one round, without delay and loops.</summary>
    public float Duration => _duration;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive;

    /// <summary>Reached its end (or was killed with completion).</summary>
    public bool IsComplete => _completed;

    /// <summary>Rounds finished so far (loops).</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it stands and no completion runs;
    /// with it the value jumps to its end and the completion callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            MarkEnded(killed: true);
            return;
        }
        if (_liveTarget is not null && _liveTarget._destroyed)
        {
            MarkEnded(killed: true);
            return;
        }
        if (!_started) Begin();
        int lastLeg = _loops < 0 ? _completedLoops : Math.Max(_loops, 1) - 1;
        Guard(this, lastLeg, _duration);
        MarkEnded(killed: false);
        InvokeSafe(_onComplete);
    }

    // ---- Static entry points ----

    internal static TweenManager Manager => Runtime.Current.Tweens;

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create(TweenKind.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    /// <summary>Tweens a vector through a getter and a setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create(TweenKind.Vector, getter, setter, new Vector4(endValue, 0), duration);

    /// <summary>Tweens a colour through a getter and a setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create(TweenKind.ColorValue, getter, setter, endValue.ToVector4(), duration);

    /// <summary>An empty sequence, running from now; fill it in the same call.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Manager.Add(s);
        return s;
    }

    /// <summary>Kills every running tween without completing it; tweens made afterwards run normally.</summary>
    public static void KillAll() => Manager.KillAll();

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (or a component of that object).</summary>
    public static int KillTweensOf(object target, bool complete = false) => Manager.KillTweensOf(target, complete);

    /// <summary>True while a tween runs on <paramref name="target"/> (or a component of that object).</summary>
    public static bool IsTweening(object target) => Manager.IsTweening(target);

    private static Tween Create(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tween t = Rent(kind, end, duration);
        t._getter = getter;
        t._setter = setter;
        Manager.Add(t);
        return t;
    }

    internal static Tween Create(TweenKind kind, Transform target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween t = Rent(kind, end, duration);
        t._transform = target;
        t._target = target;
        t._liveTarget = target;
        Manager.Add(t);
        return t;
    }

    internal static Tween Create(TweenKind kind, IColorable target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween t = Rent(kind, end, duration);
        t._colorable = target;
        t._target = target;
        t._liveTarget = target as EngineObject;
        Manager.Add(t);
        return t;
    }

    // A tween from the manager's pool (or a new one) with what every kind of tween sets; the caller adds its target.
    private static Tween Rent(TweenKind kind, Vector4 end, float duration)
    {
        Tween t = Manager.Rent();
        t._kind = kind;
        t._end = end;
        t._duration = SafeDuration(duration);
        return t;
    }

    internal static float SafeDuration(float d) => d > 0f && float.IsFinite(d) ? d : 0f;

    // ---- Stepping ----

    internal bool TargetGone => _liveTarget is not null && _liveTarget._destroyed;

    /// <summary>Length inside a sequence: delay plus every round (an endless loop counts once).</summary>
    internal float FullLength => _delay + _duration * Math.Max(_loops, 1);

    /// <summary>
    /// One frame for a top-level tween at game time <paramref name="now"/>; false once it should leave the
    /// manager's list.
    /// </summary>
    internal bool Tick(float deltaTime, double now)
    {
        if (_killed || _completed || _parent is not null) return false;
        if (TargetGone)
        {
            MarkEnded(killed: true);
            return false;
        }
        // The first step counts from the game time of creation, like a routine wait: a d-second tween and a
        // d-second wait started in the same frame end in the same frame.
        double step = _ticking ? deltaTime : Math.Clamp(now - _createdAt, 0.0, deltaTime);
        _ticking = true;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += step;
            if (_delayElapsed < _delay - Epsilon) return true;
            step = Math.Max(0.0, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        if (!_started) Begin();
        _position += step;
        return AdvanceRounds();
    }

    private bool AdvanceRounds()
    {
        int total = _loops < 0 ? int.MaxValue : Math.Max(_loops, 1);
        if (_duration <= 0f)
        {
            ApplyProgress(total == int.MaxValue ? 0 : total - 1, 0f);
            if (!IsActive) return false;
            InvokeSafe(_onUpdate);
            return Finish();
        }
        if (_loops < 0) SkipWholeRounds();
        while (_position >= _duration - Epsilon)
        {
            if (_completedLoops + 1 >= total)
            {
                ApplyProgress(_completedLoops, _duration);
                if (!IsActive) return false;
                InvokeSafe(_onUpdate);
                return Finish();
            }
            ApplyProgress(_completedLoops, _duration);
            if (!IsActive) return false;
            _position = Math.Max(0.0, _position - _duration);
            _completedLoops++;
        }
        ApplyProgress(_completedLoops, (float)_position);
        if (!IsActive) return false;
        InvokeSafe(_onUpdate);
        return IsActive;
    }

    // A long stall on an endless loop must not walk through thousands of rounds; yoyo keeps its direction.
    private void SkipWholeRounds()
    {
        double rounds = Math.Floor(_position / _duration);
        if (rounds < 4) return;
        int skip = (int)Math.Min(rounds - 2, 1 << 20);
        if (_loopType == LoopType.Yoyo && (skip & 1) == 1) skip--;
        _position -= skip * (double)_duration;
        _completedLoops += skip;
    }

    private bool Finish()
    {
        MarkEnded(killed: false);
        InvokeSafe(_onComplete);
        return false;
    }

    /// <summary>Takes the start value from the target as it is now.</summary>
    internal virtual void Begin()
    {
        _started = true;
        Transform? tr = _transform;
        switch (_kind)
        {
            case TweenKind.Move: _start = new Vector4(tr!.Position, 0); break;
            case TweenKind.LocalMove: _start = new Vector4(tr!.LocalPosition, 0); break;
            case TweenKind.MoveX: _start.X = tr!.Position.X; break;
            case TweenKind.MoveY: _start.X = tr!.Position.Y; break;
            case TweenKind.MoveZ: _start.X = tr!.Position.Z; break;
            case TweenKind.LocalMoveX: _start.X = tr!.LocalPosition.X; break;
            case TweenKind.LocalMoveY: _start.X = tr!.LocalPosition.Y; break;
            case TweenKind.LocalMoveZ: _start.X = tr!.LocalPosition.Z; break;
            case TweenKind.Rotate: _start = new Vector4(tr!.EulerAngles, 0); break;
            case TweenKind.LocalRotate: _start = new Vector4(tr!.LocalEulerAngles, 0); break;
            case TweenKind.Scale: _start = new Vector4(tr!.LocalScale, 0); break;
            case TweenKind.ScaleX: _start.X = tr!.LocalScale.X; break;
            case TweenKind.ScaleY: _start.X = tr!.LocalScale.Y; break;
            case TweenKind.ScaleZ: _start.X = tr!.LocalScale.Z; break;
            case TweenKind.Color: _start = _colorable!.Color.ToVector4(); break;
            case TweenKind.Alpha: _start.X = _colorable!.Color.A; break;
            case TweenKind.Float: _start.X = ((Func<float>)_getter!)(); break;
            case TweenKind.Vector: _start = new Vector4(((Func<Vector3>)_getter!)(), 0); break;
            case TweenKind.ColorValue: _start = ((Func<Color>)_getter!)().ToVector4(); break;
        }
        if (_relative) _end += _start;
    }

    /// <summary>Shows the state at <paramref name="position"/> seconds into round <paramref name="leg"/>.</summary>
    internal virtual void ApplyProgress(int leg, float position)
    {
        float t = _duration > 0f ? position / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (leg & 1) == 1) t = 1f - t;
        ApplyValue(EaseFunctions.Evaluate(_ease, t));
    }

    private void ApplyValue(float e)
    {
        Transform? tr = _transform;
        switch (_kind)
        {
            case TweenKind.Move: tr!.Position = Blend3(e); break;
            case TweenKind.LocalMove: tr!.LocalPosition = Blend3(e); break;
            case TweenKind.MoveX: tr!.Position = tr.Position.WithX(Blend1(e)); break;
            case TweenKind.MoveY: tr!.Position = tr.Position.WithY(Blend1(e)); break;
            case TweenKind.MoveZ: tr!.Position = tr.Position.WithZ(Blend1(e)); break;
            case TweenKind.LocalMoveX: tr!.LocalPosition = tr.LocalPosition.WithX(Blend1(e)); break;
            case TweenKind.LocalMoveY: tr!.LocalPosition = tr.LocalPosition.WithY(Blend1(e)); break;
            case TweenKind.LocalMoveZ: tr!.LocalPosition = tr.LocalPosition.WithZ(Blend1(e)); break;
            case TweenKind.Rotate: tr!.Rotation = RotationAt(e); break;
            case TweenKind.LocalRotate: tr!.LocalRotation = RotationAt(e); break;
            case TweenKind.Scale: tr!.LocalScale = Blend3(e); break;
            case TweenKind.ScaleX: tr!.LocalScale = tr.LocalScale.WithX(Blend1(e)); break;
            case TweenKind.ScaleY: tr!.LocalScale = tr.LocalScale.WithY(Blend1(e)); break;
            case TweenKind.ScaleZ: tr!.LocalScale = tr.LocalScale.WithZ(Blend1(e)); break;
            case TweenKind.Color: _colorable!.Color = BlendColor(e); break;
            case TweenKind.Alpha: _colorable!.Color = _colorable.Color.WithAlpha(Blend1(e)); break;
            case TweenKind.Float: ((Action<float>)_setter!)(Blend1(e)); break;
            case TweenKind.Vector: ((Action<Vector3>)_setter!)(Blend3(e)); break;
            case TweenKind.ColorValue: ((Action<Color>)_setter!)(BlendColor(e)); break;
        }
    }

    private float Blend1(float e) => _start.X + (_end.X - _start.X) * e;

    private Vector3 Blend3(float e) => new(
        _start.X + (_end.X - _start.X) * e,
        _start.Y + (_end.Y - _start.Y) * e,
        _start.Z + (_end.Z - _start.Z) * e);

    private Color BlendColor(float e)
    {
        Vector4 v = _start + (_end - _start) * e;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    private Quaternion RotationAt(float e)
    {
        Vector3 euler;
        if (_rotateMode == RotateMode.Beyond360)
        {
            euler = Blend3(e);
        }
        else
        {
            euler = new Vector3(
                _start.X + Mathf.DeltaAngle(_start.X, _end.X) * e,
                _start.Y + Mathf.DeltaAngle(_start.Y, _end.Y) * e,
                _start.Z + Mathf.DeltaAngle(_start.Z, _end.Z) * e);
        }
        return Rotation.Euler(euler);
    }

    /// <summary>Marks the tween (and, for a sequence, everything in it) as over.</summary>
    internal virtual void MarkEnded(bool killed)
    {
        if (killed) _killed = true;
        else _completed = true;
    }

    /// <summary>Applies progress, turning a throwing setter into a log line and a killed tween.</summary>
    internal static void Guard(Tween t, int leg, float position)
    {
        try
        {
            t.ApplyProgress(leg, position);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween update");
            t.MarkEnded(killed: true);
        }
    }

    internal static void InvokeSafe(Action? a)
    {
        if (a is null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween callback");
        }
    }
}
