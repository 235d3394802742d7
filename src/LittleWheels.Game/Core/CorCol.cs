using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Core;

/// <summary>
/// The three frame-stepped timed routines. The caller starts them on its own component, so they end with it;
/// each also ends quietly when the active scene changes under it. Their bodies come from a pool and go back to
/// it when their routine ends, so steady play that starts them every frame makes no garbage.
/// </summary>
public static class CorCol
{
    private static string ActiveSceneName => Runtime.Current.Scenes.ActiveScene.name;

    // A zero or negative length would divide to infinity or NaN (a zero first delta); treat it as done at once.
    private static float Advance(float length) => length > 0f ? Time.DeltaTime / length : 1f;

    /// <summary>Runs <paramref name="action"/> on the first resume after <paramref name="delay"/> seconds, never inside the start call.</summary>
    public static IEnumerator DelayAction(float delay, Action? action) => Body.Take(Kind.Delay, delay, null, action);

    /// <summary>Reports the unclamped progress every frame; completes one frame after it reaches 1.</summary>
    public static IEnumerator LerpValue01(float duration, Action<float> valueUpdate, Action? onComplete) =>
        Body.Take(Kind.Lerp, duration, valueUpdate, onComplete);

    /// <summary>Reports a progress that grows by 1 every <paramref name="timeTo1"/> seconds until the owner stops it.</summary>
    /// <remarks>onComplete is part of the signature only: this routine has no end of its own.</remarks>
    public static IEnumerator IncrementValue(float timeTo1, Action<float> valueUpdate, Action? onComplete) =>
        Body.Take(Kind.Increment, timeTo1, valueUpdate, null);

    private enum Kind { Delay, Lerp, Increment }

    // One body for the three: each step adds to the progress, reports it (Lerp, Increment), stops if the scene
    // changed, waits a frame, and then (Delay, Lerp) completes once the progress has reached 1.
    private sealed class Body : IEnumerator, IReusableRoutineBody
    {
        [ThreadStatic] private static Stack<Body>? _pool;

        private Kind _kind;
        private float _length;
        private Action<float>? _update;
        private Action? _done;
        private string? _scene;
        private float _t;
        private int _state; // 0 not started, 1 waiting a frame, 2 ended
        private bool _pooled;

        public static Body Take(Kind kind, float length, Action<float>? update, Action? done)
        {
            Stack<Body> pool = _pool ??= new Stack<Body>();
            Body b = pool.Count > 0 ? pool.Pop() : new Body();
            b._pooled = false;
            b._kind = kind;
            b._length = length;
            b._update = update;
            b._done = done;
            b._scene = null;
            b._t = 0f;
            b._state = 0;
            return b;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _scene = ActiveSceneName;
                    break;
                case 1:
                    if (_kind != Kind.Increment && _t >= 1f)
                    {
                        _state = 2;
                        _done?.Invoke();
                        return false;
                    }
                    break;
                default:
                    return false;
            }
            _t += Advance(_length);
            if (_kind != Kind.Delay) _update!(_t);
            if (ActiveSceneName != _scene)
            {
                _state = 2;
                return false;
            }
            _state = 1;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Release()
        {
            if (_pooled) return;
            _pooled = true;
            _update = null;
            _done = null;
            _scene = null;
            _state = 2;
            (_pool ??= new Stack<Body>()).Push(this);
        }
    }
}
