using System.Numerics;
using LittleWheels.Engine.Curves;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A polyline with a width profile along its length and a colour gradient (the hose, trails, guide lines).
/// Positions are world points unless <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    public bool useWorldSpace = true;
    public AnimationCurve widthCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float widthMultiplier = 0.1f;
    public Gradient colorGradient = new();
    /// <summary>Rounded joints and ends.</summary>
    public bool roundCaps = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_positions);
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public Color StartColor
    {
        get => colorGradient.Evaluate(0f);
        set => SetEnds(value, EndColor);
    }

    public Color EndColor
    {
        get => colorGradient.Evaluate(1f);
        set => SetEnds(StartColor, value);
    }

    // Start and end colours are written into a gradient of the line's own, made once, so fading a line every
    // frame allocates nothing and never edits a gradient that was shared in.
    [NonSerialized] private Gradient? _endsGradient;

    private void SetEnds(Color a, Color b)
    {
        _endsGradient ??= new Gradient();
        _endsGradient.mode = GradientMode.Blend;
        _endsGradient.SetTwoKeys(a, b);
        colorGradient = _endsGradient;
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Width at a fraction 0..1 of the way along the points.</summary>
    public float WidthAt(float t) => widthCurve.Evaluate(t) * widthMultiplier;

    /// <summary>Drops points that lie within <paramref name="tolerance"/> of the line through their neighbours.</summary>
    public void Simplify(float tolerance)
    {
        if (_count < 3) return;
        if (_keep is null || _keep.Length < _count) _keep = new bool[Math.Max(_count, _positions.Length)];
        bool[] keep = _keep;
        Array.Clear(keep, 0, _count);
        keep[0] = keep[_count - 1] = true;
        Stack<(int a, int b)> stack = _spans ??= new Stack<(int a, int b)>();
        stack.Clear();
        stack.Push((0, _count - 1));
        while (stack.Count > 0)
        {
            (int a, int b) = stack.Pop();
            float best = -1f;
            int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(_positions[i], _positions[a], _positions[b]);
                if (d > best)
                {
                    best = d;
                    at = i;
                }
            }
            if (at >= 0 && best > tolerance)
            {
                keep[at] = true;
                stack.Push((a, at));
                stack.Push((at, b));
            }
        }
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (keep[i]) _positions[w++] = _positions[i];
        }
        _count = w;
    }

    // Scratch of Simplify, kept so that a trail simplified while it is drawn allocates nothing.
    [NonSerialized] private bool[]? _keep;
    [NonSerialized] private Stack<(int a, int b)>? _spans;

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return Vector3.Distance(p, a);
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 mn = WorldPoint(0), mx = mn;
            for (int i = 1; i < _count; i++)
            {
                Vector3 p = WorldPoint(i);
                mn = Vector3.Min(mn, p);
                mx = Vector3.Max(mx, p);
            }
            return Bounds.FromMinMax(mn, mx);
        }
    }
}
