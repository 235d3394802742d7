#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Interaction;

/// <summary>A hose drawn as one cubic curve from a fixed anchor to the moving tool, with a pulse that can run along it.</summary>
public class HoseRenderer : Component
{
    public LineRenderer? _line;
    public BezierSpline? _spline;
    public int _pointsNum = 50;
    public Transform? _startPoint;
    public Transform? _startAnchorPoint;
    public Transform? _endPoint;
    public Transform? _endAnchorPoint;
    private AnimationCurve? _ogWidthCurve;
    private bool _active;
    private Routine? _pumpCor;

    public void SetState(bool active) => throw new NotImplementedException();

    public void UpdateLine()
    {
        RegeneratePath();
        RenderPath();
    }

    public void RegeneratePath() => throw new NotImplementedException();

    public void RenderPath() => throw new NotImplementedException();

    public void AnimatePump(float duration) => throw new NotImplementedException();
}
