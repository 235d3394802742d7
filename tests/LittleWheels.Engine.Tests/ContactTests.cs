/*
 * Checks which trigger callbacks 2D colliders deliver, in what order and at which physics step,
 * and checks the overlap, point and bounds geometry beneath them. A contact test creates a
 * runtime, builds objects through Scene, changes something, advances with Step or Frames and
 * compares the text that Recorder components wrote. The recorders of a scene share one list, so
 * the order of callbacks across objects can be asserted, and Take empties that list between
 * phases. The geometry tests question the colliders directly, mostly without a step. A final kind
 * of check compares the contacts kept by the steps with a direct overlap test over many random
 * placements.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;

namespace LittleWheels.Engine.Tests;

public class ContactTests
{
    private const float Step = 0.02f; // one physics step per frame

    /// <summary>Writes "owner:kind:other" for each trigger callback it gets.</summary>
    internal sealed class Recorder : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// The left name is the object that holds this recorder, the right one the object that
        /// holds the other collider. The two sides of a contact can therefore differ from a plain
        /// swap: a gun whose child nozzle touches a spot logs "gun:enter:spot", while the spot logs
        /// "spot:enter:nozzle".
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{name}:enter:{other.name}");
        protected internal override void OnTriggerStay2D(Collider2D other) => Log.Add($"{name}:stay:{other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{name}:exit:{other.name}");
    }

    private sealed class Scene
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Builds a square trigger with its centre at (x, y), static unless body is set. With the
        /// default size the half width is 0.5, so two such boxes overlap while their centres are
        /// less than 1 apart on both axes. The tests rely on that when they choose positions.
        /// </summary>
        public SceneObject Box(string name, float x, float y, bool body = false, bool trigger = true, float size = 1f)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, y, 0);
            // Kinematic, because the tests place the body themselves by writing Transform.Position
            // between steps.
            if (body) o.AddComponent<Rigidbody2D>().isKinematic = true;
            BoxCollider2D c = o.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(size, size);
            c.IsTrigger = trigger;
            // Swaps the recorder's own list for the scene's, which puts the callbacks of different
            // objects into one sequence.
            o.AddComponent<Recorder>(r => r.Log = Log);
            return o;
        }

        /// <summary>
        /// Returns the events since the last call and empties the log. The copy is needed because
        /// Clear would otherwise wipe the array's source before the caller compares it. Calling it
        /// without using the result throws away the events of a setup phase.
        /// </summary>
        public string[] Take()
        {
            string[] a = Log.ToArray();
            Log.Clear();
            return a;
        }
    }

    /// <summary>
    /// A body that jumps 6 units in one step, past spots it never rests on: a continuous one meets those it passed
    /// over (and leaves them at the next step), an ordinary one only the spot where it lands.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "on", "above" })]
    [InlineData(false, new string[0])]
    public void A_continuous_body_meets_what_it_passed_over_between_two_steps(bool continuous, string[] met)
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        // Half width 0.25, so on its way along y = 0 it covers y from -0.25 to 0.25. "above" spans
        // y 0.15 to 0.45 and is met; "aside" starts at 0.85 and is not. "behind" ends at x =
        // -3.85, while the tool starts at -3.25.
        SceneObject tool = s.Box("tool", -3, 0, body: true, size: 0.5f);
        tool.GetComponent<Rigidbody2D>()!.continuous = continuous;
        s.Box("on", 0, 0, size: 0.3f);
        s.Box("above", 1, 0.3f, size: 0.3f);   // within the tool's half width of its way
        s.Box("aside", 0, 1, size: 0.3f);      // clear of its way
        s.Box("behind", -4, 0, size: 0.3f);    // before where it started
        // A step at the starting place shows that nothing is touched there, so what is logged
        // later comes from the jump alone.
        rt.Step(Step);
        Assert.Empty(s.Take());

        // At rest here the tool covers x 2.75 to 3.25, where no box lies. That is why the ordinary
        // body is expected to meet nothing.
        tool.Transform.Position = new Vector3(3, 0, 0);
        rt.Step(Step);
        // Keeps the enters heard by the tool and cuts off the prefix, leaving the other object's
        // name. Both lists are sorted before comparing, so the order in which passed boxes are
        // reported is left open.
        string[] entered = s.Take().Where(e => e.StartsWith("tool:enter:", StringComparison.Ordinal)).Select(e => e["tool:enter:".Length..]).ToArray();
        Assert.Equal(met.Order(), entered.Order());

        // The tool has not moved since it landed, so this step has no path to sweep and the
        // contacts made in passing must end.
        rt.Step(Step);
        string[] exited = s.Take().Where(e => e.StartsWith("tool:exit:", StringComparison.Ordinal)).Select(e => e["tool:exit:".Length..]).ToArray();
        Assert.Equal(met.Order(), exited.Order());
    }

    [Fact]
    public void Static_colliders_never_touch_until_one_gets_a_body()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject a = s.Box("a", 0, 0);
        // The centres are 0.5 apart, so the boxes overlap from the start and only the missing body
        // can explain the silence.
        s.Box("b", 0.5f, 0);
        rt.Frames(3, Step);
        Assert.Empty(s.Take());

        a.AddComponent<Rigidbody2D>();
        rt.Step(Step);
        // Both enters come before both stays, and the first stay arrives in the same step as the
        // enter. Several tests below depend on this order.
        Assert.Equal(new[] { "a:enter:b", "b:enter:a", "a:stay:b", "b:stay:a" }, s.Take());
    }

    [Fact]
    public void Enter_once_stay_every_step_exit_once_and_enter_again_after_leaving()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject tool = s.Box("tool", -3, 0, body: true);
        s.Box("spot", 0, 0);
        rt.Step(Step);
        Assert.Empty(s.Take());

        tool.Transform.Position = new Vector3(0.9f, 0, 0); // edges overlap by 0.1
        rt.Step(Step);
        Assert.Equal(new[] { "tool:enter:spot", "spot:enter:tool", "tool:stay:spot", "spot:stay:tool" }, s.Take());
        // Frames as long as a step run one step each, so two frames give two rounds of stays and
        // no second enter.
        rt.Frames(2, Step);
        Assert.Equal(new[] { "tool:stay:spot", "spot:stay:tool", "tool:stay:spot", "spot:stay:tool" }, s.Take());

        tool.Transform.Position = new Vector3(3, 0, 0);
        // Three steps apart but a single pair of exits: the first step ends the contact and the
        // next two have nothing to report.
        rt.Frames(3, Step);
        Assert.Equal(new[] { "tool:exit:spot", "spot:exit:tool" }, s.Take());

        tool.Transform.Position = new Vector3(-0.5f, 0, 0);
        rt.Step(Step);
        Assert.Equal(new[] { "tool:enter:spot", "spot:enter:tool", "tool:stay:spot", "spot:stay:tool" }, s.Take());
    }

    /// <summary>Wears away by the step time on every stay, as a rust patch does.</summary>
    internal sealed class Patch : Component
    {
        public float Contact;
        /// <summary>
        /// Sums the time seen inside the callback, which tells step time from frame time: 50 stays
        /// of 0.02 give 1, while 50 stays of 1/60 would give about 0.83.
        /// </summary>
        protected internal override void OnTriggerStay2D(Collider2D other) => Contact += Time.DeltaTime;
    }

    [Fact]
    public void Stay_follows_physics_steps_not_frames_and_sees_the_step_time()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        s.Box("tool", 0, 0, body: true);
        Patch patch = s.Box("spot", 0, 0).AddComponent<Patch>();
        rt.Frames(60, 1f / 60f); // one second of frames is 50 steps
        // 50 stays from 60 frames means that some frames run no step and deliver no stay. The
        // count includes the stay that follows the enter in the first touching step.
        Assert.Equal(50, s.Log.Count(l => l == "spot:stay:tool"));
        Assert.Single(s.Log, l => l == "spot:enter:tool");
        Assert.Equal(1f, patch.Contact, 4);
    }

    [Fact]
    public void A_collider_belongs_to_the_body_of_its_nearest_ancestor_which_hears_its_contacts()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        // The gun has a recorder but no collider, and the nozzle a collider but no recorder. A
        // "gun:" line can therefore come only from contacts passed up from the child to the object
        // with the body.
        var gun = new SceneObject("gun");
        gun.AddComponent<Recorder>(r => r.Log = s.Log);
        var nozzle = new SceneObject("nozzle", gun.Transform);
        nozzle.AddComponent<BoxCollider2D>().IsTrigger = true;
        s.Box("spot", 0, 0);
        rt.Step(Step);
        Assert.Empty(s.Take()); // no body anywhere yet

        // The nozzle itself is untouched here; a body added to an ancestor is enough to make an
        // existing collider take part from the next step.
        gun.AddComponent<Rigidbody2D>();
        rt.Step(Step);
        Assert.Equal(new[] { "gun:enter:spot", "spot:enter:nozzle", "gun:stay:spot", "spot:stay:nozzle" }, s.Take());

        // Moved out from under the body, the nozzle is static again and its contact with the static spot ends.
        nozzle.Transform.SetParent(null);
        rt.Step(Step);
        // The exit goes to the gun, which heard the enter, although the nozzle is no longer its
        // child. The receiver of a running contact must not be looked up again from the new
        // parent.
        Assert.Equal(new[] { "gun:exit:spot", "spot:exit:nozzle" }, s.Take());
    }

    /// <summary>
    /// Ways to end a contact from the spot's side, each given the spot object. "parent deactivated"
    /// needs that object to have a parent, so the test using this table puts the spot under a
    /// holder.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Breakers => new()
    {
        { "collider disabled", o => o.GetComponent<BoxCollider2D>()!.Enabled = false },
        { "object deactivated", o => o.SetActive(false) },
        { "object destroyed", o => SceneObject.Destroy(o) },
        { "collider removed", o => SceneObject.Destroy(o.GetComponent<BoxCollider2D>()) },
        { "parent deactivated", o => o.Transform.Parent!.GameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void Breaking_a_collider_delivers_one_exit_to_the_other_side(string how, Action<SceneObject> breakIt)
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        var holder = new SceneObject("holder");
        SceneObject spot = s.Box("spot", 0, 0);
        spot.Transform.SetParent(holder.Transform);
        s.Box("tool", 0, 0, body: true);
        // Makes the contact that is to be broken; the Take after it discards the enters and first
        // stays.
        rt.Step(Step);
        s.Take();

        breakIt(spot);
        // Runs more than one step, so that an exit repeated in a later step would be counted too.
        rt.Frames(3, Step);
        List<string> log = s.Take().ToList();
        // Uses Assert.True rather than a collection assert so that the failure message carries the
        // name of the case.
        Assert.True(log.Count(l => l == "tool:exit:spot") == 1, how);
        int exit = log.IndexOf("tool:exit:spot");
        Assert.DoesNotContain(log, l => l.Contains("enter", StringComparison.Ordinal));
        // Stays are ruled out only from the exit onwards; a stay logged before it would not fail
        // the test.
        Assert.DoesNotContain(log.Skip(exit), l => l.Contains("stay", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs of actions on the tool: the first takes it out of contact detection, the second brings
    /// it back. In "body added" the collider stays enabled throughout, and the pair is silent
    /// because both sides are then static.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, Action<SceneObject>> Switches => new()
    {
        { "collider enabled", o => o.GetComponent<BoxCollider2D>()!.Enabled = false, o => o.GetComponent<BoxCollider2D>()!.Enabled = true },
        { "object activated", o => o.SetActive(false), o => o.SetActive(true) },
        { "body added", o => SceneObject.Destroy(o.GetComponent<Rigidbody2D>()), o => o.AddComponent<Rigidbody2D>() },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_collider_switched_on_while_overlapping_enters_at_the_next_step(string how, Action<SceneObject> off, Action<SceneObject> on)
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject tool = s.Box("tool", 0, 0, body: true);
        // Switched off before the spot exists, so no contact is ever made that would have to be
        // ended first.
        off(tool);
        s.Box("spot", 0.2f, 0.2f);
        rt.Frames(2, Step);
        Assert.Empty(s.Take());

        on(tool);
        Assert.Empty(s.Take()); // nothing outside a physics step
        rt.Step(Step);
        Assert.True(s.Take().SequenceEqual(new[] { "tool:enter:spot", "spot:enter:tool", "tool:stay:spot", "spot:stay:tool" }), how);
    }

    [Fact]
    public void Switching_off_and_on_between_steps_breaks_the_contact()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject tool = s.Box("tool", 0, 0, body: true);
        s.Box("spot", 0, 0);
        rt.Step(Step);
        s.Take();

        var c = tool.GetComponent<BoxCollider2D>()!;
        // When the next step runs, the collider looks just as it did at the last one. The engine
        // must notice the change in between: comparing overlaps alone would report only stays, but
        // the old contact has to exit before a new one enters.
        c.Enabled = false;
        c.Enabled = true;
        rt.Step(Step);
        Assert.Equal(new[] { "tool:exit:spot", "spot:exit:tool", "tool:enter:spot", "spot:enter:tool", "tool:stay:spot", "spot:stay:tool" }, s.Take());
    }

    /// <summary>On enter (or on stay), removes the component named by <see cref="Target"/> or switches off its own collider.</summary>
    internal sealed class Breaker : Component
    {
        public Component? Target;
        public bool DisableOwnCollider;
        /// <summary>
        /// Chooses the callback that triggers the break: false acts on enter, true on stay.
        /// </summary>
        public bool OnStay;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            if (!OnStay) Break();
        }

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            if (OnStay) Break();
        }

        private void Break()
        {
            // Break can run more than once, as when two wrenches enter the bolt in one step, and
            // Target is null where a test only switches the collider off. Hence the check before
            // destroying.
            if (Target.Alive()) SceneObject.Destroy(Target);
            // Needs a Collider2D on the same object as the breaker; one on a child would not be
            // found by this lookup.
            if (DisableOwnCollider) GetComponent<Collider2D>()!.Enabled = false;
        }
    }

    [Fact]
    public void A_component_removed_by_a_callback_gets_nothing_more_in_the_same_step()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        var bolt = new SceneObject("bolt");
        bolt.AddComponent<BoxCollider2D>().IsTrigger = true;
        Breaker breaker = bolt.AddComponent<Breaker>();
        // Order of adding matters: the breaker hears the first enter before this recorder and
        // removes it, so not even that first enter may reach the log.
        breaker.Target = bolt.AddComponent<Recorder>(r => r.Log = s.Log); // the proxy, after the breaker
        s.Box("wrench1", 0, 0, body: true);
        s.Box("wrench2", 0.1f, 0, body: true);

        rt.Step(Step);
        string[] log = s.Take();
        // The two wrenches overlap each other as well and log that contact, so the test looks for
        // single lines instead of comparing the whole log.
        Assert.DoesNotContain(log, l => l.StartsWith("bolt:", StringComparison.Ordinal));
        Assert.Contains("wrench1:enter:bolt", log);
        Assert.Contains("wrench2:enter:bolt", log); // the bolt's collider is still there
    }

    /// <summary>
    /// The breaker sits behind the tool's recorder, so the tool's own line is logged before the
    /// collider goes off. Broken on enter, the spot still hears its enter but neither side gets a
    /// stay. Broken on stay, the tool has logged its stay and the spot's, next in turn, is dropped.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "tool:enter:spot", "spot:enter:tool" })]
    [InlineData(true, new[] { "tool:enter:spot", "spot:enter:tool", "tool:stay:spot" })]
    public void A_collider_switched_off_by_a_callback_hears_no_more_stays_and_exits_at_the_next_step(bool onStay, string[] firstStep)
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject tool = s.Box("tool", 0, 0, body: true);
        tool.AddComponent<Breaker>(b => (b.DisableOwnCollider, b.OnStay) = (true, onStay)); // after the tool's recorder
        s.Box("spot", 0, 0);

        rt.Step(Step);
        Assert.Equal(firstStep, s.Take()); // both sides hear the enter; the spot hears no stay
        rt.Step(Step);
        // The exit reaches both sides, including the tool, whose own collider is the one switched
        // off.
        Assert.Equal(new[] { "tool:exit:spot", "spot:exit:tool" }, s.Take());
        rt.Step(Step);
        Assert.Empty(s.Take());
    }

    /// <summary>
    /// Two rules are checked apart from each other: a pair needs at least one trigger, and
    /// colliders under the same body do not meet. The vehicle stands at x = 10 to keep its triggers
    /// clear of the solid pair at the origin.
    /// </summary>
    [Fact]
    public void Solid_pairs_and_colliders_of_one_body_report_nothing()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        s.Box("solidTool", 0, 0, body: true, trigger: false);
        s.Box("solidSpot", 0, 0, trigger: false);
        SceneObject vehicle = s.Box("vehicle", 10, 0, body: true);
        // Left at its parent's position, so it overlaps the vehicle's collider completely and only
        // the shared body keeps the pair silent.
        var wheel = new SceneObject("wheel", vehicle.Transform);
        wheel.AddComponent<BoxCollider2D>().IsTrigger = true;
        rt.Frames(2, Step);
        Assert.Empty(s.Take());
    }

    [Fact]
    public void Two_bodies_touch_each_other()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        s.Box("a", 0, 0, body: true);
        SceneObject b = s.Box("b", 5, 0, body: true);
        rt.Step(Step);
        b.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        rt.Step(Step);
        // The first Take empties the log; the second is LINQ's and limits the comparison to the
        // first four entries.
        Assert.Equal(new[] { "a:enter:b", "b:enter:a", "a:stay:b", "b:stay:a" }, s.Take().Take(4));
    }

    // Shapes: A at the origin, B at (x, y); both rotated about the view axis.
    public enum Shape { Box, Circle, Triangle, Arrow }

    /// <summary>
    /// The distances sit close to the limits. A unit box turned 45 degrees reaches 0.5 * sqrt(2) =
    /// 0.707 along x, and 0.707 + 0.5 = 1.207 exceeds 1.1, so the corner reaches over. At (1, 1)
    /// the nearest corner is (0.5, 0.5), 0.707 from the centre along the face normal, past the half
    /// width of 0.5: a miss although the bounds overlap. A circle at (0.9, 0.9) is 0.566 from that
    /// corner, more than its radius of 0.5. Shapes that just share an edge count as overlapping.
    /// </summary>
    public static TheoryData<string, Shape, float, Shape, float, float, float, bool> Pairs => new()
    {
        { "boxes 1.1 apart", Shape.Box, 0, Shape.Box, 1.1f, 0, 0, false },
        { "one turned 45, corner reaches over", Shape.Box, 45, Shape.Box, 1.1f, 0, 0, true },
        { "bounds meet, faces do not", Shape.Box, 45, Shape.Box, 1f, 1f, 0, false },
        { "both turned 45, diagonal gap", Shape.Box, 45, Shape.Box, 1.1f, 1.1f, 45, false },
        { "both turned 45, faces meet", Shape.Box, 45, Shape.Box, 0.7f, 0.7f, 45, true },
        { "boxes share an edge", Shape.Box, 0, Shape.Box, 1f, 0, 0, true },
        { "circle on a box face", Shape.Box, 0, Shape.Circle, 1f, 0, 0, true },
        { "circle near a box corner", Shape.Box, 0, Shape.Circle, 0.9f, 0.9f, 0, false },
        { "circle at a turned box corner", Shape.Box, 45, Shape.Circle, 1.1f, 0, 0, true },
        { "circle inside a box", Shape.Box, 30, Shape.Circle, 0.1f, 0.1f, 0, true },
        { "circles overlap", Shape.Circle, 0, Shape.Circle, 0.99f, 0, 0, true },
        { "circles apart", Shape.Circle, 0, Shape.Circle, 1.01f, 0, 0, false },
        { "triangle point into box", Shape.Triangle, 0, Shape.Box, 0.5f, 1.2f, 0, true },
        { "triangle slope misses box", Shape.Triangle, 0, Shape.Box, 1.1f, 1.1f, 0, false },
        { "circle in the notch of an arrow (hull)", Shape.Arrow, 0, Shape.Circle, 0, -0.6f, 0, true },
        { "circle past the arrow", Shape.Arrow, 0, Shape.Circle, 0, -1.7f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_overlap_exactly(string what, Shape a, float rotA, Shape b, float x, float y, float rotB, bool expected)
    {
        using Runtime rt = TestRuntime.Create();
        Collider2D ca = Make(a, Vector2.Zero, rotA);
        Collider2D cb = Make(b, new Vector2(x, y), rotB);
        // Asked both ways round, because the answer must not depend on which shape comes first. No
        // body, trigger or step is involved; this is geometry alone.
        Assert.True(expected == ca.Overlaps(cb), what);
        Assert.True(expected == cb.Overlaps(ca), what + " (swapped)");
    }

    // Unit box, circle of radius 0.5, triangle (0,0) (1,0) (0,1), arrow with a notch at the bottom.
    private static Collider2D Make(Shape shape, Vector2 at, float degrees)
    {
        var o = new SceneObject(shape.ToString());
        o.Transform.Position = new Vector3(at, 0);
        // The transform is set before the collider is added, and the polygon points below are
        // local to it, so they turn and move with the object.
        o.Transform.Rotation = Rotation.AboutZ(degrees);
        switch (shape)
        {
            case Shape.Box:
                return o.AddComponent<BoxCollider2D>();
            case Shape.Circle:
                return o.AddComponent<CircleCollider2D>();
            case Shape.Triangle:
            {
                PolygonCollider2D p = o.AddComponent<PolygonCollider2D>();
                p.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
                return p;
            }
            default:
            {
                PolygonCollider2D p = o.AddComponent<PolygonCollider2D>();
                // (0, 0) lies inside the triangle of the other three points, which makes the
                // outline concave. The hull closes the notch with an edge at y = -1, so a circle
                // of radius 0.5 at y = -1.7 stays 0.2 clear.
                p.Points = new[] { new Vector2(0, 1), new Vector2(1, -1), new Vector2(0, 0), new Vector2(-1, -1) };
                return p;
            }
        }
    }

    public static TheoryData<string, float, float, bool> BoxPoints => new()
    {
        // Box of size (2, 1) at (10, 0), offset (0, 0.5), turned 90 degrees and scaled 2 in x:
        // the local rectangle x -1..1, y 0..1 becomes world x 9..10, y -2..2.
        { "inside", 9.5f, 1.5f, true },
        { "on the edge", 10f, 0f, true },
        { "on the far corner", 9f, -2f, true },
        { "the unturned spot", 10.9f, 0.5f, false },
        { "past the end", 9.5f, 2.1f, false },
        { "wrong side of the offset", 10.5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(BoxPoints))]
    public void Box_point_test_uses_offset_size_rotation_and_scale(string what, float x, float y, bool inside)
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = Rotation.AboutZ(90);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        BoxCollider2D c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(2, 1);
        // The offset is local, so scale and rotation apply to it too. A local point (x, y) becomes
        // (10 - y, 2x): the corner (-1, 1) lands on (9, -2), and the box centre (0, 0.5) on (9.5,
        // 0).
        c.Offset = new Vector2(0, 0.5f);
        Assert.True(inside == c.OverlapPoint(new Vector2(x, y)), what);
    }

    [Fact]
    public void Circle_radius_follows_the_larger_scale_and_nothing_is_inside_a_switched_off_collider()
    {
        using Runtime rt = TestRuntime.Create();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        var o = new SceneObject("circle", parent.Transform);
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        CircleCollider2D c = o.AddComponent<CircleCollider2D>();
        c.Offset = new Vector2(0, 1); // world (1, 3)
        // The parent's scale of 3 in y gives a radius of 0.5 * 3 = 1.5 in both directions. The
        // circle ends at y = 4.5 and x = 2.5, and the probes lie 0.05 to either side of those
        // limits.
        Assert.True(c.OverlapPoint(new Vector2(1, 4.45f)));
        Assert.True(c.OverlapPoint(new Vector2(2.45f, 3)));
        Assert.False(c.OverlapPoint(new Vector2(1, 4.55f)));
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), c.Bounds.Extents);

        c.Enabled = false;
        Assert.False(c.OverlapPoint(new Vector2(1, 3)));
        // Enabled again first, so that the last check can fail only through the inactive parent.
        // The probe is the circle's centre, which no error in the radius could put outside.
        c.Enabled = true;
        parent.SetActive(false);
        Assert.False(c.OverlapPoint(new Vector2(1, 3)));
    }

    [Fact]
    public void Bounds_and_point_tests_are_current_right_after_a_move()
    {
        using Runtime rt = TestRuntime.Create();
        var parent = new SceneObject("parent");
        var o = new SceneObject("box", parent.Transform);
        BoxCollider2D c = o.AddComponent<BoxCollider2D>();
        // A step runs first, so the reads below must not return shapes remembered from it; no
        // further step follows.
        rt.Step(Step);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), c.Bounds.Extents);

        o.Transform.Rotation = Rotation.AboutZ(45);
        Assert.Equal(MathF.Sqrt(0.5f), c.Bounds.Extents.X, 4);
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(5f, c.Bounds.Center.X, 5);
        // Inside only if both changes count: turned by 45 degrees the box reaches x = 5.707,
        // unturned it would end at 5.5.
        Assert.True(c.OverlapPoint(new Vector2(5.7f, 0)));
        c.Size = new Vector2(4, 4);
        // Relative to the centre the point is (1.5, 0.5). In a box turned 45 degrees it is inside
        // while |x| + |y| = 2 stays within half the side times sqrt(2): 2.83 for the new size, but
        // only 0.71 for the old.
        Assert.True(c.OverlapPoint(new Vector2(6.5f, 0.5f)));
    }

    [Fact]
    public void A_box_added_at_run_time_takes_the_bounds_of_its_sprite()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("part");
        var sr = o.AddComponent<Rendering.SpriteRenderer>();
        sr.sprite = Rendering.Sprite.Create("part", null, new Rect(0, 0, 300, 100), pivot: new Vector2(0, 100));
        BoxCollider2D c = o.AddComponent<BoxCollider2D>();
        // 300 by 100 pixels become 3 by 1 units, at 100 pixels to a unit. The pivot (0, 100) is
        // the lower left corner, as pixel y runs downwards, so the centre lies 150 pixels right of
        // it and 50 above: (1.5, 0.5).
        Assert.Equal(new Vector2(3, 1), c.Size);
        Assert.Equal(new Vector2(1.5f, 0.5f), c.Offset);

        // A clone keeps what the source had, even if its sprite differs.
        sr.sprite = null;
        // A size no sprite here would give, so a clone that fitted itself again would be noticed.
        c.Size = new Vector2(7, 7);
        BoxCollider2D copy = SceneObject.Instantiate(o).GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(7, 7), copy.Size);
        Assert.Equal(new Vector2(1.5f, 0.5f), copy.Offset);
    }

    [Fact]
    public void Contacts_match_exact_overlap_for_many_moving_and_static_colliders()
    {
        using Runtime rt = TestRuntime.Create();
        // A fixed seed makes a failing frame repeatable. Adding, removing or moving a draw changes
        // the values that follow it.
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var statics = new List<Collider2D>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("s" + i);
            o.Transform.Position = new Vector3(R(-20, 20), R(-20, 20), 0);
            o.Transform.Rotation = Rotation.AboutZ(R(0, 90));
            Collider2D c;
            if (i % 3 == 0) { var cc = o.AddComponent<CircleCollider2D>(); cc.Radius = R(0.1f, 1f); c = cc; }
            else { var b = o.AddComponent<BoxCollider2D>(); b.Size = new Vector2(R(0.1f, 2f), R(0.1f, 2f)); c = b; }
            c.IsTrigger = true;
            statics.Add(c);
        }
        // A static too big for the cells, and movers of several shapes, one covering more cells than there are statics.
        var big = new SceneObject("big");
        var bigBox = big.AddComponent<BoxCollider2D>();
        bigBox.Size = new Vector2(60, 12);
        bigBox.IsTrigger = true;
        statics.Add(bigBox);
        var movers = new List<Collider2D>();
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject("m" + i);
            o.AddComponent<Rigidbody2D>();
            Collider2D c = i % 2 == 0 ? o.AddComponent<BoxCollider2D>() : o.AddComponent<CircleCollider2D>();
            if (c is BoxCollider2D b) b.Size = i == 0 ? new Vector2(50, 50) : new Vector2(R(0.5f, 4f), R(0.5f, 4f));
            // Movers 0 to 2 are triggers and 3 to 5 solid, so the pairs among the movers include
            // solid ones that overlap and still must not touch.
            c.IsTrigger = i < 3; // solid movers touch only triggers
            movers.Add(c);
        }

        int touching = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            // Placed anew before each step, so contacts must follow jumps across the whole field
            // and not just small moves.
            foreach (Collider2D m in movers)
            {
                m.Transform.Position = new Vector3(R(-21, 21), R(-21, 21), 0);
                m.Transform.Rotation = Rotation.AboutZ(R(0, 360));
            }
            if (frame % 10 == 0)
            {
                // Static colliders move, reshape and come and go now and then.
                Collider2D s = statics[rnd.Next(statics.Count)];
                s.Transform.Position = new Vector3(R(-20, 20), R(-20, 20), 0);
                Collider2D t = statics[rnd.Next(statics.Count)];
                // Toggled, not just switched off, so colliders return in later rounds. A disabled
                // one stays in the list, and both sides of the comparison must agree on it too.
                t.Enabled = !t.Enabled;
                if (t is BoxCollider2D tb) tb.Size *= 1.5f;
            }
            rt.Step(Step);
            foreach (Collider2D m in movers)
            {
                foreach (Collider2D s in statics)
                {
                    // The contacts kept by the step must equal a direct test of the pair. The
                    // statics are all triggers, so no trigger condition is needed here, unlike
                    // between movers.
                    Assert.True(m.Overlaps(s) == m.IsTouching(s), $"frame {frame}: {m.name} and {s.name}");
                    if (m.IsTouching(s)) touching++;
                }
                foreach (Collider2D o in movers)
                {
                    // The loop also pairs a mover with itself, which must never count as touching.
                    bool expected = o != m && (m.IsTrigger || o.IsTrigger) && m.Overlaps(o);
                    Assert.True(expected == m.IsTouching(o), $"frame {frame}: {m.name} and {o.name}");
                }
            }
        }
        // The check above saw plenty of contacts, not only misses.
        Assert.True(touching > 100, $"{touching} contacts seen");
    }
    [Fact]
    public void A_receiver_added_during_a_contact_hears_it_from_the_next_step_and_a_destroyed_one_hears_no_more()
    {
        using Runtime rt = TestRuntime.Create();
        var s = new Scene();
        SceneObject tool = s.Box("tool", 0, 0, body: true);
        SceneObject point = s.Box("point", 0.5f, 0);
        rt.Step(Step);
        s.Take();

        var late = new List<string>();
        // A second recorder on the same object with a list of its own, which keeps what the
        // latecomer hears apart from the scene's log. It gets a stay without ever having had an
        // enter.
        point.AddComponent<Recorder>(r => r.Log = late);
        rt.Step(Step);
        Assert.Equal(new[] { "point:stay:tool" }, late);

        // Index 0 is the recorder that Box added; the late one must go on hearing the contact
        // after its neighbour is gone.
        SceneObject.Destroy(point.GetComponents<Recorder>()[0]);
        rt.Step(Step); // destruction takes effect at the end of this frame
        s.Take();
        late.Clear();
        rt.Step(Step);
        Assert.DoesNotContain(s.Take(), l => l.StartsWith("point:", StringComparison.Ordinal));
        Assert.Equal(new[] { "point:stay:tool" }, late);
    }
}
