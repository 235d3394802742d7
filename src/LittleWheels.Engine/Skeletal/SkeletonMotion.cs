namespace LittleWheels.Engine.Skeletal;

/// <summary>One property of one named part going from a value to another over a duration, round after round.</summary>
[Serializable]
public sealed class SkeletonMotion
{
    /// <summary>Name of the part object (any depth under the animation's object).</summary>
    public string part = "";
    public SkeletonProperty property;
    public float from;
    public float to;
    public float duration = 1f;
    /// <summary>Goes back from <see cref="to"/> to <see cref="from"/> instead of jumping back.</summary>
    public bool pingPong;

    public SkeletonMotion() { }

    public SkeletonMotion(string part, SkeletonProperty property, float from, float to, float duration, bool pingPong = false)
    {
        this.part = part;
        this.property = property;
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.pingPong = pingPong;
    }

    /// <summary>Value at <paramref name="time"/> seconds into the animation.</summary>
    public float ValueAt(float time, bool loop)
    {
        if (duration <= 0f) return pingPong ? from : to;
        float phase = time / duration;
        float u;
        if (pingPong) u = loop ? Mathf.PingPong(phase, 1f) : (phase >= 2f ? 0f : Mathf.PingPong(phase, 1f));
        else if (loop) u = phase - MathF.Floor(phase);
        else u = Mathf.Clamp01(phase);
        return from + (to - from) * u;
    }

    /// <summary>Reads a property name as written in vehicle templates ("rotation", "x", "y", "scaleX", "scaleY").</summary>
    public static bool TryParseProperty(string? text, out SkeletonProperty property)
    {
        switch (text)
        {
            case "rotation": property = SkeletonProperty.Rotation; return true;
            case "x": property = SkeletonProperty.X; return true;
            case "y": property = SkeletonProperty.Y; return true;
            case "scaleX": property = SkeletonProperty.ScaleX; return true;
            case "scaleY": property = SkeletonProperty.ScaleY; return true;
            default: property = default; return false;
        }
    }
}
