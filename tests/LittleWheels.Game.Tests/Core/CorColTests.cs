/*
 * Pins the frame-by-frame timing of the CorCol routines: delay, lerp to one and open-ended
 * increment. Each test starts a routine on the Owner component and moves time with _host.Step, at
 * 60 frames a second unless FrameTime is changed. StartCoroutine runs the body up to its first
 * wait at once, so the start call already counts one delta, and n steps after it make n + 1. The
 * remaining tests end routines early, by stopping them, deactivating the owner or loading a scene,
 * and check that their callbacks stay silent.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Tests.Core;

public sealed class CorColTests : IDisposable
{
    private sealed class Owner : Component { }

    private readonly HeadlessHost _host = new();
    private readonly Owner _owner;

    /// <summary>
    /// The field initialiser has already created the host by the time this body builds a scene
    /// object.
    /// </summary>
    public CorColTests() => _owner = new SceneObject("Owner").AddComponent<Owner>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DelayAction_of_zero_runs_on_the_next_frame_even_before_any_frame_has_passed()
    {
        // Before the first frame the delta is 0, which must not turn 0 / 0 into a routine that never ends.
        int runs = 0;
        _owner.StartCoroutine(CorCol.DelayAction(0f, () => runs++));
        Assert.Equal(0, runs);
        _host.Step();
        Assert.Equal(1, runs);
        _host.Step(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DelayAction_runs_on_the_first_resume_after_the_delay_has_passed()
    {
        // One frame has to pass first, so that the start call sees a real delta and not 0.
        _host.Step();
        int ranOnFrame = -1;
        int start = Time.FrameCount;
        _owner.StartCoroutine(CorCol.DelayAction(0.1f, () => ranOnFrame = Time.FrameCount));
        _host.Step(10);
        // 0.1 s at 60 Hz is reached by the sixth accumulated delta (the start call counts one), run on the next resume.
        Assert.Equal(start + 6, ranOnFrame);
    }

    [Fact]
    public void LerpValue01_whose_first_delta_passes_the_duration_updates_once_above_one_then_completes()
    {
        _host.FrameTime = 0.1f;
        _host.Step();
        var values = new List<float>();
        bool done = false;
        _owner.StartCoroutine(CorCol.LerpValue01(0.05f, values.Add, () => done = true));
        // The value is progress and is not clamped: 0.1 s / 0.05 s = 2. It arrives during the
        // start call, before any further step.
        Assert.Equal(new[] { 2f }, values, new ToleranceComparer(1e-5f));
        Assert.False(done);
        _host.Step();
        Assert.True(done);
        Assert.Single(values);
    }

    [Fact]
    public void LerpValue01_at_60_Hz_over_half_a_second_updates_30_times_and_completes_on_the_31st_step()
    {
        _host.Step();
        var values = new List<float>();
        int completions = 0;
        _owner.StartCoroutine(CorCol.LerpValue01(0.5f, values.Add, () => completions++));
        // The start call gives the first update and these steps the other 29, which adds up to 30
        // / 60 = 0.5 s.
        _host.Step(29); // steps 2..30
        Assert.Equal(30, values.Count);
        Assert.True(values[^1] >= 1f, $"last value {values[^1]}");
        Assert.True(values[^2] < 1f, $"second to last value {values[^2]}");
        Assert.Equal(0, completions);
        _host.Step(); // step 31
        Assert.Equal(1, completions);
        Assert.Equal(30, values.Count);
        // Equal to its own sorted copy, so the progress never goes backwards.
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void Routines_of_a_surviving_owner_end_silently_at_their_first_step_after_a_scene_load()
    {
        // Without this the load would destroy the owner, and the routines would end for that
        // reason instead of the one tested.
        SceneObject.DontDestroyOnLoad(_owner.GameObject);
        _host.Runtime.Scenes.Register(new SceneDefinition("Next", 7, _ => { }));
        _host.Step();
        int lerpUpdates = 0, incrementUpdates = 0, completions = 0, actions = 0;
        Routine lerp = _owner.StartCoroutine(CorCol.LerpValue01(10f, _ => lerpUpdates++, () => completions++));
        Routine inc = _owner.StartCoroutine(CorCol.IncrementValue(1f, _ => incrementUpdates++, () => completions++));
        Routine delay = _owner.StartCoroutine(CorCol.DelayAction(10f, () => actions++));
        _host.Step(2);
        // One update from the start call and two from the steps.
        Assert.Equal(3, lerpUpdates);

        _host.Runtime.Scenes.LoadScene(7);
        _host.Step(5);

        // The step that notices the load has already reported its value; nothing after it.
        Assert.Equal(4, lerpUpdates);
        // Both durations are far longer than the few frames played, so neither routine can have
        // finished by itself.
        Assert.Equal(4, incrementUpdates);
        Assert.Equal(0, completions);
        Assert.Equal(0, actions);
        Assert.True(lerp.IsDone && inc.IsDone && delay.IsDone);
        Assert.True(_owner.IsActiveAndEnabled, "the owner itself survives the load");
    }

    [Fact]
    public void IncrementValue_keeps_growing_past_one_until_its_owner_stops_it()
    {
        _host.Step();
        float last = 0f;
        int updates = 0;
        bool completed = false;
        Routine r = _owner.StartCoroutine(CorCol.IncrementValue(0.5f, v => { last = v; updates++; }, () => completed = true));
        _host.Step(59); // 60 accumulated deltas = 1 s = 2 × timeTo1
        Assert.Equal(2f, last, 3);
        _host.Step(60);
        // Another 60 frames add one second, or 2 more at 0.5 s per unit: the value grows steadily
        // and is not wrapped or capped.
        Assert.Equal(4f, last, 3);

        _owner.StopCoroutine(r);
        int before = updates;
        _host.Step(10);
        Assert.Equal(before, updates);
        // Stopping is the way out of this routine here, and it does not count as completion.
        Assert.False(completed);
    }

    [Fact]
    public void Deactivating_the_owner_cancels_a_running_lerp_with_its_completion()
    {
        _host.Step();
        bool done = false;
        _owner.StartCoroutine(CorCol.LerpValue01(0.1f, _ => { }, () => done = true));
        // Three of the six deltas have passed, so the lerp is cut off halfway.
        _host.Step(2);
        _owner.GameObject.SetActive(false);
        _host.Step(20);
        _owner.GameObject.SetActive(true);
        // The lerp would need only a few more frames, so 20 are ample to expose one that resumes
        // when its owner is active again.
        _host.Step(20);
        Assert.False(done);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
    [Fact]
    public void A_stopped_routine_stays_silent_when_its_body_is_used_again_by_the_next_one()
    {
        _host.Step();
        var a = new List<float>();
        var b = new List<float>();
        bool aDone = false, bDone = false, delayed = false;
        Routine ra = _owner.StartCoroutine(CorCol.LerpValue01(0.1f, a.Add, () => aDone = true));
        Routine rd = _owner.StartCoroutine(CorCol.DelayAction(0.05f, () => delayed = true));
        // Two deltas so far: the lerp needs six and the delay three, so both are still pending
        // when they are stopped.
        _host.Step();
        _owner.StopCoroutine(ra);
        _owner.StopCoroutine(rd);
        _host.Step(); // the ended bodies go back to the pool here
        _owner.StartCoroutine(CorCol.LerpValue01(0.1f, b.Add, () => bDone = true));
        _owner.StartCoroutine(CorCol.IncrementValue(1f, _ => { }, null));
        _host.Step(20);

        // The count stays at the two updates made before the stop, although 21 more frames were
        // played.
        Assert.Equal(2, a.Count);
        Assert.False(aDone);
        Assert.False(delayed);
        Assert.True(bDone);
        Assert.Equal(1f / 6f, b[0], 4); // a fresh start: one frame's share, not carried on from the old routine
        // Six deltas of 1/60 s cover the 0.1 s; the completion that follows adds no value.
        Assert.Equal(6, b.Count);
    }
}
