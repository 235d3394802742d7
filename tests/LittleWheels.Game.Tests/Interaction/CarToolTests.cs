/*
 * Checks the timing and movement of CarTool, CarWashTool and HoseRenderer on a headless host that
 * is advanced frame by frame. xUnit builds a new instance for each test, so the camera, stand,
 * parking place and tool from the constructor are fresh, and Dispose ends that host. Tests that
 * need the tool ready call BringIn first, then send touches and step to either side of a delay, at
 * about 60 frames per second. The hose tests build their scene with MakeHose, while MakeDraggable
 * and AssertNear come from DraggableTests.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Interaction;
using static LittleWheels.Game.Tests.Interaction.DraggableTests;

namespace LittleWheels.Game.Tests.Interaction;

public sealed class CarToolTests : IDisposable
{
    private static readonly Vector3 Stand = new(-6f, -3f, 0f);
    private static readonly Vector3 Parking = new(-6f, -12f, 0f);

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost _host = GameTestHost.Create();
    private readonly CarTool _tool;
    private readonly BoxCollider2D _working;
    private readonly AudioClip _workSound = AudioClip.Silent("work", 2f);

    /// <summary>
    /// The points, working collider and sound are all assigned before Init, which comes last.
    /// </summary>
    public CarToolTests()
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();

        var stand = new SceneObject("Stand");
        stand.Transform.Position = Stand;
        var parking = new SceneObject("Parking");
        parking.Transform.Position = Parking;

        _tool = MakeDraggable<CarTool>("FoamGun", Parking, new Vector2(1.5f, 1.5f));
        // MakeDraggable hands the tool over switched on; it has to start off so that only the
        // bring-in makes it ready.
        _tool.SetState(false);
        var nozzle = new SceneObject("Nozzle", _tool.Transform) { tag = "FoamTool" };
        nozzle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        _working = nozzle.AddComponent<BoxCollider2D>();
        _working.IsTrigger = true;
        _tool._toolCollider = _working;
        _tool._startPoint = stand.Transform;
        _tool._returnPoint = parking.Transform;
        _tool._workSound = _workSound;
        _tool.Init();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Waits for _active instead of a fixed number of frames, and fails if the tool needs more than
    /// 60. Touch tests start from here because the tool is then known to rest on Stand, where they
    /// press.
    /// </summary>
    private void BringIn()
    {
        _tool.BringInTool();
        _host.StepUntil(() => _tool._active, 60, "the tool to arrive on its stand");
        AssertNear(Stand, _tool.Transform.Position);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Init_parks_the_tool_off_and_bring_in_makes_it_ready_after_the_glide()
    {
        AssertNear(Parking, _tool.Transform.Position);
        Assert.False(_working.Enabled);
        Assert.False(_tool._active);

        _tool.BringInTool();
        _host.Step(30);
        Assert.False(_tool._active); // still on its way
        int frames = _host.StepUntil(() => _tool._active, 30, "the bring-in to end");
        // The 30 frames already stepped are added to those StepUntil reports: 0.66 s at 60 frames
        // per second is 39.6 frames, and the range leaves a little room for rounding.
        Assert.InRange(30 + frames, 39, 42); // 0.66 s
        Assert.False(_working.Enabled);
    }

    [Fact]
    public void A_quick_tap_never_switches_the_working_collider_on()
    {
        BringIn();
        bool everOn = false;
        _host.Input.DownWorld(Xy(Stand));
        for (int i = 0; i < 10; i++)
        {
            // The release goes in before the ninth step, so the finger is down for eight frames,
            // about 0.13 s, which is short of the 0.25 s switch-on delay.
            if (i == 8) _host.Input.UpWorld(Xy(Stand));
            _host.Step();
            // Gathers the state after each frame, so even a collider that is on for a single frame
            // fails the test.
            everOn |= _working.Enabled;
        }
        // A further second of frames would reveal a delayed switch-on that the release had failed
        // to cancel.
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            everOn |= _working.Enabled;
        }
        Assert.False(everOn);
        Assert.DoesNotContain(_host.Audio.Started, e => e.Clip == "work");
    }

    [Fact]
    public void Holding_switches_the_collider_on_late_and_release_switches_it_off_late()
    {
        BringIn();
        _host.TouchDown(Xy(Stand));
        // A quarter second is 15 frames: 13 steps stop just short of it and the next three go past
        // it.
        _host.Step(13);
        Assert.False(_working.Enabled);
        _host.Step(3);
        Assert.True(_working.Enabled); // 0.25 s after the pick-up
        Assert.Contains(_host.Audio.Started, e => e.Clip == "work" && e.Loop);

        // This test keeps the return on release, so the collider goes off at once despite the
        // method's name. The late switch-off belongs to tools with _returnOnRelease false.
        _host.TouchMove(new Vector2(2f, 1f));
        _host.TouchUp(new Vector2(2f, 1f));
        Assert.False(_working.Enabled); // the return switches it off at once
        // The glide back lasts 1 s, about 60 frames, so a limit of 62 also fails a glide that is
        // noticeably too slow.
        _host.StepUntil(() => Vector3.Distance(_tool.Transform.Position, Stand) < 1e-3f, 62, "the tool to glide back to its stand");
        Assert.Contains(_host.Audio.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "work");
    }

    [Fact]
    public void Without_return_on_release_the_collider_keeps_working_a_quarter_second_where_it_was_let_go()
    {
        _tool._returnOnRelease = false;
        BringIn();
        _host.TouchDown(Xy(Stand));
        _host.Step(16);
        Assert.True(_working.Enabled);

        _host.TouchMove(new Vector2(2f, 2f));
        _host.TouchUp(new Vector2(2f, 2f));
        // The same 15-frame delay now runs from the release: after 12 steps the collider still
        // works, after 16 it is off.
        _host.Step(12);
        Assert.True(_working.Enabled);
        _host.Step(4);
        Assert.False(_working.Enabled);
        // Ninety frames outlast the 1 s glide, so a tool that was returning after all would have
        // left (2, 2) by now.
        _host.Step(90);
        AssertNear(new Vector3(2f, 2f, 0f), _tool.Transform.Position);
    }

    [Fact]
    public void A_tool_grabbed_while_gliding_back_stays_in_the_hand()
    {
        BringIn();
        _host.Drag(Xy(Stand), new Vector2(4f, 2f), steps: 4);
        // A third of the glide has passed, so the tool is between (4, 2) and the stand when it is
        // grabbed again.
        _host.Step(20); // part of the 1 s glide back

        Vector3 mid = _tool.Transform.Position;
        // Guards the scenario: if the tool were already home, the next touch would be an ordinary
        // pick-up and prove nothing about interrupting a glide.
        Assert.True(Vector3.Distance(mid, Stand) > 1f, $"tool already at {mid}");
        _host.TouchDown(Xy(mid));
        Assert.True(_tool.IsDragging);
        _host.TouchMove(new Vector2(5f, 3f));
        // Longer than the rest of the glide, so a return still running in the background would
        // pull the tool away from the finger.
        _host.Step(90);

        AssertNear(new Vector3(5f, 3f, 0f), _tool.Transform.Position);
        Assert.True(_tool.IsDragging);
    }

    [Fact]
    public void Discarded_at_once_while_held_it_disappears_immediately()
    {
        BringIn();
        _host.TouchDown(Xy(Stand));
        _host.TouchMove(new Vector2(1f, 1f));

        // No frame is stepped between this call and the checks, so hiding, parking and ending the
        // drag must all happen inside DiscardTool.
        _tool.DiscardTool(false);

        Assert.False(_tool.GameObject.ActiveSelf);
        AssertNear(Parking, _tool.Transform.Position);
        Assert.False(_tool.IsDragging);
        Assert.False(_working.Enabled);
    }

    [Fact]
    public void Discarded_slowly_while_held_it_stops_following_waits_then_glides_away()
    {
        BringIn();
        _host.TouchDown(Xy(Stand));
        _host.TouchMove(new Vector2(1f, 1f));
        Vector3 held = _tool.Transform.Position;

        _tool.DiscardTool(true);
        _host.TouchMove(new Vector2(3f, 3f));
        // After these 36 frames, 0.6 s, the tool must still be waiting; eight frames later it must
        // have started down towards Parking, so the wait ends between the two.
        _host.Step(36);
        AssertNear(held, _tool.Transform.Position); // neither following the finger nor leaving yet
        Assert.True(_tool.GameObject.ActiveSelf);

        _host.Step(8);
        Assert.True(_tool.Transform.Position.Y < held.Y - 0.01f, "the glide to the parking place has not begun");
        _host.StepUntil(() => !_tool.GameObject.ActiveSelf, 60, "the tool to park and hide");
        AssertNear(Parking, _tool.Transform.Position);
        Assert.False(_tool.IsDragging);
    }

    private HoseRenderer MakeHose(out LineRenderer line, out Transform start, out Transform end)
    {
        var o = new SceneObject("Hose");
        line = o.AddComponent<LineRenderer>();
        // At rest the width has one bulge, with its peak of 2 at 0.1 of the length; the pulse test
        // follows that middle key.
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 2f), new Keyframe(0.2f, 1f));
        o.AddComponent<BezierSpline>();
        start = new SceneObject("HoseStart").Transform;
        start.Position = new Vector3(-8f, -4f, 0f);
        Transform startAnchor = new SceneObject("HoseStartAnchor").Transform;
        startAnchor.Position = new Vector3(-8f, -1f, 0f);
        end = new SceneObject("HoseEnd").Transform;
        end.Position = new Vector3(-2f, -4f, 0f);
        Transform endAnchor = new SceneObject("HoseEndAnchor").Transform;
        endAnchor.Position = new Vector3(-2f, -6f, 0f);
        (Transform s, Transform sa, Transform e, Transform ea) = (start, startAnchor, end, endAnchor);
        // A lambda cannot capture out parameters, so the callback reads the local copies.
        return o.AddComponent<HoseRenderer>(h =>
        {
            h._pointsNum = 10;
            h._startPoint = s;
            h._startAnchorPoint = sa;
            h._endPoint = e;
            h._endAnchorPoint = ea;
        });
    }

    [Fact]
    public void Hose_is_one_cubic_from_start_to_tool_redrawn_only_when_the_tool_end_moves()
    {
        HoseRenderer hose = MakeHose(out LineRenderer line, out Transform start, out Transform end);
        Assert.False(line.Enabled);
        hose.SetState(true);
        _host.Step();

        // _pointsNum counts segments: 10 of them need 11 positions, indices 0 to 10.
        Assert.Equal(11, line.PositionCount);
        AssertNear(start.Position, line.GetPosition(0));
        AssertNear(end.Position, line.GetPosition(10));
        // Midpoint of the cubic (-8,-4), (-8,-1), (-2,-6), (-2,-4).
        AssertNear(new Vector3(-5f, -3.625f, 0f), line.GetPosition(5));

        start.Position = new Vector3(-9f, -4f, 0f);
        _host.Step(3);
        AssertNear(new Vector3(-8f, -4f, 0f), line.GetPosition(0)); // a moving start alone does not redraw

        // Moving the tool end triggers the redraw, which also picks up the start position changed
        // earlier.
        end.Position = new Vector3(0f, 0f, 0f);
        _host.Step();
        AssertNear(new Vector3(-9f, -4f, 0f), line.GetPosition(0));
        AssertNear(Vector3.Zero, line.GetPosition(10));

        hose.SetState(false);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void A_pulse_slides_the_width_profile_and_a_new_pulse_restarts_from_rest()
    {
        HoseRenderer hose = MakeHose(out LineRenderer line, out _, out _);
        _host.Step();

        hose.AnimatePump(0.6f);
        // 18 frames are 0.3 s of a 0.6 s pulse, so the profile has moved half a hose length and
        // its peak is near 0.1 + 0.5 = 0.6.
        _host.Step(18); // half-way
        Assert.InRange(line.widthCurve[1].Time, 0.55f, 0.65f);

        hose.AnimatePump(0.6f);
        // Read without a step, so AnimatePump itself puts the profile back to rest. Building on
        // the shifted curve would end near 1.6 instead of 1.1.
        Assert.InRange(line.widthCurve[1].Time, 0.1f, 0.13f);
        _host.Step(40);
        Assert.Equal(1.1f, line.widthCurve[1].Time, 3); // stays shifted by one hose length
        Assert.Equal(2f, line.widthCurve[1].Value);
    }

    [Fact]
    public void Car_wash_tool_works_without_start_sound_or_drag_callback()
    {
        var o = new SceneObject("OldBrush");
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 1.5f);
        var stand = new SceneObject("OldStand").Transform;
        stand.Position = new Vector3(4f, -3f, 0f);
        var effect = new SceneObject("Bubbles");
        BoxCollider2D working = new SceneObject("Head").AddComponent<BoxCollider2D>();
        // Stand and return point are the same object here, so the tool is brought in and parked at
        // one place.
        CarWashTool tool = o.AddComponent<CarWashTool>(t =>
        {
            t._startPoint = stand;
            t._returnPoint = stand;
            t._visualEffectParent = effect;
            t._toolCollider = working;
            t.StartDragSound = AudioClip.Silent("start", 0.2f);
        });
        int drags = 0;
        tool.OnDrag += _ => drags++;
        tool.Init();
        Assert.False(effect.ActiveSelf);
        tool.BringInTool();
        _host.StepUntil(() => tool._active, 60, "the old tool to arrive");

        _host.TouchDown(new Vector2(4f, -3f));
        // The effect follows the finger at once in both directions, while the working collider is
        // checked only after the quarter-second delay.
        Assert.True(effect.ActiveSelf);
        _host.Step(16);
        Assert.True(working.Enabled);
        _host.TouchUp(new Vector2(4f, -3f));
        Assert.False(effect.ActiveSelf);

        // A handler and a start sound were both supplied, yet a full pick-up and release uses
        // neither, unlike the draggables in DraggableTests.
        Assert.Equal(0, drags);
        Assert.DoesNotContain(_host.Audio.Started, e => e.Clip == "start");
    }
}
