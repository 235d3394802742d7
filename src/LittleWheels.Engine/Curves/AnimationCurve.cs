namespace LittleWheels.Engine.Curves;

/// <summary>
/// A value over time through keyframes, cubic Hermite between keys, held at the first and last value outside
/// the keys. An infinite tangent holds the left key's value up to the next key (a step).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>A copy of the keys in time order; assigning stores a sorted copy.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>An independent copy; later edits to either leave the other unchanged.</summary>
    public AnimationCurve Copy() => new() { _keys = (Keyframe[])_keys.Clone() };

    /// <summary>Takes the keys of <paramref name="other"/>, reusing this curve's key array when the counts match.</summary>
    public void CopyFrom(AnimationCurve other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        if (_keys.Length != other._keys.Length) _keys = new Keyframe[other._keys.Length];
        other._keys.CopyTo(_keys, 0);
    }

    /// <summary>Multiplies every key's value and slopes by <paramref name="factor"/> in place: the same shape, scaled.</summary>
    public void ScaleValues(float factor)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            Keyframe k = _keys[i];
            _keys[i] = k with { Value = k.Value * factor, InTangent = k.InTangent * factor, OutTangent = k.OutTangent * factor };
        }
    }

    /// <summary>Moves every key by <paramref name="by"/> in time, in place (their order stays).</summary>
    public void ShiftTimes(float by)
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i] = _keys[i] with { Time = _keys[i].Time + by };
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys);
        int i = 0;
        while (i < list.Count && list[i].Time <= key.Time) i++;
        list.Insert(i, key);
        _keys = list.ToArray();
        return i;
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        Keyframe a = k[lo], b = k[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>A straight line between two points, held outside them.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Starts and ends flat (a smoothstep between the two points).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return Array.Empty<Keyframe>();
        // OrderBy is stable, so keys that share a time keep their given order.
        return keys.OrderBy(static k => k.Time).ToArray();
    }
}
