/*
 * Checks the life of objects and components: the order of their handlers, activation through the
 * hierarchy, destruction, parenting, lookup and scene loading. Each test creates a runtime, builds
 * objects in it and then steps frames by hand, because Start, Update and the end-of-frame
 * destruction happen only inside a step. Awake and OnEnable do not wait for one: they run as soon
 * as the component is active in the hierarchy. The helper components record what was called in
 * static fields, which outlive a runtime, so a test that reads them clears them first.
 */
using System.Collections;
using System.Numerics;
using LittleWheels.Engine;

namespace LittleWheels.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Writes each handler call to one shared list as label:handler, so that a test can compare the
    /// order across objects. The label is set in the callback given to AddComponent.
    /// </summary>
    internal sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();
        public string Label = "";
        protected internal override void Awake() => Calls.Add(Label + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Label + ":OnEnable");
        protected internal override void Start() => Calls.Add(Label + ":Start");
        protected internal override void Update() => Calls.Add(Label + ":Update");
        protected internal override void OnDisable() => Calls.Add(Label + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + ":OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_follows_hierarchy_activation()
    {
        using Runtime rt = TestRuntime.Create();
        Probe.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        // The parent is switched off before the component is added. Otherwise Awake and OnEnable
        // would run inside AddComponent and the list would not be empty.
        parent.SetActive(false);
        child.AddComponent<Probe>(p => p.Label = "c");
        Assert.Empty(Probe.Calls); // waits for activation

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Probe.Calls);
        rt.Step(0.016f);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update" }, Probe.Calls);

        Probe.Calls.Clear();
        parent.SetActive(false);
        rt.Step(0.016f);
        // No Update follows OnDisable, although a frame was stepped.
        Assert.Equal(new[] { "c:OnDisable" }, Probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, which the parent does not touch; ActiveInHierarchy
        // also needs every ancestor to be on. That is why the child comes back by itself when the
        // parent does.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        using Runtime rt = TestRuntime.Create();
        var holder = new SceneObject("holder");
        var a = new SceneObject("a", holder.Transform);
        var b = new SceneObject("b", a.Transform);
        Probe.Calls.Clear();
        b.AddComponent<Probe>(p => p.Label = "b");
        rt.Step(0.016f);

        // Destroy only marks the object. Code later in the same frame still finds it in the
        // hierarchy and has to ask IsBeingDestroyed, as IsDestroyed turns true only once the frame
        // has ended.
        SceneObject.Destroy(a);
        Assert.Equal(1, holder.Transform.ChildCount); // still a child until the end of the frame
        Assert.True(a.IsBeingDestroyed);
        Assert.False(a.IsDestroyed);

        rt.Step(0.016f);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(b.Alive());
        Assert.Contains("b:OnDisable", Probe.Calls);
        // OnDestroy is the last call, after OnDisable, and it reaches b although only its parent
        // was named.
        Assert.Equal("b:OnDestroy", Probe.Calls[^1]);
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_delay_in_game_time()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("spark");
        SceneObject.Destroy(o, 2f);
        // 119 frames are 1.983 s, just short of the delay. Two more make 2.017 s, one frame past
        // it, so rounding in the summed steps cannot decide the result.
        rt.Frames(119, 1f / 60f);
        Assert.False(o.IsDestroyed);
        rt.Frames(2, 1f / 60f);
        Assert.True(o.IsDestroyed);
    }

    internal sealed class SelfDestroyer : Component
    {
        public static int Starts;
        /// <summary>
        /// Awake runs inside AddComponent, so the object is already marked before its first frame.
        /// Start would come in that frame, ahead of the destruction at its end, so the mark alone
        /// has to hold it back.
        /// </summary>
        protected internal override void Awake() => SceneObject.Destroy(GameObject);
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void An_object_destroyed_in_its_creation_handler_never_starts()
    {
        using Runtime rt = TestRuntime.Create();
        SelfDestroyer.Starts = 0;
        var o = new SceneObject("dup");
        o.AddComponent<SelfDestroyer>();
        rt.Frames(2);
        Assert.Equal(0, SelfDestroyer.Starts);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement()
    {
        using Runtime rt = TestRuntime.Create();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        a.Transform.LocalRotation = Rotation.AboutZ(90);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(12, 0, 0);

        // True keeps the world placement and works out new local values. The scale becomes 1 / 2 =
        // 0.5 to make up for the parent's 2.
        c.Transform.SetParent(a.Transform, true);
        AssertNear(new Vector3(12, 0, 0), c.Transform.Position);
        AssertNear(new Vector3(0, -1, 0), c.Transform.LocalPosition); // 2 units right = 1 local unit, turned 90
        Assert.Equal(0.5f, c.Transform.LocalScale.X, 4);

        c.Transform.SetParent(null, false);
        // False keeps the local values instead, so the local (0, -1, 0) is now read as a world
        // position and the object jumps there.
        AssertNear(new Vector3(0, -1, 0), c.Transform.Position);

        c.Transform.SetParent(a.Transform, false);
        // Cleared after the reparenting, so that only the parent's move can set it again.
        c.Transform.hasChanged = false;
        a.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(c.Transform.hasChanged); // moves with its ancestor
        Assert.Equal(0, c.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Sibling_index_and_euler_angles()
    {
        using Runtime rt = TestRuntime.Create();
        var p = new SceneObject("p");
        var k = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i, p.Transform)).ToArray();
        k[2].Transform.SetSiblingIndex(0);
        // Moving k2 to the front shifts the others along and keeps their order.
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.Transform.Children.Select(t => t.name));

        k[0].Transform.LocalRotation = Rotation.AboutZ(-30);
        // Angles are read back from the rotation in the range from 0 up to 360, so -30 comes out
        // as 330.
        Assert.Equal(330f, k[0].Transform.LocalEulerAngles.Z, 3);
        k[1].Transform.LocalEulerAngles = new Vector3(20, 40, 60);
        Vector3 e = k[1].Transform.LocalEulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(40f, e.Y, 2);
        Assert.Equal(60f, e.Z, 2);
    }

    [Fact]
    public void Find_first_of_type_skips_inactive_and_sees_surviving_objects()
    {
        using Runtime rt = TestRuntime.Create();
        var hidden = new SceneObject("off");
        hidden.AddComponent<Probe>(p => p.Label = "off");
        hidden.SetActive(false);
        Assert.Null(SceneObject.FindFirstObjectByType<Probe>());
        Assert.NotNull(SceneObject.FindFirstObjectByType<Probe>(includeInactive: true));

        rt.Scenes.Register(new SceneDefinition("Main", 1, _ => { }));
        var keeper = new SceneObject("keeper");
        Probe kept = keeper.AddComponent<Probe>(p => p.Label = "kept");
        SceneObject.DontDestroyOnLoad(keeper);
        // This load takes effect inside the call, with no frame stepped. It destroys inactive
        // objects too, and spares the keeper only because it was marked beforehand.
        rt.Scenes.LoadScene(1);
        Assert.True(hidden.IsDestroyed);
        // The very same component is found, not a rebuilt one.
        Assert.Same(kept, SceneObject.FindFirstObjectByType<Probe>());
        Assert.Equal("Main", rt.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Async_scene_load_reports_progress_then_switches()
    {
        using Runtime rt = TestRuntime.Create();
        bool built = false;
        rt.Scenes.Register(new SceneDefinition("Main", 1, s => { built = true; _ = new SceneObject("menu"); },
            () => Enumerable.Range(0, 8).Select(i => "Sprites/none" + i).ToArray()));
        rt.Scenes.PreloadPerFrame = 4;
        var progress = new List<float>();
        AsyncOperation op = rt.Scenes.LoadSceneAsync(1);
        // The limit of 10 frames makes a load that never finishes fail the assertion below instead
        // of hanging.
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            rt.Step(0.016f);
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone && built);
        // Preloading fills the first 0.9 of the progress: 4 of 8 resources give 0.45 and all 8
        // give 0.9. The last tenth comes with the switch to the new scene.
        Assert.Equal(0.45f, progress[0], 3);
        Assert.Equal(0.9f, progress[1], 3);
        Assert.Equal(1f, progress[^1]);
        Assert.NotNull(SceneObject.Find("menu"));
    }

    [Fact]
    public void Async_scene_load_preloads_by_a_time_budget_per_frame_and_at_least_one_a_frame()
    {
        var clock = new ManualClock();
        using var rt = new Runtime(new RuntimeOptions { Clock = clock });
        rt.MakeCurrent();
        var taken = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            rt.Resources.RegisterFactory("Slow/" + i, () =>
            {
                clock.Advance(0.003); // each resource costs 3 ms of real time
                // Noting the frame number for each resource lets the test group them by frame
                // afterwards.
                taken.Add(Time.FrameCount);
                return new object();
            });
        }
        rt.Scenes.Register(new SceneDefinition("Main", 1, _ => { }, () => Enumerable.Range(0, 8).Select(i => "Slow/" + i).ToArray()));
        rt.Scenes.PreloadBudget = 0.008;
        AsyncOperation op = rt.Scenes.LoadSceneAsync(1);
        for (int i = 0; i < 10 && !op.IsDone; i++) rt.Step(0.016f);

        // The 8 ms budget is checked between resources, not within one, so a frame can overrun by
        // the cost of its last resource.
        Assert.True(op.IsDone);
        // 3, 6, 9 ms: the third passes the 8 ms budget and ends the frame's share.
        Assert.Equal(new[] { 3, 3, 2 }, taken.GroupBy(f => f).Select(g => g.Count()).ToArray());

        // A budget smaller than any resource still moves one a frame.
        taken.Clear();
        rt.Scenes.PreloadBudget = 0.0001;
        // The factories are registered again so that the second load creates all eight anew and
        // fills the cleared list.
        for (int i = 0; i < 8; i++) rt.Resources.RegisterFactory("Slow/" + i, () => { clock.Advance(0.003); taken.Add(Time.FrameCount); return new object(); });
        op = rt.Scenes.LoadSceneAsync(1);
        for (int i = 0; i < 12 && !op.IsDone; i++) rt.Step(0.016f);
        Assert.True(op.IsDone);
        // Eight different frame numbers for eight resources mean that no frame took two, and that
        // an overspent budget does not stall the load.
        Assert.Equal(8, taken.Distinct().Count());
    }

    [Fact]
    public void A_scene_build_that_throws_is_logged_as_an_error_and_counted_as_a_fault()
    {
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogSinks = new[] { log } });
        rt.Scenes.Register(new SceneDefinition("Main", 1, scene =>
        {
            _ = new SceneObject("built before the fault");
            throw new InvalidDataException("a broken part");
        }));
        // The exception does not leave LoadScene; it shows only in the log and in the fault count.
        rt.Scenes.LoadScene(1);
        Assert.Equal(1, rt.Scenes.Faults);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("a broken part", StringComparison.Ordinal));
        // A failed build is not rolled back: what it made before the exception stays in the scene.
        Assert.NotNull(SceneObject.Find("built before the fault"));
    }

    /// <summary>
    /// Compares by distance, since positions that went through a rotation and a scale carry float
    /// rounding and would fail an exact comparison.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
