/*
 * Checks the ease curves as plain functions, then the tween engine by playing tweens in a Runtime
 * that moves when the test steps it. The engine tests create the runtime first, because tween
 * calls take no runtime argument, then start tweens on scene objects, advance time with Run or
 * Step, and compare positions, flags and callbacks with values worked out by hand. A tween reads
 * its start value at its first update, so what a test sets between creating a tween and the next
 * step counts. Most checks rely on the default OutQuad ease or set Linear to keep the arithmetic
 * simple.
 */
using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;

namespace LittleWheels.Engine.Tests;

public class TweenTests
{
    private const float Dt = 0.25f; // exact in binary, so elapsed times land on the sampled points

    /// <summary>
    /// Advances by whole frames of equal length, so 2.5 seconds at the default step are 10 frames.
    /// Rounding keeps a quotient just below a whole number from losing a frame; a time that is no
    /// multiple of dt is not run exactly, as 0.3 would become one frame of 0.25.
    /// </summary>
    private static void Run(Runtime rt, float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) rt.Step(dt);
    }

    // ---- Eases ----

    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.InOutSine, 0.25f, 0.1464466f },
        { Ease.OutSine, 1f / 3f, 0.5f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 0.1339746f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    /// <summary>
    /// The points can be checked by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutQuart at 0.25 is
    /// 8 · 0.25⁴ = 0.03125, and OutSine at 1/3 is the sine of 30 degrees. InBack below 0 and
    /// OutElastic above 1 show that results may leave the 0 to 1 range and must not be clamped.
    /// Five decimals are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Ease_matches_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_runs_from_0_to_1_and_clamps_its_input()
    {
        // Goes through the enum itself, so a newly added ease is held to these rules without
        // touching the test.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.True(Math.Abs(EaseFunctions.Evaluate(e, 0f)) < 1e-6f, $"{e} at 0");
            Assert.True(Math.Abs(EaseFunctions.Evaluate(e, 1f) - 1f) < 1e-6f, $"{e} at 1");
            // A long frame can carry time past the end of a tween; without the clamp the curve
            // would be extrapolated beyond its target.
            Assert.Equal(EaseFunctions.Evaluate(e, 0f), EaseFunctions.Evaluate(e, -3f));
            Assert.Equal(EaseFunctions.Evaluate(e, 1f), EaseFunctions.Evaluate(e, 7f));
        }
    }

    [Fact]
    public void Out_eases_mirror_in_eases_and_in_out_eases_are_point_symmetric()
    {
        // Each name is combined with In, Out and InOut below, and Enum.Parse throws if one of the
        // three is missing. Linear has no such variants and is left out.
        string[] families = { "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Elastic", "Back", "Bounce" };
        foreach (string f in families)
        {
            Ease inE = Enum.Parse<Ease>("In" + f), outE = Enum.Parse<Ease>("Out" + f), inOut = Enum.Parse<Ease>("InOut" + f);
            // Samples 0.05, 0.15 and so on up to 0.95, which covers both halves of the InOut
            // curves.
            for (float t = 0.05f; t < 1f; t += 0.1f)
            {
                // Out is In turned half round: for Quad at 0.25, In(0.75) is 0.5625, so Out(0.25)
                // must be 0.4375.
                Assert.True(Math.Abs(EaseFunctions.Evaluate(outE, t) - (1f - EaseFunctions.Evaluate(inE, 1f - t))) < 1e-5f, $"Out{f}({t})");
                // Values equally far from the middle add up to 1, which also puts the curve at 0.5
                // at half time.
                Assert.True(Math.Abs(EaseFunctions.Evaluate(inOut, t) + EaseFunctions.Evaluate(inOut, 1f - t) - 1f) < 1e-5f, $"InOut{f}({t})");
            }
        }
    }

    // ---- Timing and start values ----

    private sealed class Host : Component { }

    [Fact]
    public void A_pooled_tween_comes_back_as_a_fresh_one_and_others_never_come_back()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        // These counters are captured by the first tween's callbacks. If they move after its
        // reuse, an old callback was left attached.
        int completions = 0, updates = 0;
        // Everything a tween can carry, so that any of it left over shows in the next one.
        Tween used = o.Transform.TweenMoveX(2f, 0.5f).SetEase(Ease.InQuad).SetLoops(3, LoopType.Yoyo).SetDelay(0.25f)
            .SetRelative().OnComplete(() => completions++).OnUpdate(() => updates++).Pooled();
        // Not marked Pooled, so it must never be handed out again even though it finishes too.
        Tween kept = o.Transform.TweenScaleX(3f, 0.25f);
        // The pooled tween needs 0.25 s of delay and three rounds of 0.5 s, 1.75 s in all, so both
        // tweens are over by now.
        Run(rt, 2.5f);
        // Completion is reported once for the tween, not once for each of its three rounds.
        Assert.Equal(1, completions);
        int updatesBefore = updates;

        // Gives Y a start of 0.5 that differs from zero, so a start value left from the earlier
        // use would show.
        o.Transform.Position = new Vector3(1f, 0.5f, 0f);
        Tween again = o.Transform.TweenMoveY(1f, 1f);
        Tween fresh = o.Transform.TweenMoveY(1f, 1f);
        // The first request takes the one pooled tween; the second finds none left and gets a new
        // object.
        Assert.Same(used, again);
        Assert.NotSame(kept, fresh); // its maker may still hold it
        Assert.True(again.IsActive);
        Assert.Equal(0, again.CompletedLoops);
        // Both tweens drive Y, so the new one is removed and the values below come from the reused
        // one alone.
        fresh.Kill();
        Run(rt, 0.5f);
        // From 0.5 towards 1, OutQuad at half time gives 0.5 + 0.5 · 0.75 = 0.875. A leftover
        // InQuad would give 0.625, and a leftover relative flag would aim at 1.5.
        Assert.Equal(new Vector3(1f, 0.875f, 0f), o.Transform.Position); // default ease, no delay, not relative, from where it stands
        Run(rt, 1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), o.Transform.Position);
        Assert.False(again.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(updatesBefore, updates);

        // One in a sequence stays the sequence's.
        Tween inside = o.Transform.TweenMoveX(0f, 0.25f).Pooled();
        Sequence seq = Tween.Sequence().Append(inside).Append(o.Transform.TweenMoveX(5f, 0.25f));
        Run(rt, 0.25f);
        // The child has finished its part here, but the sequence still owns it. Handing it out now
        // would let a stranger change a tween inside a running sequence.
        Assert.NotSame(inside, o.Transform.TweenMoveZ(0f, 0.25f));
        Run(rt, 0.5f);
        Assert.Equal(5f, o.Transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_a_tween_ends_with_a_wait_of_the_same_length()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        // Coroutines are started through a component, and an empty one is enough for that.
        var host = o.AddComponent<Host>();
        int frame = 0, tweenDoneAt = -1, waitDoneAt = -1;
        float atHalf = float.NaN;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            waitDoneAt = frame;
        }
        rt.Step(1f / 60f);
        o.Transform.TweenLocalMoveX(8f, 0.5f).OnComplete(() => tweenDoneAt = frame);
        host.StartCoroutine(Wait());
        // Loops on the captured variable itself, so both callbacks record the number of the step
        // in which they ran.
        for (frame = 1; frame <= 40; frame++)
        {
            rt.Step(1f / 60f);
            if (frame == 15) atHalf = o.Transform.LocalPosition.X;
        }

        Assert.Equal(8f * 0.75f, atHalf, 3); // OutQuad at half time
        Assert.Equal(8f, o.Transform.LocalPosition.X);
        // 0.5 s at 60 frames a second is 30 frames. 1/60 is not exact in binary, so a sum that
        // falls slightly short of 0.5 must not cost an extra frame.
        Assert.Equal(30, tweenDoneAt);
        // Game code can therefore wait with WaitForSeconds for the length of a tween and find it
        // finished.
        Assert.Equal(waitDoneAt, tweenDoneAt);
    }

    [Fact]
    public void Start_value_is_taken_at_the_first_update_and_after_a_delay()
    {
        using Runtime rt = TestRuntime.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        b.Transform.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        a.Transform.LocalPosition = new Vector3(4, 0, 0); // set after creation, before the first update
        rt.Step(Dt);
        Assert.Equal(0f, b.Transform.LocalPosition.Y); // untouched while it waits
        b.Transform.LocalPosition = new Vector3(0, 6, 0);
        Run(rt, 0.25f);
        // Two quarter steps have run from the 4 set before the first update: 4 + 6 · 0.5 = 7. A
        // start taken at creation would give 5.
        Assert.Equal(4f + 6f * 0.5f, a.Transform.LocalPosition.X, 4);
        // The delay is used up exactly at this step, leaving no time for the movement itself, so Y
        // still holds the value set during the wait.
        Assert.Equal(6f, b.Transform.LocalPosition.Y);
        Run(rt, 0.5f);
        Assert.Equal(10f, a.Transform.LocalPosition.X);
        // Half a second after the delay, the tween is halfway from 6 to 10, at 8.
        Assert.Equal(6f + 4f * 0.5f, b.Transform.LocalPosition.Y, 4);
    }

    // ---- Kill rules ----

    [Fact]
    public void Kill_all_leaves_values_where_they_stand_and_spares_tweens_made_after_it()
    {
        using Runtime rt = TestRuntime.Create();
        var running = new SceneObject("running");
        var fresh = new SceneObject("fresh");
        var after = new SceneObject("after");
        var completions = new List<string>();
        running.Transform.TweenLocalMoveX(10f, 1f).OnComplete(() => completions.Add("running"));
        Run(rt, 0.5f);
        float stood = running.Transform.LocalPosition.X;
        // OutQuad at half time stands near 7.5; the range just proves that the tween is stopped on
        // its way and not at either end.
        Assert.InRange(stood, 1f, 9f);

        // An arrival squash made earlier in the same call is killed too.
        fresh.Transform.LocalScale = new Vector3(0.9f);
        // This one is killed before its first update, so the scale must stay at 0.9 and never
        // receive a value from the tween.
        Tween squash = fresh.Transform.TweenScale(1f, 0.3f).OnComplete(() => completions.Add("fresh"));
        Tween.KillAll();
        // Made in the same frame, right after KillAll, and must survive: the kill covers what
        // exists at the call, not what is added before the next update.
        Tween later = after.Transform.TweenLocalMoveY(3f, 0.5f).OnComplete(() => completions.Add("after"));
        // Longer than any of the tweens, so one that was still alive would have finished and shown
        // itself below.
        Run(rt, 2f);

        Assert.Equal(stood, running.Transform.LocalPosition.X);
        Assert.Equal(new Vector3(0.9f), fresh.Transform.LocalScale);
        Assert.False(squash.IsActive);
        Assert.Equal(3f, after.Transform.LocalPosition.Y);
        Assert.True(later.IsComplete);
        Assert.Equal(new[] { "after" }, completions);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_and_without_completion_and_kill_by_target()
    {
        using Runtime rt = TestRuntime.Create();
        var car = new SceneObject("car");
        var sprite = car.AddComponent<SpriteRenderer>();
        var other = new SceneObject("other");
        int done = 0;
        Tween jump = car.Transform.TweenLocalMoveX(5f, 1f).OnComplete(() => done++);
        // Adds 100 so that a wrong callback can be told apart: the expected total is 1, and a
        // completion from the quiet kill would make it 101.
        Tween quiet = other.Transform.TweenLocalMoveX(5f, 1f).OnComplete(() => done += 100);
        rt.Step(Dt);
        // Completing writes the end value and calls OnComplete at once; the plain kill below stops
        // the tween where it stands and calls nothing.
        jump.Kill(complete: true);
        quiet.Kill();
        float stood = other.Transform.LocalPosition.X;
        Run(rt, 1f);
        Assert.Equal(5f, car.Transform.LocalPosition.X);
        // A quarter of the way in time, OutQuad has covered 0.4375 of the distance, about 2.19.
        Assert.InRange(stood, 0.1f, 4.9f);
        Assert.Equal(stood, other.Transform.LocalPosition.X);
        Assert.Equal(1, done);

        Tween move = car.Transform.TweenLocalMoveY(1f, 1f);
        Tween fade = sprite.TweenFade(0f, 1f);
        Tween keep = other.Transform.TweenLocalMoveY(1f, 1f);
        Assert.True(Tween.IsTweening(car));
        Assert.Equal(2, Tween.KillTweensOf(car)); // the object stands for its transform and sprite
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(keep.IsPlaying);
        Assert.False(Tween.IsTweening(car));

        Tween spin = other.Transform.TweenLocalRotate(new Vector3(0, 0, 90), 1f);
        Tween tint = other.AddComponent<SpriteRenderer>().TweenColor(Color.gray, 1f);
        Assert.Equal(2, other.Transform.KillTweens()); // the transform's own: keep and spin
        Assert.False(spin.IsActive || keep.IsActive);
        // Killing through the transform spares the sprite's tween on the same object, unlike
        // KillTweensOf with the whole object above.
        Assert.True(tint.IsActive);
    }

    [Fact]
    public void Tween_on_a_destroyed_target_ends_silently()
    {
        using Runtime rt = TestRuntime.Create(out RecordingLogSink log);
        var piece = new SceneObject("piece");
        var sr = piece.AddComponent<SpriteRenderer>();
        bool completed = false;
        Tween scale = piece.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        Tween colour = sr.TweenColor(Color.gray, 1f).OnComplete(() => completed = true);
        Sequence seq = Tween.Sequence().Append(piece.Transform.TweenLocalMoveX(1f, 1f)).AppendCallback(() => { });
        // One step first, so the tweens are running and have read their start values when their
        // target disappears.
        rt.Step(Dt);
        SceneObject.Destroy(piece);
        Run(rt, 2f);

        // The flag is shared by both tweens, so a completion callback from either one would show.
        Assert.False(completed);
        Assert.False(scale.IsActive);
        Assert.False(colour.IsActive);
        Assert.True(seq.IsComplete); // the sequence itself carries on without its dead child
        // A tween that still wrote to its destroyed target could leave a warning or an error here;
        // entries at Info level are allowed.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    // ---- Loops ----

    public static TheoryData<LoopType, float, float> LoopSamples => new()
    {
        { LoopType.Yoyo, 0.5f, 0.5f }, { LoopType.Yoyo, 1f, 1f }, { LoopType.Yoyo, 1.5f, 0.5f },
        { LoopType.Yoyo, 2f, 0f }, { LoopType.Yoyo, 2.75f, 0.75f }, { LoopType.Yoyo, 3.25f, 0.75f },
        { LoopType.Restart, 0.75f, 0.75f }, { LoopType.Restart, 1.25f, 0.25f }, { LoopType.Restart, 2.5f, 0.5f },
    };

    /// <summary>
    /// Every second yoyo round runs backwards: 2.75 s is 0.75 into a forward round, while 3.25 s is
    /// 0.25 into a backward one and gives 1 - 0.25 = 0.75. Restart is not sampled at whole seconds,
    /// where the end of one round meets the start of the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopSamples))]
    public void Endless_loops_go_back_and_forth_or_restart(LoopType type, float time, float expectedY)
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        bool completed = false;
        // A loop count of -1 means no end, so OnComplete must not fire when a round is over.
        Tween t = o.Transform.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type).OnComplete(() => completed = true);
        Run(rt, time);
        Assert.Equal(expectedY, o.Transform.Position.Y, 4);
        Assert.True(t.IsPlaying);
        Assert.False(completed);
    }

    [Fact]
    public void Finite_yoyo_ends_where_its_last_round_ends()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        int done = 0;
        o.Transform.TweenScaleY(3f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        Run(rt, 3f);
        // Two rounds of 0.5 s go from 1 to 3 and back. Finishing must write the end of the last
        // round, not the tween's target of 3.
        Assert.Equal(1f, o.Transform.LocalScale.Y);
        Assert.Equal(1, done);
    }

    // ---- Rotation ----

    public static TheoryData<RotateMode, float, float> Turns => new()
    {
        { RotateMode.Beyond360, -660f, -660f },
        { RotateMode.Beyond360, 300f, 300f },
        { RotateMode.Shortest, -660f, 60f },
        { RotateMode.Shortest, 300f, -60f },
    };

    /// <summary>
    /// Beyond360 turns by the full number given. Shortest first reduces it to at most half a
    /// circle: -660 points the same way as 60, so it turns 60 forward, and 300 becomes 60 backward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Rotation_turns_the_short_way_or_beyond_360(RotateMode mode, float target, float expectedTurn)
    {
        using Runtime rt = TestRuntime.Create();
        var wheel = new SceneObject("wheel");
        wheel.Transform.TweenLocalRotate(new Vector3(0, 0, target), 1f, mode).SetEase(Ease.InOutSine);
        // The angle read back says nothing about full turns, so the turning is summed up frame by
        // frame. The fastest case moves about 17 degrees in a frame, far from the 180 at which
        // DeltaAngle would take the wrong direction.
        float turned = 0f, last = wheel.Transform.LocalEulerAngles.Z;
        // 80 frames are 1.33 s, so the turn has ended and the extra frames must add nothing.
        for (int i = 0; i < 80; i++)
        {
            rt.Step(1f / 60f);
            float now = wheel.Transform.LocalEulerAngles.Z;
            turned += Mathf.DeltaAngle(last, now); // each frame turns far less than half a circle
            last = now;
        }
        Assert.Equal(expectedTurn, turned, 2);
        // Both modes end facing the same way: -660 and 60 are one direction, and only the path
        // differs.
        Assert.Equal(Mathf.Repeat(target, 360f), wheel.Transform.LocalEulerAngles.Z, 2);
    }

    // ---- Sequences and chaining ----

    [Fact]
    public void Sequence_chains_joins_waits_and_calls_back_in_timeline_order()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        Transform t = o.Transform;
        var events = new List<string>();
        // The timeline is: first move and joined scale from 0 to 0.5 s, a pause until 0.75, the
        // callback there, then the second move until 1.25. Join starts with the tween appended
        // before it, while Append starts after everything so far.
        Sequence seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScaleY(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add($"callback x={t.LocalPosition.X}"))
            .Append(t.TweenLocalMoveX(5f, 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add("second move done")))
            .OnComplete(() => events.Add("sequence done"));
        Run(rt, 0.25f);
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.Equal(2f, t.LocalScale.Y, 4);
        Run(rt, 0.75f); // 1 s: the second move has run 0.25 s from where the first one ended
        Assert.Equal(3.5f, t.LocalPosition.X, 4);
        Assert.Equal(3f, t.LocalScale.Y);
        Run(rt, 1f);

        Assert.Equal(5f, t.LocalPosition.X);
        // The callback sees exactly 2, so the first move's final value was written before it ran.
        // A child's own OnComplete comes ahead of the sequence's.
        Assert.Equal(new[] { "callback x=2", "second move done", "sequence done" }, events);
        Assert.True(seq.IsComplete);
        // The joined tween adds no length, and neither does the callback: 0.5 + 0.25 + 0.5.
        Assert.Equal(1.25f, seq.Duration);
    }

    [Fact]
    public void Completion_chaining_starts_the_next_tween_where_the_first_ended()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        var seen = new List<float>();
        // The second tween is created inside the first one's completion callback, while the
        // manager is still busy with its update.
        o.Transform.TweenScaleY(0.92f, 0.25f).OnComplete(() =>
            o.Transform.TweenScaleY(1.08f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(o.Transform.LocalScale.Y)));
        Run(rt, 1.5f);
        // One frame ends the first tween, the next runs the second halfway from 0.92: had the chain started
        // before the final value was written, it would have started from 1.
        Assert.Equal(1f, seen[0], 5);
        // OnUpdate also runs in the frame that finishes the tween, and by then the final value is
        // in place.
        Assert.Equal(1.08f, seen[^1], 5);
        Assert.Equal(1.08f, o.Transform.LocalScale.Y);
    }

    public static TheoryData<LoopType, float, float> SequenceLoopSamples => new()
    {
        { LoopType.Yoyo, 2.5f, 2f }, { LoopType.Yoyo, 3.5f, 0.5f }, { LoopType.Yoyo, 4f, 0f }, { LoopType.Yoyo, 4.5f, 0.5f },
        { LoopType.Restart, 2.25f, 0.25f }, { LoopType.Restart, 3.5f, 2f }, { LoopType.Restart, 4.25f, 0.25f },
    };

    /// <summary>
    /// One round lasts 2 s, from 0 to 1 and then from 1 to 3. Yoyo at 2.5 s stands at 1.5 on the
    /// timeline, halfway between 1 and 3. Restart at 2.25 s gives 0.25, so the first child starts
    /// from its original 0 again and not from the 3 where the round ended.
    /// </summary>
    [Theory]
    [MemberData(nameof(SequenceLoopSamples))]
    public void Looping_sequence_plays_its_children_backwards_or_from_the_top(LoopType type, float time, float expectedX)
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        int calls = 0;
        Tween.Sequence()
            .Append(o.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(o.Transform.TweenLocalMoveX(3f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1, type);
        Run(rt, time);
        Assert.Equal(expectedX, o.Transform.LocalPosition.X, 4);
        // The middle callback runs once per forward pass through it.
        int forwardPasses = type == LoopType.Yoyo ? (int)((time + 3f) / 4f) : (int)((time + 1f) / 2f);
        // With Yoyo the callback is passed forwards at 1 s, 5 s and so on, so 4.5 s still counts
        // one. With Restart it comes at 1, 3 and 5 s, so 3.5 s counts two.
        Assert.Equal(forwardPasses, calls);
    }

    [Fact]
    public void Tweens_on_one_property_run_side_by_side()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("o");
        Tween slow = o.Transform.TweenLocalMoveX(4f, 1f).SetEase(Ease.Linear);
        Run(rt, 0.5f);
        Tween quick = o.Transform.TweenLocalMoveX(-10f, 0.25f);
        // A single step ends the short tween while the long one is at 0.75 of its way; both write
        // X in this frame.
        Run(rt, 0.25f);
        Assert.True(slow.IsPlaying);
        Assert.True(quick.IsComplete);
        Assert.Equal(-10f, o.Transform.LocalPosition.X); // the later tween wrote last in this frame
        Run(rt, 0.5f);
        // The long tween computes from its own start value, so the -10 written in between does not
        // bend its path and it still ends at 4.
        Assert.Equal(4f, o.Transform.LocalPosition.X);
    }

    // ---- Values other than placement ----

    [Fact]
    public void Fade_tweens_alpha_only_and_getter_setter_tweens_drive_any_value()
    {
        using Runtime rt = TestRuntime.Create();
        var sr = new SceneObject("s").AddComponent<SpriteRenderer>();
        sr.Color = Color.red;
        sr.TweenFade(0f, 1f).SetEase(Ease.Linear);
        float speed = 0f;
        Vector3 v = Vector3.Zero;
        Color c = Color.white;
        Tween.To(() => speed, x => speed = x, 2f, 1f).SetEase(Ease.Linear);
        Tween.To(() => v, x => v = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.clear, 1f).SetEase(Ease.Linear);
        Run(rt, 0.25f);
        // Keeps the current alpha and replaces the colour. A fade that remembered the whole start
        // colour would bring the red back.
        sr.Color = new Color(0, 0, 1, sr.Color.A); // another writer changes the tint mid-fade
        Run(rt, 0.25f);

        Assert.Equal(new Color(0, 0, 1, 0.5f), sr.Color);
        Assert.Equal(1f, speed, 5);
        // At half time all values are exact in binary, so vectors and colours can be compared
        // without a tolerance.
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
    }

    [Fact]
    public void World_moves_and_relative_moves_under_a_moved_parent()
    {
        using Runtime rt = TestRuntime.Create();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child", parent.Transform);
        // The target is in world space: with the parent at 10 and scaled by 2, a world X of 12 is
        // a local X of (12 - 10) / 2 = 1, and a Y of 4 is 2.
        child.Transform.TweenMove(new Vector3(12, 4, 0), 0.5f);
        // Created second, so it writes after the move above, whose own target for Z is 0. Relative
        // means -1 is added to the starting Z.
        child.Transform.TweenLocalMoveZ(-1f, 0.5f).SetRelative();
        Run(rt, 0.5f);
        Assert.Equal(new Vector3(12, 4, -1), child.Transform.Position);
        Assert.Equal(new Vector3(1, 2, -1), child.Transform.LocalPosition);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using Runtime rt = TestRuntime.Create();
        // Each round adds four tweens and one sequence with two tweens inside, covering the
        // different value kinds and both loop types.
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            o.Transform.TweenMoveY(1f, 1f).SetLoops(-1, LoopType.Yoyo);
            o.Transform.TweenLocalRotate(new Vector3(0, 0, -660), 2f, RotateMode.Beyond360).SetLoops(-1);
            o.AddComponent<SpriteRenderer>().TweenColor(Color.gray, 0.3f).SetLoops(-1, LoopType.Yoyo);
            float f = 0;
            Tween.To(() => f, x => f = x, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo);
            Tween.Sequence().Append(o.Transform.TweenScaleX(2f, 0.4f)).AppendCallback(static () => { })
                .Append(o.Transform.TweenScaleX(1f, 0.4f)).SetLoops(-1, LoopType.Restart);
        }
        TweenManager tweens = rt.Tweens;
        // 300 frames are 5 s, and the longest round takes 2 s, so work done once at the first
        // update or the first turn is over before measuring. Update is called directly to keep the
        // rest of the frame out of the count.
        for (int i = 0; i < 300; i++) tweens.Update(1f / 60f); // every loop has turned round at least once
        // Counts allocations on this thread alone, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) tweens.Update(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 50 rounds of five; a sequence counts once and its children not at all. This proves that
        // everything was still running while the allocations were counted.
        Assert.Equal(250, tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
