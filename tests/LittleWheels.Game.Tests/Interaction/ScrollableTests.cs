/*
 * Checks how Scrollable moves a strip by finger, by SetProgress and by arrow buttons. The
 * constructor sets up the host, camera and strip; a test then calls Make, which fills _left and
 * _right, runs Init and steps one frame. Progress p places the strip at centre + (0.5 - p) *
 * travel, so 0 is furthest right and 1 furthest left, and the expected positions follow from that.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Interaction;

public sealed class ScrollableTests : IDisposable
{
    private readonly HeadlessHost _host = TestScene.Host();
    private readonly Transform _strip;
    /// <summary>
    /// Null until Make has run.
    /// </summary>
    private ColliderButton? _left, _right;

    public ScrollableTests()
    {
        // The host is made current before the camera and strip are created.
        _host.Runtime.MakeCurrent();
        TestScene.Camera(new Vector3(0f, 0f, -10f));
        _strip = new SceneObject("Strip").Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A strip 10 units wider than a 10 x 2 view, so the travel range is <paramref name="travel"/> wide and 2 high,
    /// centred on <paramref name="centre"/>; arrow buttons sit below it.
    /// </summary>
    private Scrollable Make(Vector2 centre, float travel = 20f, float start = 0f)
    {
        var o = new SceneObject("Scroll");
        o.Transform.Position = new Vector3(centre, 0f);
        SceneObject leftArrow = new("LeftArrow"), rightArrow = new("RightArrow");
        // At y -3.5 the buttons lie outside the travel range, which reaches only one unit above
        // and below the centre, so a tap on them does not drag the strip.
        _left = Button("LeftButton", new Vector2(-6f, -3.5f));
        _right = Button("RightButton", new Vector2(6f, -3.5f));
        Scrollable s = o.AddComponent<Scrollable>(k =>
        {
            k._leftArrow = leftArrow;
            k._rightArrow = rightArrow;
            k._leftButton = _left;
            k._rightButton = _right;
        });
        // The travel range is content minus view: (travel + 10) - 10 wide and 4 - 2 = 2 high.
        s.Init(_strip, new Vector2(travel + 10f, 4f), new Vector2(10f, 2f), start);
        _host.Step();
        return s;
    }

    private static ColliderButton Button(string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        return o.AddComponent<ColliderButton>();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 3f)]
    public void The_strip_follows_the_finger_wherever_the_range_sits(float cx, float cy)
    {
        Scrollable s = Make(new Vector2(cx, cy));
        Assert.Equal(new Vector3(cx + 10f, cy, 0f), _strip.Position);

        // Four units to the left over a range 20 wide is a fifth of the way.
        _host.Drag(new Vector2(cx + 2f, cy), new Vector2(cx - 2f, cy), steps: 4);
        Assert.Equal(0.2f, s._progress, 4);
        // 0.2 of the range of 20 is 4 units, from cx + 10 down to cx + 6.
        Assert.Equal(cx + 6f, _strip.Position.X, 3);
        Assert.Equal(cy, _strip.Position.Y, 4);
        Assert.False(s.IsDragging);
    }

    [Fact]
    public void A_touch_outside_the_travel_range_freezes_the_strip_even_mid_drag()
    {
        Scrollable s = Make(Vector2.Zero);
        _host.TouchDown(new Vector2(1f, 0f));
        _host.TouchMove(new Vector2(0f, 0f));
        Assert.Equal(0.05f, s._progress, 4);
        Vector3 held = _strip.Position;

        _host.TouchMove(new Vector2(0f, 2.5f));
        // With the finger at y 2.5, outside the range, the new progress is stored but the strip
        // stays at 9. It takes effect in the first frame after the release, moving the strip to 0.
        s.SetProgress(0.5f);
        _host.Step();
        Assert.Equal(held, _strip.Position);
        Assert.True(s.IsDragging);

        _host.TouchUp(new Vector2(0f, 2.5f));
        Assert.Equal(held, _strip.Position);
        _host.Step();
        Assert.Equal(0f, _strip.Position.X, 4);
    }

    [Fact]
    public void A_resting_finger_ends_the_drag_and_the_next_move_only_picks_it_up_again()
    {
        Scrollable s = Make(Vector2.Zero);
        _host.TouchDown(new Vector2(3f, 0f));
        _host.TouchMove(new Vector2(2f, 0f));
        Assert.True(s.IsDragging);
        // A frame without movement ends the drag although the finger is still down.
        _host.Step();
        Assert.False(s.IsDragging);
        float rested = s._progress;

        _host.TouchMove(new Vector2(-2f, 0f));
        Assert.True(s.IsDragging);
        // The four-unit move only picks the strip up; counted as a drag it would have added 0.2.
        // The next unit gives 1 / 20 = 0.05.
        Assert.Equal(rested, s._progress);
        _host.TouchMove(new Vector2(-3f, 0f));
        Assert.Equal(rested + 0.05f, s._progress, 4);
    }

    [Theory]
    [InlineData(1.7f, 1f, -10f)]
    [InlineData(-0.3f, 0f, 10f)]
    public void Progress_is_clamped_at_the_start_of_every_frame(float set, float clamped, float x)
    {
        Scrollable s = Make(Vector2.Zero);
        s.SetProgress(set);
        // The value is read after a step because the clamp is applied as part of the frame.
        _host.Step();
        Assert.Equal(clamped, s._progress);
        Assert.Equal(x, _strip.Position.X, 4);
    }

    [Fact]
    public void An_arrow_jumps_one_view_in_a_quarter_second_and_presses_meanwhile_are_ignored()
    {
        Scrollable s = Make(Vector2.Zero);
        // One view of 10 over a range of 20 is half the progress, so two jumps cover the whole
        // strip.
        Assert.Equal(0.5f, s.RelativeScreenSize);
        Assert.False(s._leftArrow!.ActiveSelf);
        Assert.True(s._rightArrow!.ActiveSelf);

        _host.Tap(new Vector2(6f, -3.5f));
        Assert.True(s.IsJumping);
        // Pressed in mid-jump. Were it accepted, the strip would end past 0.5.
        _right!.OnClick.Invoke();
        _host.StepUntil(() => !s.IsJumping, 30, "the jump to end");
        Assert.Equal(0.5f, s._progress, 4);
        Assert.Equal(0f, _strip.Position.X, 3);
        Assert.True(s._leftArrow.ActiveSelf);

        _host.Tap(new Vector2(6f, -3.5f));
        _host.StepUntil(() => !s.IsJumping, 30, "the second jump to end");
        _host.Step();
        Assert.Equal(1f, s._progress, 4);
        Assert.False(s._rightArrow.ActiveSelf);
    }

    [Fact]
    public void A_jump_past_the_start_ends_at_zero_and_hides_the_left_arrow()
    {
        // A range five views wide: one view is 0.2 of the progress.
        Scrollable s = Make(Vector2.Zero, travel: 50f, start: 0.05f);
        Assert.Equal(0.2f, s.RelativeScreenSize, 5);
        Assert.True(s._leftArrow!.ActiveSelf);

        _host.Tap(new Vector2(-6f, -3.5f));
        _host.StepUntil(() => !s.IsJumping, 30, "the jump to end");
        // A full view back from 0.05 would be -0.15, so the progress must be held at 0, which puts
        // the strip at half of 50, or 25.
        _host.Step();
        Assert.Equal(0f, s._progress);
        Assert.False(s._leftArrow.ActiveSelf);
        Assert.Equal(25f, _strip.Position.X, 3);
    }
}
