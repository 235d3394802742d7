namespace LittleWheels.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Each child takes its start value when the timeline first reaches
/// it, so a tween appended after another on the same property starts where the first one ended. Build the
/// sequence in the call that creates it; children must not have run on their own yet.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private float _lastAppendAt;
    private int _leg = -1;

    internal Sequence()
    {
        _kind = TweenKind.Sequence;
        _ease = Ease.Linear;
    }

    /// <summary>Children in the order they were added.</summary>
    public IReadOnlyList<Tween> Children => _children;

    /// <summary>Puts <paramref name="tween"/> at the end of the timeline (after everything added so far).</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastAppendAt = _duration;
        Place(tween, _duration);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended or joined one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Place(tween, _lastAppendAt);
        return this;
    }

    /// <summary>Leaves a gap at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        _duration += SafeDuration(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/> (playing forwards).</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit()) return this;
        var c = new Tween { _kind = TweenKind.Callback, _onComplete = callback, _parent = this };
        Place(c, Math.Max(0f, atTime));
        return this;
    }

    private bool CanEdit()
    {
        if (_ticking || !IsActive)
        {
            Log.Warning("A sequence can only be built before it first runs");
            return false;
        }
        return true;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return false;
        if (tween == this || tween._parent is not null || tween._ticking || !tween.IsActive)
        {
            Log.Warning("Only a fresh tween that belongs to no sequence can be added to one");
            return false;
        }
        if (tween._loops < 0)
        {
            Log.Warning("An endless loop inside a sequence plays one round");
            tween._loops = 1;
        }
        tween._parent = this;
        return true;
    }

    private void Place(Tween tween, float at)
    {
        tween._seqStart = at;
        _children.Add(tween);
        _duration = Math.Max(_duration, at + tween.FullLength);
    }

    internal override void Begin() => _started = true;

    internal override void ApplyProgress(int leg, float position)
    {
        bool backwards = _loopType == LoopType.Yoyo && (leg & 1) == 1;
        if (leg != _leg)
        {
            if (_leg >= 0)
            {
                // Close the round that just ended, then rewind for a restart.
                bool wasBackwards = _loopType == LoopType.Yoyo && (_leg & 1) == 1;
                GoTo(wasBackwards ? 0f : _duration, !wasBackwards);
                if (_loopType == LoopType.Restart) GoTo(0f, forwards: false);
                for (int i = 0; i < _children.Count; i++) _children[i]._seqDone = false;
            }
            _leg = leg;
        }
        float t = _duration > 0f ? position / _duration : 1f;
        if (backwards) t = 1f - t;
        GoTo(EaseFunctions.Evaluate(_ease, t) * _duration, !backwards);
    }

    /// <summary>
    /// Moves the timeline to <paramref name="time"/>. Children are visited in order when playing forwards and
    /// in reverse when playing backwards, so that later children win where they overlap in the direction of
    /// play. Callbacks and completions run only forwards.
    /// </summary>
    private void GoTo(float time, bool forwards)
    {
        List<Tween> kids = _children;
        if (forwards)
        {
            for (int i = 0; i < kids.Count && IsActive; i++) Visit(kids[i], time, true);
        }
        else
        {
            for (int i = kids.Count - 1; i >= 0 && IsActive; i--) Visit(kids[i], time, false);
        }
    }

    private static void Visit(Tween c, float time, bool forwards)
    {
        if (!c.IsActive) return;
        if (!c._seqTouched && (!forwards || time < c._seqStart)) return;
        float length = c.FullLength;
        float raw = time - c._seqStart;
        float local = Math.Clamp(raw, 0f, length);
        // A child that is due to finish in this round is visited even when its local time has not changed
        // (a callback after a restart).
        bool due = forwards && raw >= length && !c._seqDone;
        if (c._seqTouched && local == c._seqLocal && !due) return;
        if (c.TargetGone)
        {
            c.MarkEnded(killed: true);
            return;
        }
        c._seqTouched = true;
        c._seqLocal = local;

        float p = local - c._delay;
        if (p < 0f)
        {
            if (!c._started) return;
            p = 0f;
        }
        if (!c._started) c.Begin();
        int rounds = Math.Max(c._loops, 1);
        int leg;
        float pos;
        if (c._duration <= 0f)
        {
            leg = rounds - 1;
            pos = 0f;
        }
        else
        {
            leg = (int)(p / c._duration);
            if (leg >= rounds)
            {
                leg = rounds - 1;
                pos = c._duration;
            }
            else
            {
                pos = p - leg * c._duration;
            }
        }
        c.ApplyProgress(leg, pos);
        InvokeSafe(c._onUpdate);
        if (due)
        {
            c._seqDone = true;
            InvokeSafe(c._onComplete);
        }
    }

    internal override void MarkEnded(bool killed)
    {
        base.MarkEnded(killed);
        for (int i = 0; i < _children.Count; i++)
        {
            Tween c = _children[i];
            if (c._killed) continue;
            c.MarkEnded(killed);
        }
    }
}
