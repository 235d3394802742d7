namespace LittleWheels.Engine.Curves;

/// <summary>
/// Colour over 0..1 from colour keys and separate alpha keys, held at the end keys outside their range.
/// Without keys it is opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; assigning stores a sorted copy.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedCopy(value, static k => k.Time);
    }

    /// <summary>A copy of the alpha keys in time order; assigning stores a sorted copy.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedCopy(value, static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>Two colour keys and two alpha keys, from <paramref name="start"/> at 0 to <paramref name="end"/> at 1; reuses the key arrays when it can.</summary>
    public void SetTwoKeys(Color start, Color end)
    {
        if (_colorKeys.Length != 2) _colorKeys = new GradientColorKey[2];
        if (_alphaKeys.Length != 2) _alphaKeys = new GradientAlphaKey[2];
        _colorKeys[0] = new GradientColorKey(start.WithAlpha(1f), 0f);
        _colorKeys[1] = new GradientColorKey(end.WithAlpha(1f), 1f);
        _alphaKeys[0] = new GradientAlphaKey(start.A, 0f);
        _alphaKeys[1] = new GradientAlphaKey(end.A, 1f);
    }

    /// <summary>The colour keys in time order, without a copy.</summary>
    public ReadOnlySpan<GradientColorKey> ColorKeySpan => _colorKeys;

    /// <summary>
    /// Replaces the keys with copies of the given ones, which must be in time order; reuses the key arrays when
    /// the counts stay the same, so a gradient changed every frame allocates nothing.
    /// </summary>
    public void CopyKeysFrom(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (_colorKeys.Length != colors.Length) _colorKeys = new GradientColorKey[colors.Length];
        if (_alphaKeys.Length != alphas.Length) _alphaKeys = new GradientAlphaKey[alphas.Length];
        colors.CopyTo(_colorKeys);
        alphas.CopyTo(_alphaKeys);
    }

    public Color Evaluate(float time)
    {
        GradientColorKey[] ck = _colorKeys;
        Color rgb = Color.white;
        if (ck.Length > 0)
        {
            int i = 0;
            float f = 0f;
            if (float.IsNaN(time) || time <= ck[0].Time) i = 0;
            else if (time >= ck[^1].Time) i = ck.Length - 1;
            else
            {
                while (ck[i + 1].Time <= time) i++;
                f = Fraction(ck[i].Time, ck[i + 1].Time, time);
            }
            rgb = f <= 0f || mode == GradientMode.Fixed ? ck[i].Color : Color.LerpUnclamped(ck[i].Color, ck[i + 1].Color, f);
        }
        GradientAlphaKey[] ak = _alphaKeys;
        float a = 1f;
        if (ak.Length > 0)
        {
            int i = 0;
            float f = 0f;
            if (float.IsNaN(time) || time <= ak[0].Time) i = 0;
            else if (time >= ak[^1].Time) i = ak.Length - 1;
            else
            {
                while (ak[i + 1].Time <= time) i++;
                f = Fraction(ak[i].Time, ak[i + 1].Time, time);
            }
            a = f <= 0f || mode == GradientMode.Fixed ? ak[i].Alpha : ak[i].Alpha + (ak[i + 1].Alpha - ak[i].Alpha) * f;
        }
        return new Color(rgb.R, rgb.G, rgb.B, a);
    }

    private static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 0f;

    private static T[] SortedCopy<T>(T[]? keys, Func<T, float> timeOf)
    {
        if (keys is null || keys.Length == 0) return Array.Empty<T>();
        return keys.Select((k, i) => (k, i)).OrderBy(p => timeOf(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
