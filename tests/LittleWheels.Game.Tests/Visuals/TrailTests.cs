/*
 * Checks the trail that traces a path as a growing line and then erases it by shrinking, fading or
 * fixed-time passes. Trail builds a line and a straight path traced in one second, with a callback
 * to change settings; the tests step frames and compare point counts, colours and width curves
 * with values worked out at 60 frames a second. Erasers run alongside the trace and share its
 * point list, so their number and order affect the counts. Disabling the object ends them all and
 * resets the trail for a replay.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Visuals;

public class TrailTests
{
    /// <summary>A trail on a straight spline from <paramref name="from"/> three units to the right, traced in one second.</summary>
    private static BezierLineRenderer Trail(HeadlessHost host, Vector3 from, Action<BezierLineRenderer>? configure = null)
    {
        host.Runtime.MakeCurrent();
        var o = new SceneObject("Trail");
        // The scale of 2 and the constant width of 0.5 below are deliberately unlike what the
        // trail sets, so a test can see them being replaced or restored.
        o.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        LineRenderer line = o.AddComponent<LineRenderer>();
        line.widthCurve = AnimationCurve.Constant(0f, 1f, 0.5f);
        var path = new SceneObject("Path");
        BezierSpline spline = path.AddComponent<BezierSpline>();
        // Evenly spaced control points make the position linear in progress: at t the pen is 3t to
        // the right of the start.
        spline.SetControlPoints(new[] { from, from + new Vector3(1f, 0f, 0f), from + new Vector3(2f, 0f, 0f), from + new Vector3(3f, 0f, 0f) });
        return o.AddComponent<BezierLineRenderer>(t =>
        {
            t.spline = spline;
            t.activeSize = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
            // Runs last, so a test can override the settings above.
            configure?.Invoke(t);
        });
    }

    private static LineRenderer Line(BezierLineRenderer t) => t.GetComponent<LineRenderer>()!;

    /// <summary>
    /// Returns the number of frames taken, which the callers turn into an expected point count. The
    /// wait is limited to 120 frames, twice the normal trace.
    /// </summary>
    private static int StepUntilTraced(HeadlessHost host, BezierLineRenderer t)
    {
        int frames = host.StepUntil(() => t.progress >= 1f, 120, "the pen to reach the end");
        // The finishing frame's last samples may lie a little past the end.
        Assert.InRange(t.progress, 1f, 1f + 1f / 60f + 1e-4f);
        return frames;
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 2f, 1)]
    public void A_one_second_trace_holds_four_points_a_frame_plus_a_start_point_off_the_origin(float x, float y, int startPoints)
    {
        using HeadlessHost host = TestScene.Host();
        var from = new Vector3(x, y, 0f);
        BezierLineRenderer t = Trail(host, from);
        int frames = StepUntilTraced(host, t);

        // Summing 1/60 in floats may land just below 1 after 60 frames, which then costs one more
        // frame.
        Assert.InRange(frames, 60, 61);
        Assert.Equal(startPoints + 4 * frames, t.PointCount);
        LineRenderer line = Line(t);
        Assert.Equal(t.PointCount, line.PositionCount);
        if (startPoints == 1) Assert.Equal(from, line.GetPosition(0));
        // The last point lies exactly on the end of the path even when progress has run slightly
        // past 1.
        Assert.Equal(from + new Vector3(3f, 0f, 0f), line.GetPosition(line.PositionCount - 1));
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
    }

    [Fact]
    public void Shrink_starts_the_frame_after_the_end_eats_the_tail_and_a_second_call_runs_beside_the_first()
    {
        using HeadlessHost host = TestScene.Host();
        BezierLineRenderer t = Trail(host, Vector3.Zero, s => s.bounceSizeOnComplete = true);
        AnimationCurve authored = t.activeSize;
        StepUntilTraced(host, t);
        int traced = t.PointCount;
        Assert.NotSame(authored, Line(t).widthCurve);

        host.Step();
        Assert.Equal(BezierLineRenderer.Finishing, t.progress);
        // n = round(dt * points / shrinkTime + 1), halves to even.
        int n = (int)MathF.Round(1f / 60f * traced / 0.666f + 1f, MidpointRounding.ToEven);
        // With 240 traced points, 240 / 60 / 0.666 + 1 is about 7.006, so 7 points go and 233
        // stay.
        Assert.Equal(traced - n, t.PointCount);
        Assert.Equal(t.PointCount, Line(t).PositionCount);
        // The bounce thins a copy: the authored shrink curve keeps its values for the next time.
        Assert.Equal(0.2f * 0.95f, Line(t).widthCurve.Evaluate(0f), 4);
        Assert.Equal(0.2f, authored.Evaluate(0f), 5);
        Assert.Equal(1f - 0.5f / 60f, Line(t).StartColor.A, 4);
        Assert.Equal(1, t.RunningErasers);

        t.Shrink();
        Assert.Equal(2, t.RunningErasers);
        int c = t.PointCount;
        host.Step();
        // The two passes run one after the other in a frame, so the second works out its share
        // from what the first left. From 233 points the first takes 7 and the second, seeing 226,
        // another 7, leaving 219.
        int first = (int)MathF.Round(1f / 60f * c / 0.666f + 1f, MidpointRounding.ToEven);
        int second = (int)MathF.Round(1f / 60f * (c - first) / 0.666f + 1f, MidpointRounding.ToEven);
        Assert.Equal(c - first - second, t.PointCount);

        host.StepUntil(() => t.PointCount == 0 && t.RunningErasers == 0, 120, "the line to be eaten up");
        Assert.Equal(0, Line(t).PositionCount);
    }

    [Fact]
    public void Fade_lowers_the_alpha_a_unit_a_second_and_keeps_the_points_until_disabled()
    {
        using HeadlessHost host = TestScene.Host();
        BezierLineRenderer t = Trail(host, Vector3.Zero, s => s.eraseMode = EraseMode.Fade);
        StepUntilTraced(host, t);
        int traced = t.PointCount;

        // Half a second of fading at one unit a second takes the alpha from 1 to 0.5.
        host.Step(30);
        Assert.Equal(traced, t.PointCount);
        Assert.Equal(0.5f, Line(t).StartColor.A, 3);
        Assert.Equal(Line(t).StartColor, Line(t).EndColor);
        host.Step(60);
        Assert.True(Line(t).StartColor.A <= 0f);
        // The fade does not end by itself at zero alpha; it keeps counting as a running eraser
        // until the object is disabled.
        Assert.Equal(1, t.RunningErasers);

        t.GameObject.SetActive(false);
        Assert.Equal(0, Line(t).PositionCount);
        Assert.Equal(Color.white, Line(t).StartColor);
        Assert.Equal(0, t.RunningErasers);
    }

    [Fact]
    public void FixedTime_removes_nothing_for_a_second_after_the_life_time_then_leaves_a_short_stub()
    {
        using HeadlessHost host = TestScene.Host();
        BezierLineRenderer t = Trail(host, Vector3.Zero, s =>
        {
            s.eraseMode = EraseMode.FixedTime;
            s.duration = 3f;
            s.lifeTime = 0.5f;
        });
        // A pass starts every frame after half a second; the first removes nothing until its timer reaches 1 s.
        host.Step(85);
        // The first pass starts near frame 30 and acts a second later, near frame 90, so at frame
        // 85 all 340 points are still there. Some 55 passes are waiting by then, one for each
        // frame since the life time ran out.
        Assert.Equal(4 * 85, t.PointCount);
        Assert.True(t.RunningErasers > 50);
        host.Step(15);
        Assert.True(t.PointCount < 4 * 100, $"points are going by 100 frames ({t.PointCount})");

        host.StepUntil(() => t.progress > 1f && t.PointCount <= t.iterations + 2, 600, "the traced line to wear down");
        host.Step(30);
        Assert.InRange(t.PointCount, 0, t.iterations + 2);
        Assert.Equal(BezierLineRenderer.Finishing, t.progress);
        // Passes still start every frame but end at once on a stub.
        Assert.Equal(0, t.RunningErasers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_mid_trace_clears_the_line_restores_the_width_and_whitens_only_when_asked(bool resetColor)
    {
        using HeadlessHost host = TestScene.Host();
        BezierLineRenderer t = Trail(host, Vector3.Zero, s => s.resetColor = resetColor);
        LineRenderer line = Line(t);
        AnimationCurve original = line.widthCurve;
        var red = new Color(1f, 0f, 0f, 0.8f);
        line.StartColor = red;
        line.EndColor = red;
        host.Step(10);
        // Shrinking by hand puts the authored curve itself on the line, as no bounce needs a copy,
        // which gives disabling something to undo. No frame is stepped before that, so the red,
        // alpha 0.8 included, can be compared exactly.
        t.Shrink();
        Assert.Same(t.activeSize, line.widthCurve);

        t.GameObject.SetActive(false);
        Assert.Equal(0, line.PositionCount);
        Assert.Equal(0, t.PointCount);
        Assert.Equal(0f, t.progress);
        Assert.Same(original, line.widthCurve);
        Assert.Equal(resetColor ? Color.white : red, line.StartColor);

        // Enabled again, the whole trace replays from the start.
        t.GameObject.SetActive(true);
        host.Step();
        // Four points are one frame's worth from a start at the origin, so nothing is left over
        // from the earlier trace.
        Assert.Equal(4, t.PointCount);
        Assert.Equal(0, t.RunningErasers);
    }

    [Fact]
    public void Opacity_follows_the_curve_over_the_trace_and_simplifying_keeps_a_straight_trail_short()
    {
        using HeadlessHost host = TestScene.Host();
        BezierLineRenderer t = Trail(host, Vector3.Zero, s =>
        {
            s.changeOpacityOverDuration = true;
            s.opacityCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            s.simplifyInProgress = true;
        });
        LineRenderer line = Line(t);
        line.colorGradient.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.8f, 0.2f), 0f), new GradientColorKey(new Color(1f, 0.4f, 0.7f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f) });
        // The alpha keys were taken at creation (opaque), the colour keys are the line's current ones.
        host.Step(30);
        // The opacity curve falls linearly from 1 to 0, so alpha equals 1 - progress, about 0.5
        // after 30 frames.
        Assert.Equal(1f - t.progress, line.colorGradient.Evaluate(0f).A, 3);
        Assert.Equal(new Color(1f, 0.8f, 0.2f).WithAlpha(line.colorGradient.Evaluate(0f).A), line.colorGradient.Evaluate(0f));

        // Every 31st traced frame the straight line collapses to its two ends, then grows again.
        host.Step(1);
        // Without simplifying, 31 frames would hold 124 points.
        Assert.Equal(2, t.PointCount);
        Assert.Equal(t.PointCount, line.PositionCount);
        // Tracing continues from the two kept ends, and one frame adds four points, making six.
        host.Step(1);
        Assert.Equal(6, t.PointCount);
    }
}
