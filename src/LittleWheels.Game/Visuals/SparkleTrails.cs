using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Visuals;

/// <summary>
/// Sends trails swirling out of a minigame button as the game starts. The trails ride with the camera and draw
/// their points relative to it, so they stay on screen while it climbs to the stage; each path is a shape around
/// the origin that is moved to the pressed button.
/// </summary>
public class SparkleTrails : Component
{
    public MainCanvas? Menu;
    public BezierLineRenderer[] Trails = Array.Empty<BezierLineRenderer>();
    /// <summary>Each trail's path, drawn around (0, 0); a burst moves it to the button.</summary>
    public Vector3[][] Shapes = Array.Empty<Vector3[]>();
    /// <summary>How long the trails stay before they are put away.</summary>
    public float ShowTime = 2f;
    private float _hideIn;

    [NonSerialized] private Vector3[]? _scratch;

    /// <summary>Bound to a minigame button after the load: bursts only when the minigame really started.</summary>
    public void Burst(Transform button)
    {
        if (Menu is not null && !Menu.CurrentMinigame.Alive()) return;
        Camera? cam = Camera.Main;
        if (cam is null || button is null) return;
        Vector3 world = cam.ScreenToWorldPoint(button.Position);
        var at = new Vector3(world.X - cam.Transform.Position.X, world.Y - cam.Transform.Position.Y, 0f);
        for (int i = 0; i < Trails.Length && i < Shapes.Length; i++)
        {
            BezierLineRenderer trail = Trails[i];
            BezierSpline? path = trail.spline;
            Vector3[] shape = Shapes[i];
            if (path is null || shape.Length == 0) continue;
            MoveTo(path, shape, at);
            // Off and on again: a trail starts over from the pen's first point when it is enabled.
            trail.GameObject.SetActive(false);
            trail.GameObject.SetActive(true);
        }
        _hideIn = ShowTime;
    }

    private void MoveTo(BezierSpline path, Vector3[] shape, Vector3 at)
    {
        if (path.ControlPointCount != shape.Length)
        {
            _scratch = new Vector3[shape.Length];
            for (int k = 0; k < shape.Length; k++) _scratch[k] = shape[k] + at;
            path.SetControlPoints(_scratch);
            return;
        }
        // In place once the path has its length: joints first (they carry their handles), then the handles.
        for (int k = 0; k < shape.Length; k += 3) path.SetControlPoint(k, shape[k] + at);
        for (int k = 0; k < shape.Length; k++)
        {
            if (k % 3 != 0) path.SetControlPoint(k, shape[k] + at);
        }
    }

    protected override void Update()
    {
        if (_hideIn <= 0f) return;
        _hideIn -= Time.DeltaTime;
        if (_hideIn > 0f) return;
        foreach (BezierLineRenderer t in Trails) t.GameObject.SetActive(false);
    }
}
