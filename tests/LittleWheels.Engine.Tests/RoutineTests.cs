/*
 * Pins down when coroutines run and how they end. A routine's first step runs inside
 * StartCoroutine and the later ones inside Runtime.Step, until it finishes, is stopped, loses its
 * active owner or is replaced on its handle. The tests start small iterators on a Host component,
 * move the frames on by hand, and read counters and lists that the iterators fill through captured
 * variables. Each test creates its runtime before any scene object.
 */
using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Engine.Tests;

public class RoutineTests
{
    internal sealed class Host : Component { }

    // Progress over a duration, completing one frame after the last report.
    private static IEnumerator Lerp(float duration, List<float> updates, Action done)
    {
        float t = 0;
        while (true)
        {
            t += Time.DeltaTime / duration;
            updates.Add(t);
            yield return null;
            // The check comes after the yield, so the frame that brings t to 1 only reports it,
            // and the next resume calls done.
            if (t >= 1f)
            {
                done();
                yield break;
            }
        }
    }

    [Fact]
    public void First_step_runs_inside_start_then_one_resume_per_frame()
    {
        using Runtime rt = TestRuntime.Create();
        var host = new SceneObject("h").AddComponent<Host>();
        var updates = new List<float>();
        int completedAt = -1, step = 0;
        // This gives Time.DeltaTime its 1/60 before the start, so the step inside the start call
        // already adds 1/60 / 0.5 = 1/30 to t.
        rt.Step(1f / 60f); // a frame in progress, as when a stage starts its effect
        host.StartCoroutine(Lerp(0.5f, updates, () => completedAt = step));
        Assert.Single(updates); // inside the start call
        // The lambda reads step when it is called, so completedAt gets the number of the frame
        // then running. The limit of 40 ends the loop if the routine never completes.
        for (step = 1; step <= 40 && completedAt < 0; step++) rt.Step(1f / 60f);

        // Thirty reports of 1/30 reach 1: one inside the start call and one in each of steps 1 to
        // 29. Step 30 then only calls done.
        Assert.Equal(30, updates.Count);
        Assert.True(updates[^1] >= 1f);
        Assert.Equal(30, completedAt); // the 31st step, counting the one inside the start call
    }

    [Fact]
    public void Routine_started_during_the_frame_is_not_resumed_in_that_frame()
    {
        using Runtime rt = TestRuntime.Create();
        var host = new SceneObject("h").AddComponent<Host>();
        int ran = 0;
        IEnumerator Delay()
        {
            yield return null;
            ran++;
        }
        // The start call runs the body as far as its yield, so ran is still 0 until the next
        // frame.
        host.StartCoroutine(Delay());
        Assert.Equal(0, ran);
        rt.Step(1f / 60f);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("handle")]
    [InlineData("name")]
    public void Routine_stops_with_its_owner_or_on_request(string how)
    {
        using Runtime rt = TestRuntime.Create();
        var obj = new SceneObject("h");
        var host = obj.AddComponent<Host>();
        int steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        // The name passed here is what the "name" case stops the routine by.
        Routine r = host.StartCoroutine(Forever(), "Forever");
        rt.Step(0.016f);
        // One step inside the start call and one in the frame.
        Assert.Equal(2, steps);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            case "disable": host.Enabled = false; break;
            case "handle": host.StopCoroutine(r); break;
            case "name": host.StopCoroutine("Forever"); break;
        }
        int frozen = steps;
        // Bringing the owner back must not revive the routine: a stop is final, not a pause.
        if (how == "deactivate" || how == "disable")
        {
            obj.SetActive(true);
            host.Enabled = true;
        }
        rt.Frames(3);
        Assert.Equal(frozen, steps);
        // IsDone is true for a stopped routine as well as for one that ran to its end.
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Waits_for_game_seconds_end_of_frame_and_nested_routines()
    {
        using Runtime rt = TestRuntime.Create();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add("inner@" + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            // Yielding another iterator runs it as a nested routine, and this one waits until it
            // ends.
            yield return Inner();
            log.Add("outer@" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + Time.FrameCount);
        }
        host.StartCoroutine(Outer());
        rt.Frames(40, 0.1f);
        // At 0.1 s a frame, the 0.5 s wait ends in frame 5. The outer routine goes on in that same
        // frame, and the end of frame it then waits for is still frame 5.
        Assert.Equal(new[] { "inner@5", "outer@5", "eof@5" }, log);
    }

    [Fact]
    public void A_routine_may_stop_itself_from_inside_its_step()
    {
        using Runtime rt = TestRuntime.Create(out RecordingLogSink log);
        var host = new SceneObject("h").AddComponent<Host>();
        Routine? self = null;
        int after = 0;
        IEnumerator Body()
        {
            // This yield is needed: the first step runs inside StartCoroutine, before self has
            // been assigned.
            yield return null;
            host.StopCoroutine(self);
            after++; // the rest of this step still runs, nothing later does
            yield return null;
            after++;
        }
        self = host.StartCoroutine(Body());
        rt.Frames(3);
        Assert.Equal(1, after);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
    [Fact]
    public void Restarting_on_a_handle_stops_the_old_routine_and_runs_the_new_one_as_a_fresh_start()
    {
        using Runtime rt = TestRuntime.Create();
        var host = new SceneObject("h").AddComponent<Host>();
        rt.Step(1f / 60f);
        var first = new List<float>();
        var second = new List<float>();
        bool firstDone = false, secondDone = false;
        Routine r = host.StartCoroutine(Lerp(0.1f, first, () => firstDone = true));
        rt.Step(1f / 60f);
        Routine again = host.RestartCoroutine(r, Lerp(0.1f, second, () => secondDone = true));

        // The handle object is reused, so whoever kept r now follows the new routine.
        Assert.Same(r, again);
        Assert.False(again.IsDone);
        Assert.Equal(2, first.Count);
        Assert.Single(second); // its first step inside the call, and no second one in this frame
        // Each report adds 1/60 / 0.1 = 1/6, so ten frames are ample for the second routine to
        // finish, while the first stays at its two reports.
        for (int i = 0; i < 10; i++) rt.Step(1f / 60f);
        Assert.Equal(2, first.Count);
        Assert.False(firstDone);
        Assert.True(secondDone);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void A_routine_that_restarts_itself_from_its_own_step_does_not_go_on_with_the_old_body()
    {
        using Runtime rt = TestRuntime.Create();
        var host = new SceneObject("h").AddComponent<Host>();
        Routine? handle = null;
        var log = new List<string>();
        IEnumerator Old()
        {
            yield return null;
            // The restart runs the new body's first step before it returns, which is why "new 1"
            // comes before "old went on".
            handle = host.RestartCoroutine(handle, New());
            log.Add("old went on");
            // If the handle took this wait, "new 2" would be held back for 100 s, far beyond the
            // four short frames below.
            yield return new WaitForSeconds(100f);
            log.Add("old resumed");
        }
        IEnumerator New()
        {
            log.Add("new 1");
            yield return null;
            log.Add("new 2");
        }
        handle = host.StartCoroutine(Old());
        for (int i = 0; i < 4; i++) rt.Step(1f / 60f);

        // The rest of the old step runs (it is ordinary code), but its wait is not taken for the new routine.
        Assert.Equal(new[] { "new 1", "old went on", "new 2" }, log);
        Assert.True(handle!.IsDone);
    }

    [Fact]
    public void A_handle_of_another_component_is_not_taken_over()
    {
        using Runtime rt = TestRuntime.Create();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        int ranA = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        Routine ra = a.StartCoroutine(Count(() => ranA++));
        // The handle belongs to a, so b starts its routine on a new handle and leaves a's running.
        Routine rb = b.RestartCoroutine(ra, Count(() => { }));
        rt.Step(1f / 60f);

        Assert.NotSame(ra, rb);
        Assert.False(ra.IsDone);
        Assert.Equal(2, ranA);
    }
}
