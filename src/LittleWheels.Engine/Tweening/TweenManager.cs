namespace LittleWheels.Engine.Tweening;

/// <summary>
/// Every running tween of one runtime, advanced once per frame after the timed routines. Tweens made during
/// the pass (in a callback) first run in the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new(256);

    // Ended tweens that nobody holds, ready to be handed out again; a bounce makes four every half second.
    private readonly Stack<Tween> _spare = new();
    private const int MaxSpare = 256;

    internal Tween Rent() => _spare.Count > 0 ? _spare.Pop() : new Tween();

    /// <summary>Top-level tweens and sequences still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                if (_active[i].IsActive && _active[i]._parent is null) n++;
            }
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t._createdAt = Now;
        _active.Add(t);
    }

    private static double Now => Runtime.CurrentOrNull?.Time.Elapsed ?? 0.0;

    public void Update(float deltaTime)
    {
        List<Tween> list = _active;
        double now = Now;
        int count = list.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Tween t = list[i];
            bool keep;
            try
            {
                keep = t.Tick(deltaTime, now);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween update");
                t.MarkEnded(killed: true);
                keep = false;
            }
            if (keep) list[kept++] = t;
            else if (t._pooled && t._parent is null && t is not Sequence && _spare.Count < MaxSpare)
            {
                t.Clear();
                _spare.Push(t);
            }
        }
        // Slide the tweens added during the pass down behind the survivors, keeping creation order.
        int added = list.Count - count;
        for (int i = 0; i < added; i++) list[kept + i] = list[count + i];
        int end = kept + added;
        if (end < list.Count) list.RemoveRange(end, list.Count - end);
    }

    /// <summary>Kills every tween running now; their values stay where they stand and no completion runs.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            Tween t = _active[i];
            if (t._parent is null && t.IsActive) t.MarkEnded(killed: true);
        }
    }

    /// <summary>Kills the tweens of <paramref name="target"/>, also inside sequences; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        // Completion callbacks may add tweens; only those running now are considered.
        int count = _active.Count;
        for (int i = 0; i < count; i++) n += KillIn(_active[i], target, complete);
        return n;
    }

    private static int KillIn(Tween t, object target, bool complete)
    {
        if (!t.IsActive) return 0;
        if (Matches(t, target))
        {
            t.Kill(complete);
            return 1;
        }
        if (t is not Sequence s) return 0;
        int n = 0;
        IReadOnlyList<Tween> kids = s.Children;
        for (int i = 0; i < kids.Count; i++) n += KillIn(kids[i], target, complete);
        return n;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _active.Count; i++)
        {
            if (RunsOn(_active[i], target)) return true;
        }
        return false;
    }

    private static bool RunsOn(Tween t, object target)
    {
        if (!t.IsActive) return false;
        if (Matches(t, target)) return true;
        if (t is not Sequence s) return false;
        IReadOnlyList<Tween> kids = s.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (RunsOn(kids[i], target)) return true;
        }
        return false;
    }

    // An object stands for the transform and components it carries.
    private static bool Matches(Tween t, object target) =>
        t._target is { } own && (ReferenceEquals(own, target) ||
                                 (target is SceneObject so && own is Component c && c.GameObject == so));
}
