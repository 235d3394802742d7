using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// A polygon given by points in local space (offset added). Contacts and point tests use the convex hull of
/// the points, so a concave outline behaves like its hull. Fewer than three distinct points make a shape that
/// contains no point and touches nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    [NonSerialized] private Vector2[]? _hull;
    [NonSerialized] private Vector2[] _local = Array.Empty<Vector2>();

    internal override bool IsCircle => false;

    /// <summary>A copy of the local points; assign a new array to change the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            _hull = null;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(in Matrix4x4 world, Vector3 lossyScale)
    {
        _hull ??= ConvexHull(_points);
        if (_local.Length != _hull.Length) _local = new Vector2[_hull.Length];
        Vector2 o = Offset;
        for (int i = 0; i < _hull.Length; i++) _local[i] = _hull[i] + o;
        SetPolygon(_local.Length >= 3 ? _local : ReadOnlySpan<Vector2>.Empty, world);
        if (_local.Length < 3)
        {
            // A degenerate outline: bounds at the object, no area.
            _minX = _maxX = world.M41;
            _minY = _maxY = world.M42;
        }
    }

    /// <summary>Convex hull, counter-clockwise, collinear points dropped (monotone chain).</summary>
    internal static Vector2[] ConvexHull(Vector2[] input)
    {
        var pts = new List<Vector2>(input.Length);
        foreach (Vector2 p in input)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) pts.Add(p);
        }
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (pts.Count < 3) return Array.Empty<Vector2>();
        var hull = new Vector2[pts.Count * 2];
        int k = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        k--; // the last point repeats the first
        if (k < 3) return Array.Empty<Vector2>();
        Array.Resize(ref hull, k);
        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
