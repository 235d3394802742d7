using System.Numerics;

namespace LittleWheels.Engine.Splines;

/// <summary>
/// A path of cubic Bezier segments sharing their end points. Control points are kept in this object's local
/// space; points and directions come out in world space. Points 0, 3, 6, ... are joints, the others handles.
/// </summary>
public sealed class BezierSpline : Component
{
    private Vector3[] _points = { Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
    private BezierControlPointMode[] _modes = { BezierControlPointMode.Free, BezierControlPointMode.Free };
    [NonSerialized] private Vector3[]? _sparePoints;
    [NonSerialized] private BezierControlPointMode[]? _spareModes;

    public int ControlPointCount => _points.Length;

    /// <summary>Number of cubic segments (0 after a reset to one point).</summary>
    public int SegmentCount => (_points.Length - 1) / 3;

    /// <summary>The first control point in world space.</summary>
    public Vector3 FirstPoint => Transform.TransformPoint(_points[0]);

    public Vector3 GetControlPoint(int index) => _points[index];

    /// <summary>
    /// Moves a control point (local space). Moving a joint carries its handles along; the joint's mode then
    /// adjusts the handle on the other side.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (index % 3 == 0)
        {
            Vector3 delta = point - _points[index];
            if (index > 0) _points[index - 1] += delta;
            if (index + 1 < _points.Length) _points[index + 1] += delta;
        }
        _points[index] = point;
        EnforceMode(index);
    }

    public BezierControlPointMode GetControlPointMode(int index) => _modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        _modes[(index + 1) / 3] = mode;
        EnforceMode(index);
    }

    /// <summary>Replaces the whole path: 3n + 1 points in local space, every joint in the given mode.</summary>
    public void SetControlPoints(IReadOnlyList<Vector3> points, BezierControlPointMode mode = BezierControlPointMode.Free)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0 || (points.Count - 1) % 3 != 0)
        {
            Log.Error($"A spline needs 3n + 1 control points, got {points.Count}; kept the old path");
            return;
        }
        _points = points.ToArray();
        _modes = new BezierControlPointMode[SegmentCount + 1];
        Array.Fill(_modes, mode);
    }

    /// <summary>Leaves a single joint at <paramref name="point"/> (local space), with no segments.</summary>
    public void Reset(Vector3 point, BezierControlPointMode mode = BezierControlPointMode.Free)
    {
        Resize(ref _points, ref _sparePoints, 1);
        _points[0] = point;
        Resize(ref _modes, ref _spareModes, 1);
        _modes[0] = mode;
    }

    // A path rebuilt every frame (a hose following its tool) goes back and forth between two lengths: the array
    // of the other length is kept and swapped in, instead of a new one each time.
    private static void Resize<T>(ref T[] current, ref T[]? spare, int length)
    {
        if (current.Length == length) return;
        if (spare is not null && spare.Length == length)
        {
            Array.Copy(current, spare, Math.Min(current.Length, length));
            (current, spare) = (spare, current);
            return;
        }
        T[] old = current;
        Array.Resize(ref current, length);
        spare = old;
    }

    /// <summary>
    /// Adds a segment from the current last point to <paramref name="endPoint"/> (local space). The two new
    /// handles sit on the straight line, at <paramref name="appendParameter"/> of the way from each end.
    /// </summary>
    public void AddSegment(Vector3 endPoint, float appendParameter = 1f / 3f)
    {
        int last = _points.Length - 1;
        Vector3 from = _points[last];
        Vector3 step = endPoint - from;
        Resize(ref _points, ref _sparePoints, _points.Length + 3);
        _points[last + 1] = from + step * appendParameter;
        _points[last + 2] = endPoint - step * appendParameter;
        _points[last + 3] = endPoint;
        Resize(ref _modes, ref _spareModes, _modes.Length + 1);
        _modes[^1] = _modes[^2];
        // The old end is now an inner joint: let its mode shape the new handle from the old one.
        if (last > 0) EnforceMode(last - 1);
    }

    /// <summary>World point at <paramref name="t"/>: 0 is the first control point, 1 the last; t is clamped.</summary>
    public Vector3 GetPoint(float t)
    {
        if (_points.Length < 4) return Transform.TransformPoint(_points[0]);
        int i = Locate(ref t);
        return Transform.TransformPoint(Bezier.Point(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t));
    }

    /// <summary>World velocity (derivative with respect to the segment's own parameter).</summary>
    public Vector3 GetVelocity(float t)
    {
        if (_points.Length < 4) return Vector3.Zero;
        int i = Locate(ref t);
        Vector3 v = Bezier.Velocity(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t);
        return Vector3.TransformNormal(v, Transform.LocalToWorldMatrix);
    }

    /// <summary>Unit world direction of travel at <paramref name="t"/>; zero where the path does not move.</summary>
    public Vector3 GetDirection(float t)
    {
        Vector3 v = GetVelocity(t);
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }

    // Segment start index for a global t, leaving the segment's own t in place.
    private int Locate(ref float t)
    {
        int segments = SegmentCount;
        if (float.IsNaN(t) || t <= 0f)
        {
            t = 0f;
            return 0;
        }
        if (t >= 1f)
        {
            t = 1f;
            return _points.Length - 4;
        }
        t *= segments;
        int s = Math.Min((int)t, segments - 1);
        t -= s;
        return s * 3;
    }

    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        BezierControlPointMode mode = _modes[modeIndex];
        // End joints have a handle on one side only.
        if (mode == BezierControlPointMode.Free || modeIndex == 0 || modeIndex == _modes.Length - 1) return;
        int joint = modeIndex * 3;
        int fixedIndex, movedIndex;
        if (index <= joint)
        {
            fixedIndex = joint - 1;
            movedIndex = joint + 1;
        }
        else
        {
            fixedIndex = joint + 1;
            movedIndex = joint - 1;
        }
        Vector3 centre = _points[joint];
        Vector3 away = centre - _points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            float len = away.Length();
            away = len > 1e-12f ? away / len * Vector3.Distance(centre, _points[movedIndex]) : Vector3.Zero;
        }
        _points[movedIndex] = centre + away;
    }
}
