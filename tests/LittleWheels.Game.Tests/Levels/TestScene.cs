/*
 * Builds the hosts, templates and live objects that the level tests start from. A test opens a
 * Host first, then makes vehicles and stages with Vehicle and StageTemplate, which return
 * templates and not live objects. Those come alive as copies, either when Level hands them to a
 * controller or when a test instantiates one itself. Camera and WithAnalytics add the parts that a
 * whole minigame needs.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Skeletal;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Levels;

/// <summary>A stage with nothing of its own, to see the base behaviour.</summary>
public sealed class PlainStage : BaseStageController
{
}

/// <summary>Small scenes and templates shared by the level, minigame and stage tests.</summary>
public static class TestScene
{
    /// <summary>
    /// The seed fixes the host's random draws, so equal seeds repeat the same choice of vehicles.
    /// The caller owns the host and must dispose it.
    /// </summary>
    public static HeadlessHost Host(int seed = 1, bool echoLog = false) =>
        new(new HeadlessOptions { AssetsRoot = Assets, Seed = seed, EchoLog = echoLog });

    /// <summary>The repository's assets, found from the tree the tests were built from.</summary>
    public static string? Assets { get; } = HeadlessHost.FindAssets(typeof(TestScene).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .OfType<System.Reflection.AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value) ?? HeadlessHost.FindAssets();

    public static RecordingAnalytics WithAnalytics(HeadlessHost host)
    {
        var events = new RecordingAnalytics();
        // The recorder goes in before the analytics component is created, so that events sent
        // through the component end up in the returned list.
        host.Runtime.Services.Analytics = events;
        new SceneObject("Analytics").AddComponent<AnalitycController>();
        return events;
    }

    public static Camera Camera(Vector3 at)
    {
        // The tag makes this the main camera. The constant needs the longer name because Camera
        // alone would mean the method here.
        var o = new SceneObject("Main Camera") { tag = Engine.Rendering.Camera.MainCameraTag };
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// These two sprites have no texture, just a rectangle centred on zero, and all test vehicles
    /// share them.
    /// </summary>
    private static readonly Sprite Box = Sprite.Create("box", null, new Rect(-200, -150, 400, 300));
    private static readonly Sprite Disc = Sprite.Create("disc", null, new Rect(-40, -40, 80, 80));

    /// <summary>
    /// A vehicle template named <paramref name="name"/>: a body, two wheels, a "Shadow" child, an inactive
    /// skeletal animation when asked, and foam positions on a grid one unit apart.
    /// </summary>
    public static CarInfo Vehicle(string name, int foamPoints = 0, bool animated = false, int id = 7)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        // Each part is made as a child of the root, so copying the root copies the whole vehicle.
        SceneObject body = SceneObject.CreateTemplate("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        SpriteRenderer bodySr = body.AddComponent<SpriteRenderer>();
        bodySr.sprite = Box;
        bodySr.SortingOrder = 10;
        var wheels = new List<SpriteRenderer>();
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            SceneObject w = SceneObject.CreateTemplate("Wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.4f, 0f);
            SpriteRenderer sr = w.AddComponent<SpriteRenderer>();
            sr.sprite = Disc;
            // The wheels' 30 is above the body's 10, so they are drawn over it.
            sr.SortingOrder = 30;
            wheels.Add(sr);
        }
        // Tests look this child up by its name, so the name must stay "Shadow".
        SceneObject shadow = SceneObject.CreateTemplate("Shadow", root.Transform);
        shadow.AddComponent<SpriteRenderer>().sprite = Box;
        SkeletonAnimation? anim = null;
        if (animated)
        {
            SceneObject a = SceneObject.CreateTemplate("Animation", root.Transform);
            anim = a.AddComponent<SkeletonAnimation>();
            // Starts hidden, which lets a test see whether the stage switches it on.
            a.SetActive(false);
        }
        SceneObject sparkle = SceneObject.CreateTemplate("Sparkle", root.Transform);
        ParticleSystem sparklePs = sparkle.AddComponent<ParticleSystem>();
        // Keeps the particles from starting by themselves when a copy of the vehicle comes alive.
        sparklePs.playOnAwake = false;
        var foam = new Vector3[foamPoints];
        // Six points make a row, and the integer division i / 6 gives the row. Point 7 lies at X =
        // -2.5 + 1 = -1.5 and Y = 0.3 + 1 = 1.3. With no points the array is empty, not null.
        for (int i = 0; i < foamPoints; i++) foam[i] = new Vector3(-2.5f + i % 6, 0.3f + i / 6, 0f);
        CarInfo car = root.AddComponent<CarInfo>();
        car.ColoredSR = bodySr;
        car.WheelsSRs = wheels.ToArray();
        car.FoamPositions = foam;
        car.OriginalScale = 1f;
        car.CarWashStageScale = 1f;
        car.Animator = anim;
        car.SparklePs = sparklePs;
        // Vehicles made without an id share the same one, so tests tell them apart by name.
        car.Id = id;
        car.CarConfig = new CarInfoConfig();
        return car;
    }

    /// <summary>A plain stage template with an elevator at <paramref name="elevatorAt"/>.</summary>
    public static PlainStage StageTemplate(string name, Vector3 elevatorAt, float workX = 0f)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        SceneObject elevator = SceneObject.CreateTemplate("Elevator", root.Transform);
        elevator.Transform.LocalPosition = elevatorAt;
        PlainStage stage = root.AddComponent<PlainStage>();
        // The stage's Name is set as well as the object's, since events report the stage by name.
        stage.Name = name;
        stage._elevatorTrans = elevator.Transform;
        // The X at which the entrance stops. The entrance curves stay unset, so a test that drives
        // a vehicle in supplies its own.
        stage._elevatorWorkPosition = workX;
        return stage;
    }

    /// <summary>A live level controller holding clones of the given stage templates.</summary>
    public static T Level<T>(float height, params BaseStageController[] stages) where T : LevelControllerBase, new()
    {
        var o = new SceneObject("Level");
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // The templates are assigned inside the callback, as part of adding the component, because
        // tests read the cloned Stages as soon as this returns, with no frame in between.
        return o.AddComponent<T>(l => l._stagePrefabs = stages);
    }
}
