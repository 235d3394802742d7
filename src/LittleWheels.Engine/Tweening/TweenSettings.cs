namespace LittleWheels.Engine.Tweening;

/// <summary>Fluent settings for tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all; -1 loops without end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween._loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Waits this long before starting; the start value is taken when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween._delay = Tween.SafeDuration(seconds);
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween._relative = relative;
        return tween;
    }

    /// <summary>
    /// Promises that the caller keeps no handle to this tween after setting it up: once it has ended (completed,
    /// killed, or its target gone) the same object may come back from a later tween call, so a fire-and-forget
    /// tween made again and again (a bounce) costs nothing new. Not for a tween put into a sequence.
    /// </summary>
    public static T Pooled<T>(this T tween) where T : Tween
    {
        tween._pooled = true;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end; never when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Runs after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }
}
