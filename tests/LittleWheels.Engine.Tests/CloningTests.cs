/*
 * Sets out what SceneObject.Instantiate does with a tree of objects and with the fields of their
 * components. Holder and Numbers are probes whose fields each stand for a copying rule. References
 * into the cloned tree are redirected to the copies, references to objects outside it are kept,
 * and data is duplicated unless an attribute says otherwise. The tests also fix when Awake runs,
 * and how a clone is placed under a parent.
 */
using System.Numerics;
using LittleWheels.Engine;

namespace LittleWheels.Engine.Tests;

public class CloningTests
{
    /// <summary>
    /// Plain data held by a component. The clone needs an instance of its own, and the object
    /// reference inside it has to be redirected as well.
    /// </summary>
    [Serializable]
    internal sealed class Info
    {
        public int Level = 1;
        public SceneObject? Target;
    }

    internal sealed class Holder : Component
    {
        public SceneObject? Inner;
        public Component? InnerComponent;
        public SceneObject? Outer;
        public Transform[] Wheels = Array.Empty<Transform>();
        public List<Holder> Peers = new();
        public Info Data = new();
        /// <summary>
        /// Private and without an attribute, yet still copied: the 42 set through Secret arrives in
        /// the clone.
        /// </summary>
        private int _secret;
        public readonly List<int> Numbers = new();
        /// <summary>
        /// The clone gets the initial 7 and not the template's 99, because the attribute keeps the
        /// field out of the copy.
        /// </summary>
        [NonSerialized] public int Cache = 7;
        public Action? Callback;
        /// <summary>
        /// Kept out of the copy so that the clone counts only its own Awake calls and does not
        /// start from the template's count.
        /// </summary>
        [NonSerialized] public int AwakeCount;
        public int Secret { get => _secret; set => _secret = value; }
        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Clone_remaps_inner_references_keeps_outer_ones_and_copies_data()
    {
        using Runtime rt = TestRuntime.Create();
        var outside = new SceneObject("outside");
        var root = new SceneObject("Car");
        var wheel = new SceneObject("Wheel", root.Transform);
        var h = root.AddComponent<Holder>();
        h.Inner = wheel;
        h.InnerComponent = wheel.Transform;
        h.Outer = outside;
        h.Wheels = new[] { wheel.Transform };
        // A component that lists itself makes a cycle. Cloning must get through it, and the entry
        // must lead to the new holder.
        h.Peers.Add(h);
        h.Data.Level = 5;
        h.Data.Target = wheel;
        h.Secret = 42;
        h.Numbers.Add(3);
        h.Cache = 99;
        h.Callback = () => { };

        SceneObject copy = SceneObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        SceneObject wheelCopy = copy.Transform.GetChild(0).GameObject;

        Assert.Equal("Car(Clone)", copy.name);
        Assert.Equal("Wheel", wheelCopy.name);
        Assert.Same(wheelCopy, hc.Inner);
        Assert.Same(wheelCopy.Transform, hc.InnerComponent);
        Assert.Same(outside, hc.Outer);
        Assert.Same(wheelCopy.Transform, hc.Wheels[0]);
        // A new array as well as new elements: if the array were shared, redirecting its entries
        // would damage the template.
        Assert.NotSame(h.Wheels, hc.Wheels);
        Assert.Same(hc, hc.Peers[0]);
        Assert.NotSame(h.Data, hc.Data);
        Assert.Equal(5, hc.Data.Level);
        Assert.Same(wheelCopy, hc.Data.Target);
        Assert.Equal(42, hc.Secret);
        Assert.Equal(new[] { 3 }, hc.Numbers);
        Assert.Equal(7, hc.Cache); // runtime-only state starts fresh
        Assert.Null(hc.Callback);
        Assert.Equal(1, hc.AwakeCount); // inside the clone call
    }

    [Fact]
    public void Inactive_template_gives_inactive_clone_that_wakes_on_activation()
    {
        using Runtime rt = TestRuntime.Create();
        var template = SceneObject.CreateTemplate("Stage");
        var hidden = SceneObject.CreateTemplate("Hidden", template.Transform);
        // The child is switched off in its own right, apart from the template, so that the two
        // flags can be told apart in the copy.
        hidden.SetActive(false);
        template.AddComponent<Holder>();
        hidden.AddComponent<Holder>();
        template.SetActive(false);
        Assert.Equal(0, template.GetComponent<Holder>()!.AwakeCount); // templates never run

        var parent = new SceneObject("level");
        // The parent is active, so only the copied inactive flag keeps Awake from running here.
        SceneObject copy = SceneObject.Instantiate(template, parent.Transform);
        Holder hc = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, hc.AwakeCount);

        // Wakes the root's holder only. The child's own flag is still off, so its count stays at
        // 0.
        copy.SetActive(true);
        Assert.Equal(1, hc.AwakeCount);
        Holder hiddenCopy = copy.Transform.GetChild(0).GetComponent<Holder>()!;
        Assert.False(hiddenCopy.GameObject.ActiveSelf); // hidden parts stay hidden in the copy
        Assert.Equal(0, hiddenCopy.AwakeCount);
    }

    [Fact]
    public void Clone_at_position_and_of_a_live_object_with_added_components()
    {
        using Runtime rt = TestRuntime.Create();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var piece = new SceneObject("piece", parent.Transform);
        piece.Transform.LocalPosition = new Vector3(1, 2, 0);
        piece.AddComponent<Holder>().Secret = 9; // added at run time, then cloned

        // Given only a parent, the copy keeps its local (1, 2, 0), which is x = 6 in the world
        // under a parent at x = 5.
        SceneObject a = SceneObject.Instantiate(piece, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition); // keeps the template's local values
        Assert.Equal(9, a.GetComponent<Holder>()!.Secret);

        // This overload takes a world position: the copy lands at x = -3 despite the parent at x =
        // 5, so its local x has to be -8.
        SceneObject b = SceneObject.Instantiate(piece, new Vector3(-3, 4, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(-3, 4, 0), b.Transform.Position);
    }
    internal sealed class Numbers : Component
    {
        public float[] Weights = Array.Empty<float>();
        public float[] SameWeights = Array.Empty<float>();
        public List<Vector3> Points = new();
        public string[] Names = Array.Empty<string>();
        public Vector3 Offset;
        public SceneObject[] Parts = Array.Empty<SceneObject>();
        /// <summary>
        /// The attribute makes the clone point at the template's own array, so a write through
        /// either one would show in both. It suits only data that stays unchanged.
        /// </summary>
        [SharedByClones] public Vector3[] Read = Array.Empty<Vector3>();
    }

    [Fact]
    public void Clone_gives_number_arrays_and_lists_of_its_own_keeps_shared_ones_shared_and_remaps_object_arrays()
    {
        using Runtime rt = TestRuntime.Create();
        var root = new SceneObject("Car");
        var part = new SceneObject("Part", root.Transform);
        Numbers n = root.AddComponent<Numbers>();
        n.Weights = new[] { 1f, 2f };
        // Two fields hold one array. Cloning must remember what it has already copied, or the
        // clone would end up with two separate arrays.
        n.SameWeights = n.Weights;
        n.Points.Add(new Vector3(1, 2, 3));
        n.Names = new[] { "a" };
        n.Offset = new Vector3(4, 5, 6);
        n.Parts = new[] { part };
        n.Read = new[] { new Vector3(7, 8, 9) };

        Numbers c = SceneObject.Instantiate(root).GetComponent<Numbers>()!;
        // Writes go to the clone first, and the template is then checked for its old values, which
        // shows that the storage is separate as well as equal.
        c.Weights[0] = 9f;
        c.Points[0] = Vector3.Zero;

        Assert.Equal(new[] { 1f, 2f }, n.Weights);
        Assert.Equal(new Vector3(1, 2, 3), n.Points[0]);
        Assert.NotSame(n.Points, c.Points);
        Assert.Same(c.Weights, c.SameWeights); // one array in the template, one in the clone
        Assert.Equal(new[] { "a" }, c.Names);
        Assert.Equal(new Vector3(4, 5, 6), c.Offset);
        Assert.Same(c.Transform.GetChild(0).GameObject, c.Parts[0]);
        Assert.Same(n.Read, c.Read); // template data that no instance writes is not copied
    }
}
