/*
 * Turns a tween's linear progress into eased progress. Tween.ApplyProgress and
 * Sequence.ApplyProgress pass elapsed time divided by duration to Evaluate, which clamps it and
 * picks the curve, leaning on the private helpers for the power, back, elastic and bounce
 * families. Most Out curves are the In curve mirrored as 1 - f(1 - t), and the InOut curves run
 * two half-size copies that meet at 0.5. Back and elastic results leave 0..1 on the way, so the
 * value being blended overshoots its end points.
 */
namespace LittleWheels.Engine.Tweening;

/// <summary>The classic easing equations on normalised time: every ease maps 0 to 0 and 1 to 1.</summary>
public static class EaseFunctions
{
    public const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticPeriodInOut = 0.45f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Eased progress for <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails every comparison, so without its own test it would pass both clamps and reach
        // the target.
        if (float.IsNaN(t) || t <= 0f) t = 0f;
        else if (t >= 1f) t = 1f;

        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - Pow(1f - t, 2);
            case Ease.InOutQuad: return InOutPower(t, 2);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            // The exponential curves never reach their ends on their own; pin them.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            // Unpinned, t = 0 would give 0.5 * 2^-10, about 0.0005, instead of 0.
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t);

            // The clamp above keeps t * t at or below 1; a larger t would make the root NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (1f + MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)));

            case Ease.InElastic: return ElasticIn(t, ElasticPeriod);
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, ElasticPeriod);
            // Each half runs a whole elastic curve in half the time, with the longer period.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * ElasticIn(2f * t, ElasticPeriodInOut)
                    : 1f - 0.5f * ElasticIn(2f - 2f * t, ElasticPeriodInOut);

            case Ease.InBack: return BackIn(t, BackOvershoot);
            case Ease.OutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case Ease.InOutBack:
            {
                // The in-out form uses a larger overshoot so each half overshoots as far as the plain form.
                const float s = BackOvershoot * 1.525f;
                // With s near 2.59 BackIn dips to about -0.2, which halving brings to -0.1, the
                // dip of plain InBack.
                return t < 0.5f ? 0.5f * BackIn(2f * t, s) : 1f - 0.5f * BackIn(2f - 2f * t, s);
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * (1f + BounceOut(2f * t - 1f));

            // A value outside the enum, such as one from authored data, plays as linear.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; any smaller n returns x.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// For n = 2, t = 0.25 gives 0.5 * 0.25 = 0.125 and t = 0.75 gives the mirrored 0.875.
    /// </summary>
    private static float InOutPower(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    /// <summary>
    /// Negative until t = s / (s + 1), about 0.63 for the default overshoot, then climbs to 1.
    /// </summary>
    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // Amplitude 1: a decaying sine that is exactly 0 at t = 0 and exactly 1 at t = 1.
    private static float ElasticIn(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        float u = t - 1f;
        // A quarter period of shift puts the sine at its peak when u = 0, so the curve arrives at
        // 1.
        float phase = period / 4f;
        return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - phase) * (2f * MathF.PI) / period);
    }

    // Four parabolic arcs, each lower than the one before, the last touching 1 at t = 1.
    private static float BounceOut(float t)
    {
        // k equals w * w, so the first arc reaches 1 exactly at t = 1 / w, where the next begins.
        const float k = 7.5625f;
        const float w = 2.75f;
        if (t < 1f / w) return k * t * t;
        if (t < 2f / w)
        {
            // Centres the arc on its low point: at t = 1.5 / w the result is 0.75, and at both
            // edges 0.25 + 0.75 = 1.
            t -= 1.5f / w;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / w)
        {
            t -= 2.25f / w;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
