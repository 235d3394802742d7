namespace LittleWheels.Engine.Curves;

public record struct GradientColorKey(Color color, float time);

public record struct GradientAlphaKey(float alpha, float time);

public enum GradientMode
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend,
    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}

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
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedCopy(value, static k => k.time);
    }

    /// <summary>A copy of the alpha keys in time order; assigning stores a sorted copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedCopy(value, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Gradient Copy() => new()
    {
        _colorKeys = (GradientColorKey[])_colorKeys.Clone(),
        _alphaKeys = (GradientAlphaKey[])_alphaKeys.Clone(),
        mode = mode,
    };

    public Color Evaluate(float time)
    {
        GradientColorKey[] ck = _colorKeys;
        Color rgb = Color.white;
        if (ck.Length > 0)
        {
            int i = 0;
            float f = 0f;
            if (float.IsNaN(time) || time <= ck[0].time) i = 0;
            else if (time >= ck[^1].time) i = ck.Length - 1;
            else
            {
                while (ck[i + 1].time <= time) i++;
                f = Fraction(ck[i].time, ck[i + 1].time, time);
            }
            rgb = f <= 0f || mode == GradientMode.Fixed ? ck[i].color : Color.LerpUnclamped(ck[i].color, ck[i + 1].color, f);
        }
        GradientAlphaKey[] ak = _alphaKeys;
        float a = 1f;
        if (ak.Length > 0)
        {
            int i = 0;
            float f = 0f;
            if (float.IsNaN(time) || time <= ak[0].time) i = 0;
            else if (time >= ak[^1].time) i = ak.Length - 1;
            else
            {
                while (ak[i + 1].time <= time) i++;
                f = Fraction(ak[i].time, ak[i + 1].time, time);
            }
            a = f <= 0f || mode == GradientMode.Fixed ? ak[i].alpha : ak[i].alpha + (ak[i + 1].alpha - ak[i].alpha) * f;
        }
        return new Color(rgb.r, rgb.g, rgb.b, a);
    }

    private static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 0f;

    private static T[] SortedCopy<T>(T[]? keys, Func<T, float> timeOf)
    {
        if (keys is null || keys.Length == 0) return Array.Empty<T>();
        return keys.Select((k, i) => (k, i)).OrderBy(p => timeOf(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
