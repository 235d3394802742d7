using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Interaction;

/// <summary>A hose drawn as one cubic curve from a fixed anchor to the moving tool, with a pulse that can run along it.</summary>
public class HoseRenderer : Component
{
    internal LineRenderer? _line;
    internal BezierSpline? _spline;
    internal int _pointsNum = 50;
    internal Transform? _startPoint;
    internal Transform? _startAnchorPoint;
    internal Transform? _endPoint;
    internal Transform? _endAnchorPoint;
    private AnimationCurve? _ogWidthCurve;
    private bool _active;
    private Routine? _pumpCor;

    // Reused between redraws so that a moving tool costs no garbage.
    [NonSerialized] private Vector3[]? _vertices;

    protected override void Awake()
    {
        _line ??= GetComponent<LineRenderer>();
        _spline ??= GetComponent<BezierSpline>();
        if (_line is not null)
        {
            _line.Enabled = false;
            _ogWidthCurve = _line.widthCurve.Copy();
        }
    }

    protected override void Update()
    {
        if (!_active || _endPoint is null || !_endPoint.hasChanged) return;
        if (_line is not null) _line.Enabled = true;
        UpdateLine();
        _endPoint.hasChanged = false;
    }

    public void SetState(bool active)
    {
        _active = active;
        if (_line is not null) _line.Enabled = active;
    }

    public void UpdateLine()
    {
        RegeneratePath();
        RenderPath();
    }

    /// <summary>One cubic segment: start, start anchor, end anchor, end.</summary>
    public void RegeneratePath()
    {
        if (_spline is null || _startPoint is null || _endPoint is null) return;
        Transform frame = _spline.Transform;
        _spline.Reset(frame.InverseTransformPoint(_startPoint.Position), BezierControlPointMode.Free);
        _spline.AddSegment(frame.InverseTransformPoint(_endPoint.Position), 0.25f);
        if (_startAnchorPoint is not null) _spline.SetControlPoint(1, frame.InverseTransformPoint(_startAnchorPoint.Position));
        if (_endAnchorPoint is not null)
        {
            _spline.SetControlPoint(_spline.ControlPointCount - 2, frame.InverseTransformPoint(_endAnchorPoint.Position));
        }
    }

    public void RenderPath()
    {
        if (_line is null || _spline is null || _pointsNum < 1) return;
        int count = _pointsNum + 1;
        if (_vertices is null || _vertices.Length != count) _vertices = new Vector3[count];
        for (int i = 0; i < _pointsNum; i++) _vertices[i] = _spline.GetPoint(i / (float)_pointsNum);
        _vertices[_pointsNum] = _spline.GetPoint(1f);
        _line.PositionCount = count;
        _line.SetPositions(_vertices);
    }

    /// <summary>Slides the rest width profile one hose length along, from the start towards the tool.</summary>
    public void AnimatePump(float duration)
    {
        StopCoroutine(_pumpCor);
        _pumpCor = null;
        if (_line is null || _ogWidthCurve is null) return;
        _line.widthCurve = _ogWidthCurve.Copy();
        AnimationCurve rest = _ogWidthCurve;
        _pumpCor = StartCoroutine(CorCol.LerpValue01(duration, t =>
        {
            // In place: this runs every frame of a pump.
            AnimationCurve width = _line.widthCurve;
            width.CopyFrom(rest);
            width.ShiftTimes(Mathf.Clamp01(t));
        }, null));
    }
}
