/*
 * Advances a progress value by frame time over duration and places the object, in local space, at
 * that point of the spline. The mode decides what happens when progress passes 1; progress runs on
 * even while no spline is set.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Visuals;

/// <summary>Carries its object along a spline once, round and round, or back and forth (clouds, birds, balloons).</summary>
public class PathFollower : Component
{
    public enum SplineWalkerMode
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    public BezierSpline? spline;
    public float duration = 1f;
    public float progress;
    public SplineWalkerMode mode = SplineWalkerMode.Once;
    public bool goingForward = true;

    protected override void Update()
    {
        float step = Time.DeltaTime / duration;
        if (goingForward)
        {
            progress += step;
            if (progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Loop:
                        // Keeps the overshoot, so the lap has no hitch: 1.05 becomes 0.05.
                        progress -= 1f;
                        break;
                    case SplineWalkerMode.PingPong:
                        // Reflects the overshoot back off the end: 1.05 becomes 0.95, now heading
                        // backwards.
                        progress = 2f - progress;
                        goingForward = false;
                        break;
                    default:
                        progress = 1f;
                        break;
                }
            }
        }
        else
        {
            progress -= step;
            if (progress < 0f)
            {
                // The same reflection at the start: -0.03 becomes 0.03.
                progress = -progress;
                goingForward = true;
            }
        }
        if (spline is not null) Transform.LocalPosition = spline.GetPoint(progress);
    }
}
