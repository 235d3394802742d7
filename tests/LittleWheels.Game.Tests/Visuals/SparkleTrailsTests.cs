/*
 * Checks that a burst moves a trail's path to a button, shows and traces the trail, and hides it
 * again once its show time is over. Build makes the camera, an inactive trail below it and a
 * separate path object, then hands trail and shape to the SparkleTrails component; the tests call
 * Burst and read the path and the trail back.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Visuals;

public class SparkleTrailsTests
{
    /// <summary>
    /// Seven points form two cubic segments that share the fourth, (1, 4). A shape needs 3n + 1
    /// points for n segments.
    /// </summary>
    private static readonly Vector3[] Hook = { new(0f, 0.5f, 0f), new(1f, 2f, 0f), new(2f, 3f, 0f), new(1f, 4f, 0f), new(0f, 5f, 0f), new(-1f, 5f, 0f), new(-1f, 4f, 0f) };

    private static SparkleTrails Build(HeadlessHost host, out BezierLineRenderer trail)
    {
        host.Runtime.MakeCurrent();
        Camera cam = TestScene.Camera(new Vector3(0f, 0f, -10f));
        var holder = new SceneObject("Trails", cam.Transform);
        var o = new SceneObject("Trail", holder.Transform);
        o.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        BezierSpline path = new SceneObject("Path").AddComponent<BezierSpline>();
        // Held in a local because a lambda cannot capture an out parameter.
        BezierLineRenderer t = o.AddComponent<BezierLineRenderer>(b => b.spline = path);
        o.SetActive(false);
        trail = t;
        return holder.AddComponent<SparkleTrails>(s =>
        {
            s.Trails = new[] { t };
            s.Shapes = new[] { Hook };
            s.ShowTime = 1f;
        });
    }

    private static Transform ButtonAt(Vector2 screen)
    {
        var b = new SceneObject("Button");
        // The position holds screen pixels, as for a canvas button, and the tests convert it to
        // world space through the camera.
        b.Transform.Position = new Vector3(screen, 0f);
        return b.Transform;
    }

    [Fact]
    public void A_burst_lays_the_shape_round_the_button_each_time_and_puts_the_trails_away_after_a_while()
    {
        using HeadlessHost host = TestScene.Host();
        SparkleTrails s = Build(host, out BezierLineRenderer trail);
        // Repeating the burst at different places shows that each one starts from the authored
        // shape; shifting the already moved path would add the offsets together.
        foreach (Vector2 screen in new[] { new Vector2(960f, 540f), new Vector2(1440f, 270f), new Vector2(480f, 810f) })
        {
            Transform button = ButtonAt(screen);
            Vector3 world = Camera.Main!.ScreenToWorldPoint(button.Position);
            var at = new Vector3(world.X, world.Y, 0f);
            s.Burst(button);
            BezierSpline path = trail.spline!;
            Assert.Equal(Hook.Length, path.ControlPointCount);
            for (int k = 0; k < Hook.Length; k++) Assert.True(Vector3.Distance(Hook[k] + at, path.GetControlPoint(k)) < 1e-4f, $"point {k}");
            Assert.True(trail.GameObject.ActiveSelf);
            host.Step(10);
            // Traced from the start again: its first point, then four a frame.
            Assert.Equal(1 + 40, trail.PointCount);
        }
        // The last burst is now 70 frames old, past the show time of 60 frames.
        host.Step(60);
        Assert.False(trail.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_burst_while_the_menu_has_no_minigame_started()
    {
        using HeadlessHost host = TestScene.Host();
        SparkleTrails s = Build(host, out BezierLineRenderer trail);
        // Build leaves Menu unset, and bursts work that way. With a menu present whose minigame
        // has not started, Burst has to leave the trail inactive.
        s.Menu = new SceneObject("Menu").AddComponent<MainCanvas>();
        s.Burst(ButtonAt(new Vector2(960f, 540f)));
        Assert.False(trail.GameObject.ActiveSelf);
    }
}
