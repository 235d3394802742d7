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
            t += Time.deltaTime / duration;
            updates.Add(t);
            yield return null;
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
        rt.Step(1f / 60f); // a frame in progress, as when a stage starts its effect
        host.StartCoroutine(Lerp(0.5f, updates, () => completedAt = step));
        Assert.Single(updates); // inside the start call
        for (step = 1; step <= 40 && completedAt < 0; step++) rt.Step(1f / 60f);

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
        Routine r = host.StartCoroutine(Forever(), "Forever");
        rt.Step(0.016f);
        Assert.Equal(2, steps);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            case "disable": host.enabled = false; break;
            case "handle": host.StopCoroutine(r); break;
            case "name": host.StopCoroutine("Forever"); break;
        }
        int frozen = steps;
        if (how == "deactivate" || how == "disable")
        {
            obj.SetActive(true);
            host.enabled = true;
        }
        rt.Frames(3);
        Assert.Equal(frozen, steps);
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
            log.Add("inner@" + Time.frameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer@" + Time.frameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + Time.frameCount);
        }
        host.StartCoroutine(Outer());
        rt.Frames(40, 0.1f);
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
}
