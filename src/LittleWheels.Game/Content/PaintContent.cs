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
/// The paint shop and its minigame. Stage coordinates: the origin is the screen centre while the level is shown,
/// the visible width is 27.32; the guns stand in a row on shelves above the vehicle.
/// </summary>
public static class PaintContent
{
    /// <summary>Height the camera climbs to for this minigame.</summary>
    public const float LevelHeight = 120f;

    /// <summary>Every vehicle has a body to paint.</summary>
    public static readonly string[] VehicleNames =
    {
        "Ambulance", "Police", "FireTruck", "Helicopter", "Boat",
        "Crane", "Excavator", "Tractor", "Harvester", "AsphaltRoller",
        "Bus", "Taxi", "Train", "Trolleybus", "Tram",
    };

    /// <summary>Gun colours, left to right: the palette's rainbow.</summary>
    public static readonly (string Name, Color Colour)[] Guns =
    {
        ("Red", Hex("#E63946")), ("Orange", Hex("#F4A261")), ("Yellow", Hex("#FFD166")), ("Green", Hex("#06D6A0")),
        ("Blue", Hex("#118AB2")), ("Purple", Hex("#9B5DE5")), ("Pink", Hex("#F15BB5")),
    };

    // Layout, in stage units.
    public const float ElevatorY = -3.7f;
    public const float ElevatorStartX = -26f;
    public const float ShelfY = 3.5f;
    public const float GunSpacing = 3.3f;
    public const float ParkingY = 11f;
    /// <summary>Where a gun rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 GunAboveShelf = new(0f, 1.05f, 0f);
    /// <summary>The gun's nozzle tip, from its pivot.</summary>
    public static readonly Vector3 Nozzle = new(1.04f, -0.09f, 0f);

    // Sorting: the booth behind everything, vehicle art in 1..40, paint over the body, guns over the paint.
    public const int BackgroundOrder = -100;
    public const int ElevatorOrder = -10;
    public const int SpotOrder = 100;
    public const int ToolOrder = 200;
    public const int EffectOrder = 210;

    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        "Sprites/Backgrounds/PaintBooth", "Sprites/Garage/Elevator", "Sprites/Garage/ToolStand",
        "Sprites/Tools/PaintGunRed", "Sprites/Tools/PaintGunOrange", "Sprites/Tools/PaintGunYellow", "Sprites/Tools/PaintGunGreen",
        "Sprites/Tools/PaintGunBlue", "Sprites/Tools/PaintGunPurple", "Sprites/Tools/PaintGunPink",
        "Sprites/Paint/Spot-1", "Sprites/Paint/Spot-2", "Sprites/Paint/Spot-3", "Sprites/Effects/SprayDot",
        "Sounds/Stages/stage_start", "Sounds/Stages/stage_loop_lift", "Sounds/Tools/paint_spray_loop", "Sounds/Tools/tool_pickup",
    };

    /// <summary>The minigame with its level controller at <see cref="LevelHeight"/>; the stage is cloned by the level.</summary>
    public static CarSelectionController BuildMinigame(Transform? parent, CarInfo[] cars, CarInfoConfig? config)
    {
        return ContentKit.BuildMinigame<LevelControllerBase>("Paintshop", 3, LevelHeight, BuildStageTemplate(), parent, cars, config);
    }

    /// <summary>The vehicle templates of the paint shop that are registered; missing ones are left out.</summary>
    public static CarInfo[] LoadVehicles()
    {
        return ContentKit.LoadVehicles(VehicleNames, "Paint shop", VehicleNeeds.PaintPositions);
    }

    public static Vector3 Stand(int i) => new((i - (Guns.Length - 1) / 2f) * GunSpacing, ShelfY, 0f);

    public static PaintshopStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("PaintshopStage");
        Transform r = root.transform;

        SpriteObject(r, "Background", "Sprites/Backgrounds/PaintBooth", Vector3.Zero, BackgroundOrder);

        SceneObject elevator = SceneObject.CreateTemplate("Elevator", r);
        elevator.transform.localPosition = new Vector3(ElevatorStartX, ElevatorY, 0f);
        AddSprite(elevator, "Sprites/Garage/Elevator", ElevatorOrder, pivotAtOrigin: true);
        // On the lift, so the spots ride in and out with the vehicle.
        SceneObject paintParent = SceneObject.CreateTemplate("PaintPoints", elevator.transform);

        var guns = new PaintTool[Guns.Length];
        for (int i = 0; i < Guns.Length; i++)
        {
            SpriteObject(r, "GunShelf" + Guns[i].Name, "Sprites/Garage/ToolStand", Stand(i), ElevatorOrder, pivotAtOrigin: true);
            guns[i] = BuildGun(r, Guns[i].Name, Guns[i].Colour, Stand(i));
        }

        PaintshopStage stage = root.AddComponent<PaintshopStage>();
        stage.Name = "Paintshop";
        stage.ID = "paint_shop";
        stage._elevatorWorkPosition = 0f;
        stage._elevatorTrans = elevator.transform;
        stage._stageStartSound = Clip("Sounds/Stages/stage_start");
        stage._stageLoopSound = Clip("Sounds/Stages/stage_loop_lift");
        // The lift arrives quickly and settles gently; the wheels slow down with it.
        stage._carIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.9f), new Keyframe(0.75f, 0.97f, 0.3f, 0.3f), new Keyframe(1f, 1f, 0f, 0f));
        stage._wheelsIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(0.7f, 0.55f, 1.6f, 1.6f), new Keyframe(1f, 1f, 1f, 0f));
        stage._hintInfos = new[] { BuildHint(r, Stand(Guns.Length / 2) + GunAboveShelf, new Vector3(-0.6f, -1.2f, 0f)) };
        stage._paintTools = guns;
        stage._completionThreshold = 0.85f;
        stage._paintSprites = LoadSprites("Sprites/Paint/Spot-1", "Sprites/Paint/Spot-2", "Sprites/Paint/Spot-3");
        stage._paintPointPrefab = BuildPaintPointTemplate();
        stage._paintParent = paintParent.transform;
        return stage;
    }

    public static PaintPoint BuildPaintPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("PaintPoint");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sortingOrder = SpotOrder;
        sr.enabled = false;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        // About the solid middle of the drawn spot at scale 1.
        col.radius = 0.4f;
        PaintPoint p = o.AddComponent<PaintPoint>();
        p.Sr = sr;
        return p;
    }

    private static PaintTool BuildGun(Transform stage, string colourName, Color colour, Vector3 shelf)
    {
        string name = "PaintGun" + colourName;
        SceneObject standPoint = SceneObject.CreateTemplate(name + "Stand", stage);
        standPoint.transform.localPosition = shelf + GunAboveShelf;
        SceneObject parkPoint = SceneObject.CreateTemplate(name + "Parking", stage);
        parkPoint.transform.localPosition = new Vector3(shelf.X, ParkingY, 0f);

        SceneObject tool = SceneObject.CreateTemplate(name, stage);
        tool.transform.localPosition = parkPoint.transform.localPosition;
        SpriteRenderer sr = AddSprite(tool, "Sprites/Tools/" + name, ToolOrder, pivotAtOrigin: true);
        BoxCollider2D pick = tool.AddComponent<BoxCollider2D>();
        pick.isTrigger = true;
        pick.size = sr.sprite is { } s ? s.size * 0.9f : new Vector2(2f, 2f);
        pick.offset = sr.sprite is { } s2 ? s2.localBounds.center.XY() : Vector2.Zero;
        Rigidbody2D body = tool.AddComponent<Rigidbody2D>();
        body.isKinematic = true;

        // The spray lands a little beyond the nozzle.
        SceneObject work = SceneObject.CreateTemplate(name + "Work", tool.transform);
        work.transform.localPosition = Nozzle + new Vector3(0.75f, 0f, 0f);
        CircleCollider2D workCol = work.AddComponent<CircleCollider2D>();
        workCol.isTrigger = true;
        workCol.radius = 0.7f;

        ParticleSystem ps = SprayEffect(tool.transform, colour);

        PaintTool t = tool.AddComponent<PaintTool>();
        t.ToolColor = colour;
        t.Collider = pick;
        t.StartDragSound = Clip("Sounds/Tools/tool_pickup");
        t._startPoint = standPoint.transform;
        t._returnPoint = parkPoint.transform;
        t._visualEffectParentPs = ps;
        t._visualEffecPs = new[] { ps };
        t._continiousPs = true;
        t._toolCollider = workCol;
        t._returnOnRelease = true;
        t._workSound = Clip("Sounds/Tools/paint_spray_loop");
        t._playChatter = false;
        return t;
    }

    private static ParticleSystem SprayEffect(Transform tool, Color colour)
    {
        SceneObject o = SceneObject.CreateTemplate("Spray", tool);
        o.transform.localPosition = Nozzle;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.sprite = Load("Sprites/Effects/SprayDot");
        ps.sortingOrder = EffectOrder;
        ps.playOnAwake = true;
        ps.loop = true;
        ps.emissionRate = 36f;
        ps.maxParticles = 64;
        ps.startLifetime = 0.35f;
        ps.startSpeed = 4.5f;
        ps.startSpeedMin = 2.5f;
        ps.startSize = 0.45f;
        ps.startSizeMin = 0.2f;
        ps.endSizeFactor = 1.6f;
        ps.direction = 0f;
        ps.spread = 22f;
        ps.gravity = 0.8f;
        ps.startColor = colour;
        ps.endColor = colour.WithAlpha(0f);
        o.SetActive(false);
        return ps;
    }

    /// <summary>A hand that lifts the middle gun off its shelf and sprays the body.</summary>
    private static HintAnimationInfo BuildHint(Transform stage, Vector3 from, Vector3 to)
    {
        SceneObject start = SceneObject.CreateTemplate("HintGunStart", stage);
        start.transform.localPosition = from;
        SceneObject end = SceneObject.CreateTemplate("HintGunEnd", stage);
        end.transform.localPosition = to;
        end.transform.localRotation = Rotation.AboutZ(12f);
        end.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        SceneObject path = SceneObject.CreateTemplate("HintGunPath", stage);
        BezierSpline spline = path.AddComponent<BezierSpline>();
        spline.SetControlPoints(new[]
        {
            from,
            from + new Vector3(-1.5f, 0.8f, 0f),
            to + new Vector3(-2.5f, 1.5f, 0f),
            to,
        });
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

    private static Color Hex(string html) => Color.TryParseHtml(html, out Color c) ? c : Color.white;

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
