using System.Collections;

namespace LittleWheels.Engine.Timing;

/// <summary>
/// Steps timed routines: the first step inside the start call, then one resume per frame after the updates
/// (never in the frame that started it), or after a wait in game time, or at the end of the frame.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Routine> _active = new();

    public RoutineRunner(Runtime rt) => _rt = rt;

    public Routine Start(Component owner, IEnumerator body, string? name) => Start(owner, body, name, null);

    /// <summary>
    /// Starts a routine; with <paramref name="reuse"/> (a handle of the same owner) that handle is stopped and
    /// carries the new routine instead of a new handle being made.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, string? name, Routine? reuse)
    {
        Routine r;
        int frame = _rt.Time.FrameCount;
        if (reuse is not null && reuse.Owner == owner)
        {
            reuse.Stop();
            Retire(reuse);
            reuse.Reset(body, name, frame);
            r = reuse;
        }
        else
        {
            r = new Routine(owner, body, name) { StartFrame = frame };
        }
        if (owner._destroyed || !owner.IsActiveAndEnabled || owner._owner.IsTemplate)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner._owner.name}' is inactive");
            r.Stop();
            return r;
        }
        (owner._routines ??= new List<Routine>()).Add(r);
        if (!r.Listed)
        {
            r.Listed = true;
            _active.Add(r);
        }
        Step(r);
        return r;
    }

    // Bodies whose routine has ended go back to their pool at the end of a pass, when none of them is running.
    private readonly List<IReusableRoutineBody> _retired = new();

    private void Retire(Routine r)
    {
        if (r.Top is IReusableRoutineBody b) _retired.Add(b);
        if (r.Outer is { Count: > 0 } outer)
        {
            foreach (IEnumerator e in outer)
            {
                if (e is IReusableRoutineBody ob) _retired.Add(ob);
            }
            outer.Clear();
        }
        r.Top = Ended.Instance;
    }

    private sealed class Ended : IEnumerator
    {
        public static readonly Ended Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    /// <summary>The pass after the updates.</summary>
    public void ResumeFrame()
    {
        int frame = _rt.Time.FrameCount;
        double now = _rt.Time.Elapsed;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = _active[i];
            if (r.IsDone || r.StartFrame == frame) continue;
            switch (r.Wait)
            {
                case Routine.WaitKind.Frame:
                    break;
                case Routine.WaitKind.Seconds:
                    if (now + 1e-9 < r.ResumeAt) continue;
                    break;
                case Routine.WaitKind.Custom:
                    if (r.WaitOn!.KeepWaiting) continue;
                    break;
                case Routine.WaitKind.Other:
                    if (r.WaitRoutine is { IsDone: false }) continue;
                    break;
                default:
                    continue;
            }
            Step(r);
        }
        Compact();
    }

    /// <summary>The end-of-frame pass, after the late updates.</summary>
    public void ResumeEndOfFrame()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = _active[i];
            if (r.IsDone || r.Wait != Routine.WaitKind.EndOfFrame) continue;
            Step(r);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            Routine r = _active[i];
            if (!r.IsDone)
            {
                _active[w++] = r;
                continue;
            }
            r.Listed = false;
            Retire(r);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _retired.Count; i++) _retired[i].Release();
        _retired.Clear();
    }

    private void Step(Routine r)
    {
        Component owner = r.Owner;
        if (owner._destroyed || owner._owner._destroyed)
        {
            r.Finish();
            return;
        }
        int version = r.Version;
        while (true)
        {
            IEnumerator top = r.Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {owner.GetType().Name} '{owner._owner.name}'");
                r.Finish();
                return;
            }
            if (r.IsDone || r.Version != version) return; // stopped or restarted from inside its own step
            if (!more)
            {
                if (r.Outer is not { Count: > 0 } outer)
                {
                    r.Finish();
                    return;
                }
                r.Top = outer.Pop();
                continue; // the outer routine goes on at once
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.Seconds;
                    r.ResumeAt = _rt.Time.Elapsed + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case CustomYield c:
                    if (!c.KeepWaiting) continue;
                    r.Wait = Routine.WaitKind.Custom;
                    r.WaitOn = c;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = Routine.WaitKind.Other;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Top = nested;
                    continue;
                default:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
            }
        }
    }
}
