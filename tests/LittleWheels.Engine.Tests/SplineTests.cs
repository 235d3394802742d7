/*
 * Checks cubic Bezier splines and curves against points worked out by hand or by the separate
 * Cubic formula. Control points are set in the object's local space, while GetPoint and
 * GetDirection answer in world space, so several tests move, turn or scale the object.
 * Neighbouring segments share their joint, so n segments have 3n + 1 control points. The later
 * tests cover growing a spline by a segment and the joint modes that tie the two handles of a
 * joint together.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Engine.Tests;

public class SplineTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Bernstein form, written out independently of the component.
    private static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t) =>
        MathF.Pow(1 - t, 3) * a + 3 * MathF.Pow(1 - t, 2) * t * b + 3 * (1 - t) * t * t * c + t * t * t * d;

    /// <summary>
    /// Seven points make two segments that meet at point 3. With the object at (10, 5) and scale 2,
    /// local (3, 0) becomes world (16, 5).
    /// </summary>
    private static BezierSpline TwoSegments(out Transform at)
    {
        var o = new SceneObject("spline");
        o.Transform.LocalPosition = new Vector3(10, 5, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        at = o.Transform;
        BezierSpline s = o.AddComponent<BezierSpline>();
        s.SetControlPoints(new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 2, 0), new Vector3(3, 0, 0),
            new Vector3(4, -2, 0), new Vector3(5, -2, 0), new Vector3(6, 0, 0),
        });
        return s;
    }

    [Fact]
    public void Points_are_world_values_from_first_to_last_and_clamp_beyond()
    {
        using Runtime rt = TestRuntime.Create();
        BezierSpline s = TwoSegments(out Transform at);
        Vector3 first = new(10, 5, 0), joint = new(16, 5, 0), last = new(22, 5, 0);

        Near(first, s.GetPoint(0f));
        Near(first, s.GetPoint(-0.3f));
        Near(first, s.FirstPoint);
        // The range of t is split evenly between the segments, so 0.5 falls on the joint.
        Near(joint, s.GetPoint(0.5f));
        Near(last, s.GetPoint(1f));
        Near(last, s.GetPoint(1.02f));
        // 0.75 is halfway through the second segment, hence points 3 to 6 with t = 0.5, then the
        // change to world space.
        Near(at.TransformPoint(Cubic(new(3, 0, 0), new(4, -2, 0), new(5, -2, 0), new(6, 0, 0), 0.5f)), s.GetPoint(0.75f));
        Assert.Equal(7, s.ControlPointCount);
        Assert.Equal(2, s.SegmentCount);

        BezierSpline copy = SceneObject.Instantiate(s.GameObject).GetComponent<BezierSpline>()!;
        s.SetControlPoint(6, new Vector3(9, 9, 0));
        Near(last, copy.GetPoint(1f)); // the clone has its own control points
    }

    [Fact]
    public void Direction_is_a_unit_world_vector_that_turns_with_the_object()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("rail");
        BezierSpline s = o.AddComponent<BezierSpline>(); // straight along x by default
        Near(Vector3.UnitX, s.GetDirection(0.3f));
        o.Transform.LocalRotation = Rotation.AboutZ(90);
        // The scale must not show in the result, because a direction keeps length 1.
        o.Transform.LocalScale = new Vector3(3, 3, 1);
        Near(new Vector3(0f, 1f, 0f), s.GetDirection(0.3f));

        BezierCurve c = new SceneObject("curve").AddComponent<BezierCurve>();
        c.points = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        // At t = 0.5 the weights are 1/8, 3/8, 3/8 and 1/8, so x is 3/8 + 1/8 and y is 3/8 + 3/8.
        Near(new Vector3(0.5f, 0.75f, 0), c.GetPoint(0.5f));
        Near(new Vector3(1, 0, 0), c.GetPoint(1.05f));
        Near(Vector3.UnitX, c.GetDirection(0.5f));
    }

    [Fact]
    public void Reset_then_add_segment_places_only_the_inner_handles_and_they_can_be_overwritten()
    {
        using Runtime rt = TestRuntime.Create();
        BezierSpline s = new SceneObject("hose").AddComponent<BezierSpline>();
        Vector3 start = new(1, 1, 0), end = new(9, 5, 0);
        s.Reset(start, BezierControlPointMode.Free);
        Assert.Equal(1, s.ControlPointCount);
        // With a single point left, any t gives that point.
        Near(start, s.GetPoint(0.6f));

        // The handles lie a quarter of the way in from each end. The span is (8, 4), so they are
        // (2, 1) from the start and from the end: (3, 2) and (7, 4).
        s.AddSegment(end, 0.25f);
        Assert.Equal(4, s.ControlPointCount);
        Near(start, s.GetControlPoint(0));
        Near(new Vector3(3, 2, 0), s.GetControlPoint(1));
        Near(new Vector3(7, 4, 0), s.GetControlPoint(2));
        Near(end, s.GetControlPoint(3));
        // The new end point takes over the mode given to Reset.
        Assert.Equal(BezierControlPointMode.Free, s.GetControlPointMode(3));

        Vector3 a = new(1, 6, 0), b = new(9, -3, 0);
        s.SetControlPoint(1, a);
        s.SetControlPoint(s.ControlPointCount - 2, b);
        // Steps of 1/8 add up exactly, so the loop does reach t = 1. The object is at the origin,
        // so local and world points agree.
        for (float t = 0f; t <= 1f; t += 0.125f) Near(Cubic(start, a, b, end, t), s.GetPoint(t));
    }

    [Fact]
    public void Joint_modes_keep_the_opposite_handle_in_line()
    {
        using Runtime rt = TestRuntime.Create();
        BezierSpline s = TwoSegments(out _);

        s.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        s.SetControlPoint(2, new Vector3(2, 1, 0));
        // Mirrored reflects the handle through the joint: 2 * (3, 0) - (2, 1) = (4, -1).
        Near(new Vector3(4, -1, 0), s.GetControlPoint(4));

        s.SetControlPointMode(3, BezierControlPointMode.Aligned);
        s.SetControlPoint(4, new Vector3(3, -3, 0)); // straight below the joint
        // The other handle turns to stay opposite and keeps its own length, the square root of 2.
        Near(new Vector3(3, MathF.Sqrt(2), 0), s.GetControlPoint(2));

        // Moving a joint carries both of its handles.
        Vector3 before2 = s.GetControlPoint(2), before4 = s.GetControlPoint(4);
        // The joint goes from (3, 0) to (3, 1), so both handles must move by (0, 1).
        s.SetControlPoint(3, new Vector3(3, 1, 0));
        Near(before2 + new Vector3(0f, 1f, 0f), s.GetControlPoint(2));
        Near(before4 + new Vector3(0f, 1f, 0f), s.GetControlPoint(4));

        // End joints have one handle and ignore their mode.
        s.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        // Point 0 has no handle on its other side, so there is nothing to mirror and the value
        // stays as set.
        s.SetControlPoint(1, new Vector3(0, 7, 0));
        Near(new Vector3(0, 7, 0), s.GetControlPoint(1));
    }
}
