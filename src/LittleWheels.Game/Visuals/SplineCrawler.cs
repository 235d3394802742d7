using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Visuals;

/// <summary>Drives its object along a spline in world space, optionally turned to face the way it goes.</summary>
public class SplineCrawler : Component
{
    public enum SplineWalkerMode
    {
        Once = 0,
        Loop = 1,
    }

    public BezierSpline? spline;
    public bool LookForward;
    public float duration = 1f;
    public SplineWalkerMode mode = SplineWalkerMode.Once;
    public float progress;
    public bool goingForward = true;

    public void Reset() => progress = 0f;

    protected override void Update()
    {
        if (spline is null || progress > 1f) return;
        progress += Time.DeltaTime / duration;
        if (progress > 1f) progress = mode == SplineWalkerMode.Loop ? progress - 1f : 1f;
        Transform.Position = spline.GetPoint(progress);
        if (!LookForward) return;
        Vector3 d = spline.GetDirection(progress);
        // Where the path stands still (a cusp) there is no way to face; keep the last heading.
        if (d.X == 0f && d.Y == 0f) return;
        Transform.Rotation = Rotation.AboutZ(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
    }
}
