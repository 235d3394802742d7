using LittleWheels.Engine;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Visuals;

/// <summary>Moves its object once along a single Bezier curve and says when it has arrived.</summary>
public class CurveFollower : Component
{
    public BezierCurve? curve;
    public float duration = 1f;
    public bool finished;
    private float progress;

    protected override void Update()
    {
        if (curve is null) return;
        if (progress < 1f)
        {
            progress += Time.DeltaTime / duration;
            Transform.LocalPosition = curve.GetPoint(progress);
        }
        else
        {
            finished = true;
        }
    }
}
