/*
 * Decides whether two colliders overlap and whether a point lies inside one, working from the
 * world shape stored on each Collider2D, so that data must be current before a call. Overlap picks
 * the method by shape: centre distance for two circles, CirclePolygon for a mixed pair, and
 * projections onto edge normals for two polygons. InsidePolygon serves both ContainsPoint and
 * CirclePolygon. In these exact tests a polygon with fewer than three vertices matches nothing.
 */
using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// Exact overlap tests on the world shapes of two colliders. Boxes and polygons are convex polygons
/// (separating axes); circles are centre and radius. Touching counts as overlapping, like the point test.
/// </summary>
internal static class ShapeTests
{
    public static bool BoundsOverlap(Collider2D a, Collider2D b) =>
        a._minX <= b._maxX && b._minX <= a._maxX && a._minY <= b._maxY && b._minY <= a._maxY;

    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a.IsCircle)
        {
            if (b.IsCircle)
            {
                float r = a._worldRadius + b._worldRadius;
                return Vector2.DistanceSquared(a._worldCenter, b._worldCenter) <= r * r;
            }
            return CirclePolygon(a._worldCenter, a._worldRadius, b);
        }
        if (b.IsCircle) return CirclePolygon(b._worldCenter, b._worldRadius, a);
        if (a._vertCount < 3 || b._vertCount < 3) return false;
        ReadOnlySpan<Vector2> pa = a._verts.AsSpan(0, a._vertCount), pb = b._verts.AsSpan(0, b._vertCount);
        // Both polygons must supply axes, because the only separating one may be an edge normal of
        // the second; a single gap proves them apart.
        return !HasSeparatingAxis(pa, pb, AxesOf(a)) && !HasSeparatingAxis(pb, pa, AxesOf(b));
    }

    // A box stays a parallelogram under any affine placement: its last two edges repeat the first two axes.
    private static int AxesOf(Collider2D c) => c is BoxCollider2D ? 2 : c._vertCount;

    public static bool ContainsPoint(Collider2D c, Vector2 p)
    {
        if (c.IsCircle) return Vector2.DistanceSquared(c._worldCenter, p) <= c._worldRadius * c._worldRadius;
        return c._vertCount >= 3 && InsidePolygon(c._verts.AsSpan(0, c._vertCount), c._area2, p);
    }

    // Any edge normal of `a` along which the projections of both polygons do not meet.
    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, int axes)
    {
        for (int i = 0; i < axes; i++)
        {
            Vector2 e = a[i] - a[i == 0 ? a.Length - 1 : i - 1];
            var n = new Vector2(-e.Y, e.X);
            if (n.X == 0f && n.Y == 0f) continue;
            Project(a, n, out float minA, out float maxA);
            Project(b, n, out float minB, out float maxB);
            // The strict comparisons make touching count as overlap: intervals 0..2 and 2..5 are
            // not separated.
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(pts[0], axis);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    private static bool InsidePolygon(ReadOnlySpan<Vector2> v, float area2, Vector2 p)
    {
        if (area2 == 0f || !float.IsFinite(area2)) return false; // no area, nothing inside
        // Lets one cross-product test serve both windings: with a negative area the inside lies to
        // the right of each edge, so the sign is flipped.
        float sign = area2 > 0f ? 1f : -1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            Vector2 e = v[i] - v[j];
            Vector2 d = p - v[j];
            if ((e.X * d.Y - e.Y * d.X) * sign < 0f) return false;
        }
        return true;
    }

    private static bool CirclePolygon(Vector2 c, float r, Collider2D poly)
    {
        if (poly._vertCount < 3) return false;
        ReadOnlySpan<Vector2> v = poly._verts.AsSpan(0, poly._vertCount);
        // Must be tested besides the edges, since a small circle deep inside a large polygon
        // reaches none of them.
        if (InsidePolygon(v, poly._area2, c)) return true;
        float r2 = r * r;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            if (SegmentDistanceSquared(c, v[j], v[i]) <= r2) return true;
        }
        return false;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: p (5,1), a (0,0), b (4,0) gives 20/16,
        // clamped to 1, so the squared distance is 2. A zero-length edge measures to a.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
