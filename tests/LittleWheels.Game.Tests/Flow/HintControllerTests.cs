/*
 * These tests drive the hint hand, which waits, runs along a spline, lingers at the end and begins
 * again, and they measure it in frames of a headless game at 60 per second. The constructor builds
 * the controller, the hand and one standard hint that the tests share. A test starts, stops or
 * restarts hints through the static methods of HintController, then steps the game and records
 * when the hand appears or disappears. Frame ranges leave a few frames of slack around the exact
 * times.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Tests.Flow;

public sealed class HintControllerTests : IDisposable
{
    private readonly HeadlessHost _host = GameTestHost.Create();
    private readonly HintController _hints;
    private readonly Transform _tip;
    private readonly HintAnimationInfo _info;

    public HintControllerTests()
    {
        var tip = new SceneObject("Hand");
        tip.AddComponent<SpriteRenderer>();
        _tip = tip.Transform;

        var controller = new SceneObject("Hints");
        _hints = controller.AddComponent<HintController>(h =>
        {
            h._tipSpriteTransform = tip.Transform;
            h._tipSpriteRenderer = tip.GetComponent<SpriteRenderer>();
        });

        var path = new SceneObject("Path");
        BezierSpline spline = path.AddComponent<BezierSpline>();
        spline.Reset(Vector3.Zero);
        // The path runs straight from the origin to x = 10. With the linear curve, the hand's x
        // divided by 10 is the share of the pass that is done.
        spline.AddSegment(new Vector3(10f, 0f, 0f));

        var start = new SceneObject("Start").Transform;
        var end = new SceneObject("End").Transform;
        // The start keeps the default rotation and scale, so a pass turns the hand from 0 to 90
        // degrees and grows it from 1 to 2.
        end.LocalRotation = Rotation.AboutZ(90f);
        end.LocalScale = new Vector3(2f, 2f, 1f);

        // Wait and duration are left at their defaults, which the tests below take to be 1.5 s
        // each.
        _info = new HintAnimationInfo
        {
            PathSpline = spline,
            AnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            StartTransform = start,
            EndTransform = end,
        };
    }

    public void Dispose() => _host.Dispose();

    private bool Shown => _tip.GameObject.ActiveSelf;

    /// <summary>Frames (60 per second) at which the hand appears or disappears, over the given span.</summary>
    private List<(int Frame, bool Shown)> Switches(int frames, Action<int>? eachFrame = null)
    {
        var switches = new List<(int, bool)>();
        bool last = Shown;
        for (int f = 1; f <= frames; f++)
        {
            // The action runs before the step, so what it does in frame f already counts in the
            // state recorded for f. Frames count from 1, and only changes are listed: an empty
            // list means the hand kept its first state throughout.
            eachFrame?.Invoke(f);
            _host.Step();
            if (Shown != last) switches.Add((f, Shown));
            last = Shown;
        }
        return switches;
    }

    [Fact]
    public void Sprite_is_hidden_on_creation()
    {
        _host.Step();
        Assert.False(Shown);
        Assert.Same(_hints, HintController.Instance);
    }

    [Fact]
    public void One_cycle_is_wait_pass_linger_and_then_it_starts_again()
    {
        HintController.StartPlayingHint(_info);
        // 420 frames are 7 s, enough for two cycles of 3.25 s (195 frames): shown near 90, hidden
        // near 195, shown near 285, hidden near 390.
        var switches = Switches(420);

        // Shown after 1.5 s, hidden again after 1.5 + 1.5 + 0.25 s, shown again 1.5 s later, and so on.
        Assert.True(switches.Count >= 4, string.Join(", ", switches));
        Assert.True(switches[0].Shown);
        Assert.InRange(switches[0].Frame, 89, 93);
        Assert.False(switches[1].Shown);
        Assert.InRange(switches[1].Frame - switches[0].Frame, 103, 109); // 1.5 s pass + 0.25 s linger
        Assert.True(switches[2].Shown);
        Assert.InRange(switches[2].Frame - switches[1].Frame, 89, 93);
        Assert.InRange(switches[2].Frame - switches[0].Frame, 192, 198); // 3.25 s per cycle
    }

    [Fact]
    public void Pass_moves_turns_and_scales_the_hand_along_the_path()
    {
        HintController.StartPlayingHint(_info);
        _host.StepUntil(() => Shown, 120, "the hand to show");
        // 44 of the 90 frames give about 0.49 of the way: x near 4.9, 44 degrees and scale 1.49,
        // each inside its range below.
        _host.Step(44); // about half of the 1.5 s pass

        Assert.InRange(_tip.Position.X, 4.3f, 5.7f);
        Assert.Equal(0f, _tip.Position.Y, 3);
        Assert.InRange(_tip.LocalEulerAngles.Z, 39f, 51f);
        Assert.InRange(_tip.LocalScale.X, 1.43f, 1.57f);

        // In all 94 frames have gone by since the hand appeared. The pass ends at about 90 and the
        // linger at about 105, so this falls between the two.
        _host.Step(50); // the pass is over: the hand lingers at the end pose
        Assert.True(Shown);
        Assert.Equal(10f, _tip.Position.X, 2);
        Assert.Equal(90f, _tip.LocalEulerAngles.Z, 1);
        Assert.Equal(2f, _tip.LocalScale.X, 3);
    }

    [Fact]
    public void Interacting_every_second_keeps_the_hand_hidden()
    {
        HintController.StartPlayingHint(_info);
        var switches = Switches(360, f =>
        {
            // A restart every 60 frames begins the 90-frame wait anew before it can run out.
            if (f % 60 == 0) HintController.RestartHint();
        });
        Assert.Empty(switches);
    }

    [Fact]
    public void Stop_during_the_pass_hides_at_once_and_restart_revives_it_after_the_wait()
    {
        HintController.StartPlayingHint(_info);
        _host.StepUntil(() => Shown, 120, "the hand to show");
        _host.Step(30);

        HintController.StopHints();
        Assert.False(Shown);
        // 300 frames are longer than a full cycle of 195, so a hint still running would show the
        // hand in this span.
        Assert.Empty(Switches(300)); // nothing runs any more

        // No hint is passed in, so the controller has to remember the stopped one. It comes back
        // with its full wait of 90 frames, not in the middle of the pass.
        HintController.RestartHint();
        var switches = Switches(120);
        Assert.True(switches.Count > 0 && switches[0].Shown);
        Assert.InRange(switches[0].Frame, 89, 93);
    }

    [Fact]
    public void Restart_before_any_hint_and_a_missing_hint_do_nothing()
    {
        HintController.RestartHint();
        HintController.StartPlayingHint(null);
        Assert.Empty(Switches(240));

        // A missing hint leaves the running one alone.
        HintController.StartPlayingHint(_info);
        _host.Step(60);
        HintController.StartPlayingHint(null);
        // 60 frames of the wait are already used, so the hand must appear after about 30 more. Had
        // the missing hint restarted the wait, 60 frames would not be enough to see it.
        var switches = Switches(60);
        Assert.True(switches.Count == 1 && switches[0].Shown, string.Join(", ", switches));
    }

    [Fact]
    public void A_new_hint_replaces_the_running_one()
    {
        var other = new HintAnimationInfo
        {
            PathSpline = _info.PathSpline,
            AnimCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f), // parked at the end of the path
            TimeBeforeShowing = 0.5f,
            Duration = 0.5f,
        };
        HintController.StartPlayingHint(_info);
        _host.Step(60);
        HintController.StartPlayingHint(other);

        var switches = Switches(120);
        Assert.True(switches[0].Shown);
        Assert.InRange(switches[0].Frame, 29, 33);
        Assert.Equal(10f, _tip.Position.X, 2);
    }

    [Fact]
    public void After_the_controller_is_destroyed_the_accessor_warns_and_answers_none()
    {
        SceneObject.Destroy(_hints.GameObject);
        // The step lets the destruction finish before the accessor is asked.
        _host.Step();

        Assert.Null(HintController.Instance);
        Assert.Contains(_host.Log.Entries, e => e.Message == "[Singleton] Instance 'HintController' already destroyed. Returning null.");
    }

    [Fact]
    public void The_scene_hint_player_points_with_the_fingertip_above_everything()
    {
        using HeadlessHost host = GameTestHost.Create(); // a game of its own, without the fixture's controller
        HintController hints = SharedContent.BuildHintController(host.Runtime);
        host.Step();

        Assert.Same(hints, HintController.Instance);
        Transform hand = hints._tipSpriteTransform!;
        Assert.False(hand.GameObject.ActiveSelf);
        // The hand is switched on and off by itself, and it must not hang below the controller in
        // the hierarchy.
        Assert.False(hand.IsChildOf(hints.Transform));
        Sprite picture = hints._tipSpriteRenderer!.sprite!;
        Assert.Equal(System.Numerics.Vector2.Zero, picture.Pivot);
        Assert.True(hints._tipSpriteRenderer.SortingOrder > 1001);
    }
}
