/*
 * Checks the components that move an object along a Bezier path, draw such a path as a line, or
 * flip through sprites. Each test takes a headless host with a fixed frame time, sets a component
 * up in its AddComponent callback, steps whole frames and compares progress and position with
 * values worked out from that frame time. The scene objects are made without naming a host, so
 * Host, which makes its runtime current, has to run before them. On the straight path X is three
 * times the progress; the bend is used where direction matters.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Visuals;

public class FollowerTests
{
    /// <summary>A straight spline from the origin to (3, 0) with even handles, so a point at t is (3t, 0).</summary>
    private static BezierSpline Straight() => new SceneObject("Path").AddComponent<BezierSpline>();

    /// <summary>A quarter turn: leaves the origin going right, arrives at (2, 2) going up.</summary>
    private static BezierSpline Bend()
    {
        BezierSpline s = new SceneObject("Bend").AddComponent<BezierSpline>();
        // The outer handles set the end directions: the first leg runs along +X and the last, from
        // (2, 0.9) to (2, 2), along +Y, so the heading turns from 0 to 90 degrees.
        s.SetControlPoints(new[] { Vector3.Zero, new Vector3(1.1f, 0f, 0f), new Vector3(2f, 0.9f, 0f), new Vector3(2f, 2f, 0f) });
        return s;
    }

    /// <summary>
    /// The caller owns the returned host and disposes it with using. Every later step advances time
    /// by exactly frameTime, which is what lets the tests predict progress.
    /// </summary>
    private static HeadlessHost Host(float frameTime)
    {
        HeadlessHost host = TestScene.Host();
        host.FrameTime = frameTime;
        host.Runtime.MakeCurrent();
        return host;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(64)]
    public void A_static_line_samples_evenly_and_ends_exactly_on_the_last_point(int pointNumber)
    {
        using HeadlessHost host = Host(1f / 60f);
        BezierSpline spline = Bend();
        var o = new SceneObject("Cable");
        LineRenderer line = o.AddComponent<LineRenderer>();
        StaticLineRenderer s = o.AddComponent<StaticLineRenderer>(r =>
        {
            r.Spline = spline;
            r.PointNumber = pointNumber;
        });
        Assert.Same(line, s.Line);
        s.Draw();

        Assert.Equal(pointNumber, line.PositionCount);
        Assert.Equal(new Vector3(2f, 2f, 0f), line.GetPosition(pointNumber - 1));
        // Sample i sits at i / (n - 1), so 64 points are 1/63 apart. With one point the loop body
        // never runs, which avoids dividing by zero, and the check above requires that lone point
        // to be the end of the path, not its start.
        for (int i = 0; i < pointNumber - 1; i++) Assert.Equal(spline.GetPoint(i / (float)(pointNumber - 1)), line.GetPosition(i));
        if (pointNumber > 1) Assert.Equal(Vector3.Zero, line.GetPosition(0));
    }

    [Fact]
    public void A_static_line_redraws_every_frame_only_when_updating()
    {
        using HeadlessHost host = Host(1f / 60f);
        BezierSpline spline = Straight();
        var o = new SceneObject("Edge");
        LineRenderer line = o.AddComponent<LineRenderer>();
        StaticLineRenderer s = o.AddComponent<StaticLineRenderer>(r => r.Spline = spline);
        // Neither Draw nor IsUpdating has been used yet, so a frame must leave the line empty.
        host.Step();
        Assert.Equal(0, line.PositionCount);

        s.IsUpdating = true;
        // Moving the path object shifts the expected end from (3, 0) to (3, 1), so the redraw has
        // to sample the path where it is now.
        spline.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step();
        Assert.Equal(64, line.PositionCount);
        Assert.Equal(new Vector3(3f, 1f, 0f), line.GetPosition(63));
    }

    // Frame time 0.3 s on a one-second path: 0.3, 0.6, 0.9, then an overshoot to 1.2.
    [Theory]
    [InlineData(PathFollower.SplineWalkerMode.Once, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f, 1f, 1f, 1f })]
    [InlineData(PathFollower.SplineWalkerMode.Loop, new[] { 0.3f, 0.6f, 0.9f, 0.2f, 0.5f, 0.8f, 0.1f, 0.4f })]
    [InlineData(PathFollower.SplineWalkerMode.PingPong, new[] { 0.3f, 0.6f, 0.9f, 0.8f, 0.5f, 0.2f, 0.1f, 0.4f })]
    public void A_path_follower_holds_wraps_or_reflects_at_the_ends(PathFollower.SplineWalkerMode mode, float[] expected)
    {
        using HeadlessHost host = Host(0.3f);
        BezierSpline spline = Straight();
        PathFollower f = new SceneObject("Cloud").AddComponent<PathFollower>(p =>
        {
            p.spline = spline;
            p.duration = 1f;
            p.mode = mode;
        });
        // The overshoot to 1.2 is where the modes part: Once clamps it to 1, Loop keeps the
        // remainder 0.2, and PingPong reflects it to 0.8. PingPong then runs down to 0.2 and
        // reflects -0.1 to 0.1.
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            host.Step();
            // Exact equality holds only if the object is placed after progress has moved on in the
            // same frame.
            Assert.Equal(spline.GetPoint(f.progress), f.Transform.LocalPosition);
            seen.Add(f.progress);
        }
        Assert.Equal(expected, seen.ToArray(), new FloatNear(1e-4f));
    }

    [Fact]
    public void Ping_pong_over_two_seconds_is_at_the_end_after_two_and_home_after_four()
    {
        using HeadlessHost host = Host(0.1f);
        BezierSpline spline = Straight();
        PathFollower f = new SceneObject("Balloon").AddComponent<PathFollower>(p =>
        {
            p.spline = spline;
            p.duration = 2f;
            p.mode = PathFollower.SplineWalkerMode.PingPong;
        });
        // Twenty frames of 0.1 s add up to 2 s, one full crossing. The direction is checked only
        // after one more frame, which takes progress to 1.05 and reflects it to 0.95; nineteen
        // frames at 0.05 then bring it home.
        host.Step(20);
        Assert.Equal(3f, f.Transform.LocalPosition.X, 3);
        host.Step(1);
        Assert.False(f.goingForward);
        host.Step(19);
        Assert.Equal(0f, f.Transform.LocalPosition.X, 3);
        // Progress goes to -0.05 and reflects to 0.05, hence X = 3 * 0.05 = 0.15.
        host.Step(1);
        Assert.True(f.goingForward);
        Assert.Equal(0.15f, f.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_crawler_faces_along_the_path_and_stays_on_the_end_in_once_mode()
    {
        using HeadlessHost host = Host(0.25f);
        BezierSpline spline = Bend();
        SplineCrawler c = new SceneObject("Car").AddComponent<SplineCrawler>(k =>
        {
            k.spline = spline;
            k.duration = 1f;
            k.LookForward = true;
        });
        host.Step();
        Vector3 d = spline.GetDirection(0.25f);
        Assert.Equal(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg, c.Transform.EulerAngles.Z, 2);
        Assert.True(Vector3.Distance(Vector3.Normalize(c.Transform.Right), d) < 1e-4f, "its right-hand side points the way it goes");

        // Four frames of 0.25 sum to exactly 1 in binary floating point, so progress is compared
        // without a tolerance.
        host.Step(3);
        Assert.Equal(1f, c.progress);
        Assert.Equal(90f, c.Transform.EulerAngles.Z, 2);
        // Once at the end it keeps rewriting its place.
        c.Transform.Position = new Vector3(9f, 9f, 0f);
        host.Step();
        Assert.Equal(new Vector3(2f, 2f, 0f), c.Transform.Position);
    }

    [Fact]
    public void A_crawler_loops_and_does_nothing_past_the_end_or_without_a_path()
    {
        using HeadlessHost host = Host(0.3f);
        BezierSpline spline = Straight();
        SplineCrawler c = new SceneObject("Car").AddComponent<SplineCrawler>(k =>
        {
            k.spline = spline;
            k.mode = SplineCrawler.SplineWalkerMode.Loop;
        });
        // Four frames make 1.2 s, wrapped to 0.2 within the step that overshoots. No duration is
        // set here, so the expected value rests on a default of one second.
        host.Step(4);
        Assert.Equal(0.2f, c.progress, 4);
        Assert.Equal(0f, c.Transform.EulerAngles.Z);

        // A progress above 1 that is set between frames is neither wrapped nor advanced, and the
        // position is left alone too.
        c.progress = 1.5f;
        c.Transform.Position = new Vector3(-4f, 0f, 0f);
        host.Step();
        Assert.Equal(1.5f, c.progress);
        Assert.Equal(new Vector3(-4f, 0f, 0f), c.Transform.Position);
        // Progress has to come back into range first; otherwise the value of 1.5 alone would stop
        // the crawler and the missing path would not be put to the test.
        c.Reset();
        c.spline = null;
        host.Step();
        Assert.Equal(0f, c.progress);
    }

    [Fact]
    public void A_curve_follower_arrives_once_and_then_says_it_has_finished()
    {
        using HeadlessHost host = Host(0.3f);
        BezierCurve curve = new SceneObject("Drop").AddComponent<BezierCurve>();
        CurveFollower f = new SceneObject("Spark").AddComponent<CurveFollower>(k =>
        {
            k.curve = curve;
            k.duration = 1f;
        });
        host.Step(3);
        Assert.False(f.finished);
        Assert.Equal(0.9f * 3f, f.Transform.LocalPosition.X, 3);
        // The fourth frame reaches 1.2 s and is held at the end of the curve, X = 3. The finished
        // flag goes up only on the following frame, so arrival and completion are one frame apart.
        host.Step();
        Assert.False(f.finished);
        Assert.Equal(3f, f.Transform.LocalPosition.X, 3);
        host.Step();
        Assert.True(f.finished);
        // Moving the object away shows that a finished follower no longer writes its position.
        f.Transform.LocalPosition = Vector3.Zero;
        host.Step();
        Assert.Equal(Vector3.Zero, f.Transform.LocalPosition);
    }

    [Fact]
    public void A_flip_book_wraps_round_its_images_and_drops_the_leftover_at_each_change()
    {
        // 0.04 s frames and a 0.1 s delay: t goes 0.4, 0.8, 1.2, so each image shows for three frames (0.12 s).
        using HeadlessHost host = Host(0.04f);
        Sprite[] images = { Sprite.Create("a", null, new Rect(0, 0, 10, 10)), Sprite.Create("b", null, new Rect(0, 0, 10, 10)), Sprite.Create("c", null, new Rect(0, 0, 10, 10)) };
        var o = new SceneObject("Beacon");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        o.AddComponent<SpriteAnimator>(a =>
        {
            a._spriteRenderer = sr;
            a._sprites = images;
            a._delayBetweenFrames = 0.1f;
        });
        var shown = new List<string?>();
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            shown.Add(sr.sprite?.name);
        }
        // No image shows until the first delay has run out, hence two nulls. Dropping the leftover
        // gives five changes in 15 frames; carrying it over would give about six, since 0.6 s
        // holds six delays of 0.1 s.
        Assert.Equal(new string?[]
        {
            null, null, "a", "a", "a", "b", "b", "b", "c", "c", "c", "a", "a", "a", "b",
        }, shown);
    }

    /// <summary>
    /// Compares array elements within a tolerance, since repeated float additions drift slightly
    /// from the decimal values written in the tests.
    /// </summary>
    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
