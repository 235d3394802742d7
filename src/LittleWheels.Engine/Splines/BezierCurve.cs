using System.Numerics;

namespace LittleWheels.Engine.Splines;

/// <summary>One cubic Bezier curve with four control points in this object's local space.</summary>
public sealed class BezierCurve : Component
{
    public Vector3[] points = { Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };

    /// <summary>World point at <paramref name="t"/> (clamped to 0..1).</summary>
    public Vector3 GetPoint(float t)
    {
        if (points is null || points.Length < 4)
        {
            return Transform.TransformPoint(points is { Length: > 0 } ? points[0] : Vector3.Zero);
        }
        t = float.IsNaN(t) ? 0f : Mathf.Clamp01(t);
        return Transform.TransformPoint(Bezier.Point(points[0], points[1], points[2], points[3], t));
    }

    /// <summary>Unit world direction of travel at <paramref name="t"/>; zero where the curve does not move.</summary>
    public Vector3 GetDirection(float t)
    {
        if (points is null || points.Length < 4) return Vector3.Zero;
        t = float.IsNaN(t) ? 0f : Mathf.Clamp01(t);
        Vector3 v = Vector3.TransformNormal(Bezier.Velocity(points[0], points[1], points[2], points[3], t),
            Transform.LocalToWorldMatrix);
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
