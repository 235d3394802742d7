using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Splines;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The rust and wheel-bolts station and its minigame. Stage coordinates: the origin is the screen centre while the
/// level is shown, the visible width is 27.32 and the workshop floor line is at y = -2.6.
/// </summary>
public static class DerustContent
{
    /// <summary>Height the camera climbs to for this minigame.</summary>
    public const float LevelHeight = 60f;

    public const string MinigameName = "Derust";

    /// <summary>Every vehicle with wheels; the boat has none to unbolt.</summary>
    public static readonly string[] VehicleNames =
    {
        "Ambulance", "Police", "FireTruck", "Helicopter",
        "Crane", "Excavator", "Tractor", "Harvester", "AsphaltRoller",
        "Bus", "Taxi", "Train", "Trolleybus", "Tram",
    };

    // Layout, in stage units.
    public const float ElevatorY = -3.7f;
    public const float ElevatorStartX = -26f;
    public static readonly Vector3 ScrewStand = new(-10.9f, -1.6f, 0f);
    public static readonly Vector3 SanderStand = new(10.9f, -1.6f, 0f);
    public static readonly Vector3 ScrewParking = new(-17.5f, -1.0f, 0f);
    public static readonly Vector3 SanderParking = new(17.5f, -1.0f, 0f);
    /// <summary>Where a tool's pivot rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 ScrewAboveShelf = new(0f, 1.2f, 0f);
    public static readonly Vector3 SanderAboveShelf = new(0f, 0.95f, 0f);
    /// <summary>Where the sander hint ends: over the middle of the body.</summary>
    public static readonly Vector3 SanderHintEnd = new(0.6f, -0.9f, 0f);

    // Sorting: the workshop behind everything, vehicle art in 1..40, wheels and bolts over it, rust over the body.
    public const int BackgroundOrder = -100;
    public const int ElevatorOrder = -10;
    public const int WheelOrder = 50;
    public const int BoltOrder = 51;
    public const int RustOrder = 60;
    public const int ToolOrder = 200;
    public const int EffectOrder = 210;

    /// <summary>Bolt radius around the hub and their size, in wheel units; wider apart than the screwdriver tip.</summary>
    public const float BoltRadius = 0.18f;
    public const float BoltColliderRadius = 0.11f;
    public const float ScrewTipRadius = 0.1f;
    public const float RustLookScale = 0.55f;

    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        "Sprites/Backgrounds/Workshop", "Sprites/Garage/Elevator", "Sprites/Garage/ToolStand",
        "Sprites/Garage/RemovableWheel", "Sprites/Garage/Bolt", "Sprites/Tools/Screwdriver", "Sprites/Tools/Sander",
        "Sprites/Rust/Rust-1", "Sprites/Rust/Rust-2", "Sprites/Rust/Rust-3", "Sprites/Effects/Dust", "Sprites/Effects/Star",
        "Sounds/Stages/stage_start", "Sounds/Stages/stage_loop_lift", "Sounds/Tools/screw_out",
        "Sounds/Tools/screwdriver_loop", "Sounds/Tools/sander_loop", "Sounds/Tools/tool_pickup",
    };

    /// <summary>The minigame with its level controller at <see cref="LevelHeight"/>; the stage is cloned by the level.</summary>
    public static CarSelectionController BuildMinigame(Transform? parent, CarInfo[] cars, CarInfoConfig? config)
    {
        return ContentKit.BuildMinigame<LevelControllerBase>(MinigameName, 2, LevelHeight, BuildStageTemplate(), parent, cars, config);
    }

    /// <summary>The rust minigame of the loaded scene, if it was built.</summary>
    public static CarSelectionController? Find() =>
        SceneObject.FindObjectsByType<CarSelectionController>(true).FirstOrDefault(m => m.gameObject.name == MinigameName);

    /// <summary>The vehicle templates that are registered; missing ones are left out.</summary>
    public static CarInfo[] LoadVehicles()
    {
        return ContentKit.LoadVehicles(VehicleNames, "Rust removal", VehicleNeeds.PaintPositions | VehicleNeeds.Wheels);
    }

    public static DerustStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("DerustStage");
        Transform r = root.transform;

        SpriteObject(r, "Background", "Sprites/Backgrounds/Workshop", Vector3.Zero, BackgroundOrder);

        SceneObject elevator = SceneObject.CreateTemplate("Elevator", r);
        elevator.transform.localPosition = new Vector3(ElevatorStartX, ElevatorY, 0f);
        AddSprite(elevator, "Sprites/Garage/Elevator", ElevatorOrder, pivotAtOrigin: true);

        foreach (Vector3 stand in new[] { ScrewStand, SanderStand })
            SpriteObject(r, "ToolStand", "Sprites/Garage/ToolStand", stand, ElevatorOrder, pivotAtOrigin: true);

        // The screwdriver is held by its handle; only its tip works, and the tip is smaller than the gap between bolts.
        CarTool screw = BuildTool(r, "Screwdriver", "Sprites/Tools/Screwdriver", "ScrewTool", ScrewStand + ScrewAboveShelf, ScrewParking,
            pickSize: new Vector2(0.8f, 1.4f), pickOffset: new Vector2(0f, 0.35f),
            workOffset: new Vector2(0f, -1.05f), workRadius: ScrewTipRadius, "Sounds/Tools/screwdriver_loop",
            Sparks(new Vector3(0f, -1.05f, 0f)));
        CarTool sander = BuildTool(r, "Sander", "Sprites/Tools/Sander", "FoamTool", SanderStand + SanderAboveShelf, SanderParking,
            pickSize: new Vector2(2f, 1.6f), pickOffset: new Vector2(0f, 0.05f),
            workOffset: new Vector2(0f, -0.7f), workRadius: 0.45f, "Sounds/Tools/sander_loop",
            Dust(new Vector3(0f, -0.8f, 0f)));

        SceneObject rustParent = SceneObject.CreateTemplate("RustPoints", r);

        HintAnimationInfo hintScrew = BuildHint(r, "HintScrewdriver", ScrewStand + ScrewAboveShelf, new Vector3(-2f, -1.5f, 0f));
        HintAnimationInfo hintSander = BuildHint(r, "HintSander", SanderStand + SanderAboveShelf, SanderHintEnd);

        DerustStage stage = root.AddComponent<DerustStage>();
        stage.Name = "Derust";
        stage.ID = "derust";
        stage._elevatorWorkPosition = 0f;
        stage._elevatorTrans = elevator.transform;
        stage._stageStartSound = Clip("Sounds/Stages/stage_start");
        stage._stageLoopSound = Clip("Sounds/Stages/stage_loop_lift");
        // The lift arrives quickly and settles gently; the wheels slow down with it.
        stage._carIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.9f), new Keyframe(0.75f, 0.97f, 0.3f, 0.3f), new Keyframe(1f, 1f, 0f, 0f));
        stage._wheelsIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(0.7f, 0.55f, 1.6f, 1.6f), new Keyframe(1f, 1f, 1f, 0f));
        stage._hintInfos = new[] { hintScrew, hintSander };
        stage._screwTool = screw;
        stage._sanderTool = sander;
        stage._screwToolSound = Clip("Sounds/Tools/screw_out");
        stage._completionThreshold = 0.85f;
        stage._rustSprites = LoadSprites("Sprites/Rust/Rust-1", "Sprites/Rust/Rust-2", "Sprites/Rust/Rust-3");
        stage._rustPointPrefab = BuildRustPointTemplate();
        stage._rustParent = rustParent.transform;
        stage._removableWheelPrefab = BuildRemovableWheelTemplate();
        return stage;
    }

    public static RustPoint BuildRustPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("RustPoint");
        // The look is drawn smaller than the art, so neighbouring patches overlap a little instead of piling up.
        SceneObject look = SceneObject.CreateTemplate("Look", o.transform);
        look.transform.localScale = new Vector3(RustLookScale, RustLookScale, 1f);
        SpriteRenderer sr = look.AddComponent<SpriteRenderer>();
        sr.sortingOrder = RustOrder;
        sr.color = RustPoint._startColor;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        // About the drawn patch, so the sander has to pass over each one.
        col.radius = 0.3f;
        RustPoint p = o.AddComponent<RustPoint>();
        p.Sr = sr;
        return p;
    }

    /// <summary>A wheel picture with four bolts at 45, 135, 225 and 315 degrees around the hub.</summary>
    public static RemovableWheel BuildRemovableWheelTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("RemovableWheel");
        AddSprite(o, "Sprites/Garage/RemovableWheel", WheelOrder, pivotAtOrigin: false);
        var bolts = new TriggerEnterProxy[4];
        for (int j = 0; j < bolts.Length; j++)
        {
            float a = (45f + 90f * j) * MathF.PI / 180f;
            SceneObject b = SceneObject.CreateTemplate("Bolt" + j, o.transform);
            b.transform.localPosition = new Vector3(MathF.Cos(a) * BoltRadius, MathF.Sin(a) * BoltRadius, 0f);
            AddSprite(b, "Sprites/Garage/Bolt", BoltOrder, pivotAtOrigin: false);
            CircleCollider2D c = b.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = BoltColliderRadius;
            bolts[j] = b.AddComponent<TriggerEnterProxy>();
        }
        RemovableWheel wheel = o.AddComponent<RemovableWheel>();
        wheel.BoltColliders = bolts;
        return wheel;
    }

    private static CarTool BuildTool(Transform stage, string name, string sprite, string workTag, Vector3 stand, Vector3 parking,
        Vector2 pickSize, Vector2 pickOffset, Vector2 workOffset, float workRadius, string workSound,
        Func<Transform, ParticleSystem> effect)
    {
        SceneObject standPoint = SceneObject.CreateTemplate(name + "Stand", stage);
        standPoint.transform.localPosition = stand;
        SceneObject parkPoint = SceneObject.CreateTemplate(name + "Parking", stage);
        parkPoint.transform.localPosition = parking;

        SceneObject tool = SceneObject.CreateTemplate(name, stage);
        tool.transform.localPosition = parking;
        AddSprite(tool, sprite, ToolOrder, pivotAtOrigin: true);
        BoxCollider2D pick = tool.AddComponent<BoxCollider2D>();
        pick.isTrigger = true;
        pick.size = pickSize;
        pick.offset = pickOffset;
        tool.AddComponent<Rigidbody2D>().isKinematic = true;

        SceneObject work = SceneObject.CreateTemplate(name + "Work", tool.transform);
        work.tag = workTag;
        work.transform.localPosition = new Vector3(workOffset, 0f);
        CircleCollider2D workCol = work.AddComponent<CircleCollider2D>();
        workCol.isTrigger = true;
        workCol.radius = workRadius;

        ParticleSystem ps = effect(tool.transform);

        CarTool t = tool.AddComponent<CarTool>();
        t.Collider = pick;
        t.StartDragSound = Clip("Sounds/Tools/tool_pickup");
        t._startPoint = standPoint.transform;
        t._returnPoint = parkPoint.transform;
        t._visualEffectParentPs = ps;
        t._visualEffecPs = new[] { ps };
        // Bursts only: the emitter stays on, so a burst shows even as the tool is sent away.
        t._continiousPs = false;
        t._toolCollider = workCol;
        t._returnOnRelease = true;
        t._workSound = Clip(workSound);
        t._playChatter = false;
        return t;
    }

    /// <summary>Little stars that fly off the screwdriver tip as a bolt comes out.</summary>
    private static Func<Transform, ParticleSystem> Sparks(Vector3 at) => tool =>
    {
        SceneObject o = SceneObject.CreateTemplate("Sparks", tool);
        o.transform.localPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.sprite = Load("Sprites/Effects/Star");
        ps.sortingOrder = EffectOrder;
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.maxParticles = 100;
        ps.startLifetime = 0.5f;
        ps.startSpeed = 4f;
        ps.startSpeedMin = 1.5f;
        ps.startSize = 0.3f;
        ps.startSizeMin = 0.12f;
        ps.endSizeFactor = 0.4f;
        ps.spread = 360f;
        ps.gravity = 3f;
        ps.angularSpeed = 360f;
        ps.startColor = new Color(1f, 0.92f, 0.45f, 1f);
        ps.endColor = new Color(1f, 0.7f, 0.3f, 0f);
        return ps;
    };

    /// <summary>Rust dust puffing from under the sander pad while it grinds.</summary>
    private static Func<Transform, ParticleSystem> Dust(Vector3 at) => tool =>
    {
        SceneObject o = SceneObject.CreateTemplate("Dust", tool);
        o.transform.localPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.sprite = Load("Sprites/Effects/Dust");
        ps.sortingOrder = EffectOrder;
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.maxParticles = 90;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 2.2f;
        ps.startSpeedMin = 0.6f;
        ps.startSize = 0.5f;
        ps.startSizeMin = 0.2f;
        ps.endSizeFactor = 1.6f;
        ps.direction = 90f;
        ps.spread = 200f;
        ps.shapeRadius = 0.5f;
        ps.gravity = 1.5f;
        ps.angularSpeed = 120f;
        ps.startColor = new Color(0.85f, 0.55f, 0.3f, 0.9f);
        ps.endColor = new Color(0.85f, 0.6f, 0.4f, 0f);
        return ps;
    };

    /// <summary>A hand that lifts a tool off its stand and carries it to the vehicle; the stage moves its ends.</summary>
    private static HintAnimationInfo BuildHint(Transform stage, string name, Vector3 from, Vector3 to)
    {
        SceneObject start = SceneObject.CreateTemplate(name + "Start", stage);
        start.transform.localPosition = from;
        SceneObject end = SceneObject.CreateTemplate(name + "End", stage);
        end.transform.localPosition = to;
        end.transform.localRotation = Rotation.AboutZ(12f);
        end.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        SceneObject path = SceneObject.CreateTemplate(name + "Path", stage);
        BezierSpline spline = path.AddComponent<BezierSpline>();
        spline.SetControlPoints(new[] { from, from + new Vector3(0f, 3f, 0f), to + new Vector3(0f, 3f, 0f), to });
        return new HintAnimationInfo
        {
            PathSpline = spline,
            AnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)),
            TimeBeforeShowing = 1.5f,
            Duration = 1.5f,
            StartTransform = start.transform,
            EndTransform = end.transform,
        };
    }

    private static Sprite[] LoadSprites(params string[] paths)
    {
        var list = new List<Sprite>();
        foreach (string p in paths)
        {
            if (Load(p) is { } s) list.Add(s);
        }
        return list.ToArray();
    }

    private static AudioClip? Clip(string path) => Engine.Resources.Load<AudioClip>(path);
}
