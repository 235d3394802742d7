using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Visuals;

/// <summary>Draws a spline as a fixed polyline of <see cref="PointNumber"/> points (a cable, a road edge, a belt outline).</summary>
public class StaticLineRenderer : Component
{
    public BezierSpline? Spline;
    public LineRenderer? Line;
    public int PointNumber = 64;
    public bool IsUpdating;
    private Vector3[] _points = Array.Empty<Vector3>();

    protected override void Awake()
    {
        Line ??= GetComponent<LineRenderer>();
        _points = new Vector3[Math.Max(0, PointNumber)];
    }

    protected override void Update()
    {
        if (IsUpdating) Draw();
    }

    /// <summary>Samples the spline into the line: evenly in t, the last point at exactly the end.</summary>
    public void Draw()
    {
        if (Spline is null || Line is null) return;
        int n = PointNumber;
        if (n < 1)
        {
            Line.PositionCount = 0;
            return;
        }
        // A changed count makes the array again, as an edit of the setting would.
        if (_points.Length != n) _points = new Vector3[n];
        for (int i = 0; i < n - 1; i++) _points[i] = Spline.GetPoint(i / (float)(n - 1));
        _points[n - 1] = Spline.GetPoint(1f);
        Line.SetPositions(_points);
    }
}
