/*
 * Checks dragging, chatter motions, collider buttons and trigger proxies by sending touches or
 * moving objects on a headless host. The constructor adds the main camera to a fresh host for each
 * test, and Dispose ends it. Draggable tests create their objects through MakeDraggable and read
 * the results from ProbeDraggable, whose release override records the call and raises OnMiss.
 * Button tests use MakeButton, which returns a list that grows by one entry per click. TouchDown,
 * TouchMove and TouchUp have taken effect by the time they return, so results are often checked
 * without another step.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Tests.Interaction;

/// <summary>A draggable that counts releases and reports a miss on each, as the drop-testing subclasses do.</summary>
internal sealed class ProbeDraggable : BaseDraggable
{
    public int Releases;
    /// <summary>
    /// Holds the position handed to the release, which is that of the object and not of the finger.
    /// </summary>
    public Vector3 LastRelease;

    public override void OnControlRelease(Vector3 position)
    {
        Releases++;
        LastRelease = position;
        // The null check covers a probe without subscribers. Reporting the miss here lets a test
        // tell a real release from a cancelled touch, because only a release gets this far.
        OnMiss?.Invoke(0);
        base.OnControlRelease(position);
    }
}

public sealed class DraggableTests : IDisposable
{
    private readonly HeadlessHost _host = GameTestHost.Create();

    public DraggableTests()
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shared with CarToolTests. The body is kinematic so that physics does not move the object by
    /// itself, and the draggable comes back switched on, so a test that wants it off must call
    /// SetState(false).
    /// </summary>
    internal static T MakeDraggable<T>(string name, Vector3 at, Vector2 size) where T : BaseDraggable, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider2D>().Size = size;
        o.AddComponent<Rigidbody2D>().isKinematic = true;
        T d = o.AddComponent<T>();
        d.SetState(true);
        return d;
    }

    /// <summary>
    /// Measures the distance over all three axes, so a wrong depth fails as well as a wrong place
    /// on screen.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Stacked_draggables_both_start_on_the_same_touch_and_keep_their_grab_offsets()
    {
        ProbeDraggable a = MakeDraggable<ProbeDraggable>("A", new Vector3(0f, 0f, 0f), new Vector2(2f, 2f));
        // B covers -0.5 to 1.5 on both axes and A covers -1 to 1, so the touch at (0.2, 0.2) lies
        // in both although their depths differ.
        ProbeDraggable b = MakeDraggable<ProbeDraggable>("B", new Vector3(0.5f, 0.5f, 3f), new Vector2(2f, 2f));
        var drags = new List<(string, bool)>();
        a.OnDrag += on => drags.Add(("A", on));
        b.OnDrag += on => drags.Add(("B", on));

        _host.TouchDown(new Vector2(0.2f, 0.2f));
        Assert.True(a.IsDragging);
        Assert.True(b.IsDragging);

        // The finger moves by (3, -1), and both objects move by the same amount instead of jumping
        // to the finger: A to (3, -1), B to (3.5, -0.5).
        _host.TouchMove(new Vector2(3.2f, -0.8f));
        AssertNear(new Vector3(3f, -1f, 0f), a.Transform.Position);
        AssertNear(new Vector3(3.5f, -0.5f, 3f), b.Transform.Position); // z stays its own

        _host.TouchUp(new Vector2(3.2f, -0.8f));
        Assert.False(a.IsDragging);
        Assert.Equal(1, a.Releases);
        AssertNear(new Vector3(3f, -1f, 0f), a.LastRelease);
        // Comparing the whole sequence also rules out repeated reports while the finger moves.
        Assert.Equal(new[] { true, false }, drags.Where(d => d.Item1 == "A").Select(d => d.Item2));
        Assert.Equal(new[] { true, false }, drags.Where(d => d.Item1 == "B").Select(d => d.Item2));
    }

    [Fact]
    public void A_touch_that_begins_outside_never_picks_up_and_an_inactive_one_ignores_touches()
    {
        ProbeDraggable d = MakeDraggable<ProbeDraggable>("D", Vector3.Zero, new Vector2(1f, 1f));
        ProbeDraggable off = MakeDraggable<ProbeDraggable>("Off", new Vector3(5f, 0f, 0f), new Vector2(1f, 1f));
        off.SetState(false);

        // Six steps of one unit take the finger right across D, which spans -0.5 to 0.5, so only
        // the start outside keeps it from being picked up.
        _host.Drag(new Vector2(-3f, 0f), new Vector2(3f, 0f), steps: 6);
        // This drag does begin at the centre of Off, leaving its switched-off state as the reason
        // it stays put.
        _host.Drag(new Vector2(5f, 0f), new Vector2(7f, 0f), steps: 3);

        Assert.Equal(Vector3.Zero, d.Transform.Position);
        Assert.Equal(0, d.Releases);
        Assert.Equal(new Vector3(5f, 0f, 0f), off.Transform.Position);
        Assert.Equal(0, off.Releases);
    }

    [Fact]
    public void Restricted_to_x_moves_only_horizontally_and_picks_up_above_the_object()
    {
        ProbeDraggable d = MakeDraggable<ProbeDraggable>("Belt", new Vector3(0f, -2f, 1f), new Vector2(2f, 1f));
        d._restrictToX = true;

        // The touch is far above the collider, but its x lies inside it at the object's height.
        _host.TouchDown(new Vector2(0.5f, 3f));
        Assert.True(d.IsDragging);
        for (int i = 1; i <= 5; i++)
        {
            // The finger goes down one unit for each unit to the right, so any vertical following
            // would show in Y straight away.
            _host.TouchMove(new Vector2(0.5f + i, 3f - i));
            Assert.Equal(-2f, d.Transform.Position.Y, 4);
            Assert.Equal(1f, d.Transform.Position.Z, 4);
        }
        // The grab was 0.5 to the right of the centre, so a finger at 5.5 puts the object at 5.
        Assert.Equal(5f, d.Transform.Position.X, 3);
        _host.TouchUp(new Vector2(5.5f, -2f));
        AssertNear(new Vector3(5f, -2f, 1f), d.LastRelease);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_drag_without_release_or_sounds()
    {
        ProbeDraggable d = MakeDraggable<ProbeDraggable>("D", Vector3.Zero, new Vector2(1f, 1f));
        d.FailDragSound = AudioClip.Silent("fail", 0.3f);
        bool? lastDrag = null;
        d.OnDrag += on => lastDrag = on;
        int misses = 0;
        d.OnMiss += _ => misses++;
        _host.Step(); // first activation: the fail sound joins OnMiss

        _host.TouchDown(Vector2.Zero);
        _host.TouchMove(new Vector2(1f, 1f));
        _host.TouchCancel();
        _host.Step(3);

        Assert.False(d.IsDragging);
        Assert.Equal(0, d.Releases);
        Assert.Equal(0, misses);
        // A cancel does not send OnDrag(false), so the last value heard is still the pick-up's
        // true. Subscribers cannot rely on a closing call, and IsDragging is what shows the end. A
        // null, meaning no report at all, would fail here too.
        Assert.True(lastDrag);
        Assert.DoesNotContain(_host.Audio.Started, e => e.Clip == "fail");

        // A real release does play it, combined with the handler subscribed before.
        _host.TouchDown(new Vector2(1f, 1f));
        // The second touch uses (1, 1) because the cancelled drag left the object there, not at
        // its starting point.
        _host.TouchUp(new Vector2(1f, 1f));
        Assert.Equal(1, misses);
        Assert.Contains(_host.Audio.Started, e => e.Clip == "fail");
    }

    [Fact]
    public void Start_sound_plays_once_per_pick_up()
    {
        ProbeDraggable d = MakeDraggable<ProbeDraggable>("D", Vector3.Zero, new Vector2(1f, 1f));
        d.StartDragSound = AudioClip.Silent("start", 0.3f);
        _host.Drag(Vector2.Zero, new Vector2(2f, 0f), steps: 3);
        // Assert.Single also fails on a second start, so the sound must not be repeated on the
        // moves that follow the pick-up.
        Assert.Single(_host.Audio.Started, e => e.Clip == "start");
    }

    /// <summary>
    /// The flags combine, so one row sets two of them. Scale and None start neither motion, and the
    /// scale must stay at one in all rows.
    /// </summary>
    [Theory]
    [InlineData(ChatterType.Position, true, false)]
    [InlineData(ChatterType.Rotation, false, true)]
    [InlineData(ChatterType.Position | ChatterType.Rotation, true, true)]
    [InlineData(ChatterType.Scale, false, false)]
    [InlineData(ChatterType.None, false, false)]
    public void Chatter_runs_the_motions_its_flags_name(ChatterType type, bool bobs, bool rocks)
    {
        ProbeDraggable d = MakeDraggable<ProbeDraggable>("D", Vector3.Zero, new Vector2(1f, 1f));
        d._chatterType = type;
        d._height = 1f;
        d._duration = 1f;
        d._rotation = 10f;
        d.PlayChatter();
        // 30 frames are half of the 1 s duration, when the motions are well away from rest.
        _host.Step(30);

        // Comparing with the expected flag checks both ways: the motion must show when it is named
        // and must be absent when it is not.
        Assert.Equal(bobs, d.Transform.Position.Y > 0.1f);
        float z = d.Transform.EulerAngles.Z;
        Assert.Equal(rocks, z > 1f && z < 11f);
        Assert.Equal(Vector3.One, d.Transform.LocalScale);
    }

    /// <summary>
    /// StopChatter reaches beyond its own object: the chatter of B and a plain move on an unrelated
    /// object freeze too. Code that calls it has to expect other running motions to end where they
    /// are.
    /// </summary>
    [Fact]
    public void Stopping_one_chatter_stops_every_tween_of_the_game()
    {
        ProbeDraggable a = MakeDraggable<ProbeDraggable>("A", Vector3.Zero, new Vector2(1f, 1f));
        ProbeDraggable b = MakeDraggable<ProbeDraggable>("B", new Vector3(4f, 0f, 0f), new Vector2(1f, 1f));
        var other = new SceneObject("Other");
        a.PlayChatter();
        b.PlayChatter();
        other.Transform.TweenMoveX(10f, 5f);
        // Lets all three tweens get under way first, so that the later standstill can only come
        // from the stop.
        _host.Step(10);

        a.StopChatter();
        float ya = a.Transform.Position.Y, yb = b.Transform.Position.Y, xo = other.Transform.Position.X;
        _host.Step(20);

        // Exact equality is intended: one more frame of tweening would change the values.
        Assert.Equal(ya, a.Transform.Position.Y);
        Assert.Equal(yb, b.Transform.Position.Y);
        Assert.Equal(xo, other.Transform.Position.X);
    }

    /// <summary>
    /// The collider covers -2 to 2 on both axes. The listener adds to a local list because a lambda
    /// cannot capture the out parameter.
    /// </summary>
    private ColliderButton MakeButton(out List<int> clicks)
    {
        var o = new SceneObject("Button");
        o.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        ColliderButton button = o.AddComponent<ColliderButton>();
        var list = new List<int>();
        button.OnClick.AddListener(() => list.Add(Time.FrameCount));
        clicks = list;
        return button;
    }

    /// <summary>
    /// The tap limit is on the squared distance from the down point and lies between 0.73 and 0.81:
    /// (0.8, 0.3) gives 0.64 + 0.09 = 0.73 and counts, (0.9, 0) gives 0.81 and does not. All rows
    /// release inside the collider, so distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.8f, 0.3f, true)]   // 0.73 squared: still a tap
    [InlineData(0.6f, 0.6f, true)]   // 0.72
    [InlineData(0.9f, 0f, false)]    // 0.81
    [InlineData(1f, 1f, false)]
    public void A_tap_counts_only_while_the_finger_stays_near_where_it_went_down(float dx, float dy, bool clicks)
    {
        MakeButton(out List<int> clicked);
        _host.TouchDown(new Vector2(-0.5f, -0.5f));
        _host.TouchMove(new Vector2(-0.5f + dx, -0.5f + dy));
        _host.TouchUp(new Vector2(-0.5f + dx, -0.5f + dy));
        Assert.Equal(clicks ? 1 : 0, clicked.Count);
    }

    [Fact]
    public void A_button_ignores_taps_while_a_window_is_open_and_when_switched_off()
    {
        var overlay = new SceneObject("Overlay").AddComponent<UiController>();
        overlay._windowIsOpen = true;
        ColliderButton button = MakeButton(out List<int> clicked);

        _host.Tap(Vector2.Zero);
        Assert.Empty(clicked);

        // The same button works again once the flag is cleared, so the open window only holds taps
        // back and does not switch the button off.
        overlay._windowIsOpen = false;
        _host.Tap(Vector2.Zero);
        Assert.Single(clicked);

        button.SetButtonState(false);
        _host.Tap(Vector2.Zero);
        // The list still has its one entry from the earlier tap, so the tap after
        // SetButtonState(false) added nothing.
        Assert.Single(clicked);
    }

    [Fact]
    public void A_release_compares_with_the_last_touch_that_began_on_the_button()
    {
        MakeButton(out List<int> clicked);

        // Down on the button, up outside: nothing. A touch that begins outside does not move the down point.
        _host.Drag(new Vector2(1.5f, 1.5f), new Vector2(6f, 6f), steps: 2);
        // Starts outside yet clicks, because it is released exactly on the down point (1.5, 1.5)
        // kept from the first drag.
        _host.Drag(new Vector2(6f, 1.5f), new Vector2(1.5f, 1.5f), steps: 2);
        Assert.Single(clicked);

        // Began outside and released far from the last down point on the button: no click.
        _host.Drag(new Vector2(6f, -1.5f), new Vector2(-1.5f, -1.5f), steps: 2);
        // From (1.5, 1.5) to (-1.5, -1.5) the squared distance is 9 + 9 = 18, far over the tap
        // limit.
        Assert.Single(clicked);
    }

    [Fact]
    public void Trigger_proxies_forward_contacts_to_their_callbacks()
    {
        var hits = new List<string>();
        // Triggers one unit wide and three apart leave gaps wider than the mover, so it touches
        // one at a time.
        SceneObject Target(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            BoxCollider2D c = o.AddComponent<BoxCollider2D>();
            c.IsTrigger = true;
            c.Size = Vector2.One;
            return o;
        }

        Target("WithId", 0f).AddComponent<TriggerEnterProxy>().Init(4, id => hits.Add("id " + id));
        Target("Simple", 3f).AddComponent<TriggerEnterProxy>().Init(() => hits.Add("simple"));
        Target("Stay", 6f).AddComponent<TriggerStayProxy>().Init(other => hits.Add("stay " + other.GameObject.name));

        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(-5f, 0f, 0f);
        mover.AddComponent<BoxCollider2D>().Size = Vector2.One;
        mover.AddComponent<Rigidbody2D>().isKinematic = true;
        // Two frames far from the targets make sure that the contacts start with the moves below.
        _host.Step(2);
        foreach (float x in new[] { 0f, 3f, 6f })
        {
            mover.Transform.Position = new Vector3(x, 0f, 0f);
            // Three frames in place separate the two kinds of proxy: an enter proxy must call back
            // once, a stay proxy at least twice.
            _host.Step(3);
        }

        Assert.Equal(1, hits.Count(h => h == "id 4"));
        Assert.Equal(1, hits.Count(h => h == "simple"));
        Assert.True(hits.Count(h => h == "stay Mover") >= 2, string.Join(", ", hits));
    }
}
