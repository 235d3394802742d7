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
/// The car-wash station and its minigame. Stage coordinates: the origin is the screen centre while the level
/// is shown, the visible width is 27.32 and the floor line of the washing bay is at y = -2.6.
/// </summary>
public static class CarWashContent
{
    /// <summary>Height the camera climbs to for this minigame.</summary>
    public const float LevelHeight = 30f;

    /// <summary>Every vehicle can be washed.</summary>
    public static readonly string[] VehicleNames =
    {
        "Ambulance", "Police", "FireTruck", "Helicopter", "Boat",
        "Crane", "Excavator", "Tractor", "Harvester", "AsphaltRoller",
        "Bus", "Taxi", "Train", "Trolleybus", "Tram",
    };

    // Layout, in stage units.
    public const float ElevatorY = -3.7f;
    public const float ElevatorStartX = -26f;
    public static readonly Vector3 FoamStand = new(-10.9f, -1.6f, 0f);
    public static readonly Vector3 BrushStand = new(10.9f, -1.6f, 0f);
    public static readonly Vector3 WaterStand = new(-10.9f, 2.9f, 0f);
    public static readonly Vector3 FoamParking = new(-17.5f, -1.0f, 0f);
    public static readonly Vector3 BrushParking = new(17.5f, -1.0f, 0f);
    public static readonly Vector3 WaterParking = new(-17.5f, 3.5f, 0f);
    /// <summary>Where a tool rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 ToolAboveShelf = new(0f, 1.05f, 0f);

    // Sorting: the bay behind everything, vehicle art in 1..40, foam over the body, tools over the foam.
    public const int BackgroundOrder = -100;
    public const int ElevatorOrder = -10;
    public const int FoamOrder = 100;
    public const int LightOrder = 150;
    public const int HoseOrder = 190;
    public const int ToolOrder = 200;
    public const int EffectOrder = 210;
    public const int CelebrationOrder = 300;

    public static IReadOnlyList<string> PreloadPaths { get; } = new[]
    {
        "Sprites/Backgrounds/CarWash", "Sprites/Garage/Elevator", "Sprites/Garage/ToolStand", "Sprites/Garage/LightSweep",
        "Sprites/Tools/FoamGun", "Sprites/Tools/Brush", "Sprites/Tools/WaterGun",
        "Sprites/Wash/Foam-1", "Sprites/Wash/Foam-2", "Sprites/Wash/Foam-3",
        "Sprites/Wash/Stain-1", "Sprites/Wash/Stain-2", "Sprites/Wash/Stain-3",
        "Sprites/Effects/FoamPuff", "Sprites/Effects/Droplet", "Sprites/Effects/Bubble", "Sprites/Effects/Star",
        "Sprites/Effects/Confetti-1", "Sprites/Effects/Confetti-2", "Sprites/Effects/Confetti-3",
        "Sprites/Effects/Confetti-4", "Sprites/Effects/Confetti-5", "Sprites/Effects/Confetti-6",
        "Sounds/Stages/stage_start", "Sounds/Stages/stage_loop_drive", "Sounds/Celebrations/fanfare",
        "Sounds/Tools/foam_loop", "Sounds/Tools/brush_loop", "Sounds/Tools/water_loop", "Sounds/Tools/tool_pickup",
    };

    /// <summary>The minigame with its level controller at <see cref="LevelHeight"/>; the stage is cloned by the level.</summary>
    public static CarSelectionController BuildMinigame(Transform? parent, CarInfo[] cars, CarInfoConfig? config)
    {
        return ContentKit.BuildMinigame<LevelControllerBase>("CarWash", 0, LevelHeight, BuildStageTemplate(), parent, cars, config);
    }

    /// <summary>The vehicle templates of the car wash that are registered; missing ones are left out.</summary>
    public static CarInfo[] LoadVehicles()
    {
        return ContentKit.LoadVehicles(VehicleNames, "Car wash", VehicleNeeds.FoamPositions);
    }

    public static CarWashStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("CarWashStage");
        Transform r = root.transform;

        SpriteObject(r, "Background", "Sprites/Backgrounds/CarWash", Vector3.Zero, BackgroundOrder);

        SceneObject elevator = SceneObject.CreateTemplate("Elevator", r);
        elevator.transform.localPosition = new Vector3(ElevatorStartX, ElevatorY, 0f);
        AddSprite(elevator, "Sprites/Garage/Elevator", ElevatorOrder, pivotAtOrigin: true);

        foreach (Vector3 stand in new[] { FoamStand, BrushStand, WaterStand })
            SpriteObject(r, "ToolStand", "Sprites/Garage/ToolStand", stand, ElevatorOrder, pivotAtOrigin: true);

        CarTool foam = BuildTool(r, "FoamGun", "Sprites/Tools/FoamGun", "FoamTool", FoamStand, FoamParking,
            workOffset: new Vector2(1.75f, 0f), workRadius: 0.75f, "Sounds/Tools/foam_loop",
            SprayEffect("Sprites/Effects/FoamPuff", new Vector3(1.1f, 0f, 0f), speed: 3.2f, size: 0.75f, gravity: 0.6f));
        CarTool brush = BuildTool(r, "Brush", "Sprites/Tools/Brush", "BrushTool", BrushStand, BrushParking,
            workOffset: new Vector2(0f, -0.65f), workRadius: 0.5f, "Sounds/Tools/brush_loop",
            BubbleEffect(new Vector3(0f, -0.8f, 0f)));
        CarTool water = BuildTool(r, "WaterGun", "Sprites/Tools/WaterGun", "WaterTool", WaterStand, WaterParking,
            workOffset: new Vector2(1.75f, 0f), workRadius: 0.75f, "Sounds/Tools/water_loop",
            SprayEffect("Sprites/Effects/Droplet", new Vector3(1.1f, 0f, 0f), speed: 5f, size: 0.4f, gravity: 4f));

        // Both hoses come out of the left pillar of the wash arch.
        BuildHose(r, "FoamHose", foam, new Vector3(-12.5f, -0.6f, 0f), new Color(0.93f, 0.42f, 0.60f, 1f));
        BuildHose(r, "WaterHose", water, new Vector3(-12.5f, 3.9f, 0f), new Color(0.22f, 0.60f, 0.86f, 1f));

        SceneObject foamParent = SceneObject.CreateTemplate("FoamPoints", r);

        SceneObject rayHolder = SceneObject.CreateTemplate("LightRayHolder", r);
        rayHolder.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        SceneObject ray = SpriteObject(rayHolder.transform, "LightRay", "Sprites/Garage/LightSweep", new Vector3(-10f, -0.75f, 0f), LightOrder);
        ray.GetComponent<SpriteRenderer>()!.color = new Color(1f, 1f, 1f, 0.85f);
        ray.SetActive(false);

        ParticleSystem[] celebration = BuildCelebration(r);

        HintAnimationInfo hintFoam = BuildHint(r, "HintTool", FoamStand + ToolAboveShelf, new Vector3(0.5f, -0.6f, 0f), lift: 3.5f);
        HintAnimationInfo hintBrush = BuildHint(r, "HintBrush", BrushStand + ToolAboveShelf, new Vector3(1f, -0.2f, 0f), lift: 3.5f);

        FoamPoint foamPoint = BuildFoamPointTemplate();
        Sprite[] foamSprites = LoadSprites("Sprites/Wash/Foam-1", "Sprites/Wash/Foam-2", "Sprites/Wash/Foam-3");
        Sprite[] stainSprites = LoadSprites("Sprites/Wash/Stain-1", "Sprites/Wash/Stain-2", "Sprites/Wash/Stain-3");

        CarWashStage stage = root.AddComponent<CarWashStage>();
        stage.Name = "CarWash";
        stage.ID = "car_wash";
        stage._elevatorWorkPosition = 0f;
        stage._elevatorTrans = elevator.transform;
        stage._stageStartSound = Clip("Sounds/Stages/stage_start");
        stage._stageLoopSound = Clip("Sounds/Stages/stage_loop_drive");
        // The lift arrives quickly and settles gently; the wheels slow down with it.
        stage._carIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.9f), new Keyframe(0.75f, 0.97f, 0.3f, 0.3f), new Keyframe(1f, 1f, 0f, 0f));
        stage._wheelsIn = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(0.7f, 0.55f, 1.6f, 1.6f), new Keyframe(1f, 1f, 1f, 0f));
        stage._hintInfos = new[] { hintFoam, hintBrush };
        stage._firstWash = false;
        stage._completionThreshold = 0.93f;
        stage._foamPointPrefab = foamPoint;
        stage._foamSprites = foamSprites;
        stage._stainSprites = stainSprites;
        stage._foamTool = foam;
        stage._brushTool = brush;
        stage._waterTool = water;
        stage._foamParent = foamParent.transform;
        stage._lightRayTrans = ray.transform;
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        // A gentle pull away that speeds up towards the edge of the screen.
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._wheelSpinningSpeed = 1000f;
        stage._celebrationPs = celebration;
        stage._celebrationSound = Clip("Sounds/Celebrations/fanfare");
        return stage;
    }

    public static FoamPoint BuildFoamPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("FoamPoint");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sortingOrder = FoamOrder;
        sr.color = FoamPoint.ClearCol;
        sr.enabled = false;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        // About half the drawn puff at the point's 1.3..1.55 scale, so neighbours barely overlap.
        col.radius = 0.24f;
        FoamPoint p = o.AddComponent<FoamPoint>();
        p.Sr = sr;
        return p;
    }

    private static CarTool BuildTool(Transform stage, string name, string sprite, string workTag, Vector3 stand, Vector3 parking,
        Vector2 workOffset, float workRadius, string workSound, Func<Transform, ParticleSystem> effect)
    {
        SceneObject standPoint = SceneObject.CreateTemplate(name + "Stand", stage);
        standPoint.transform.localPosition = stand + ToolAboveShelf;
        SceneObject parkPoint = SceneObject.CreateTemplate(name + "Parking", stage);
        parkPoint.transform.localPosition = parking;

        SceneObject tool = SceneObject.CreateTemplate(name, stage);
        tool.transform.localPosition = parking;
        SpriteRenderer sr = AddSprite(tool, sprite, ToolOrder, pivotAtOrigin: true);
        BoxCollider2D pick = tool.AddComponent<BoxCollider2D>();
        pick.isTrigger = true;
        pick.size = sr.sprite is { } s ? s.size * 0.9f : new Vector2(2f, 2f);
        pick.offset = sr.sprite is { } s2 ? s2.localBounds.center.XY() : Vector2.Zero;
        Rigidbody2D body = tool.AddComponent<Rigidbody2D>();
        body.isKinematic = true;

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
        t._continiousPs = true;
        t._toolCollider = workCol;
        t._returnOnRelease = true;
        t._workSound = Clip(workSound);
        t._playChatter = false;
        return t;
    }

    private static Func<Transform, ParticleSystem> SprayEffect(string sprite, Vector3 at, float speed, float size, float gravity) => tool =>
    {
        SceneObject o = SceneObject.CreateTemplate("Spray", tool);
        o.transform.localPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.sprite = Load(sprite);
        ps.sortingOrder = EffectOrder;
        ps.playOnAwake = true;
        ps.loop = true;
        ps.emissionRate = 28f;
        ps.maxParticles = 64;
        ps.startLifetime = 0.45f;
        ps.startSpeed = speed;
        ps.startSpeedMin = speed * 0.6f;
        ps.startSize = size;
        ps.startSizeMin = size * 0.6f;
        ps.endSizeFactor = 1.4f;
        ps.direction = 0f;
        ps.spread = 28f;
        ps.gravity = gravity;
        ps.angularSpeed = 90f;
        ps.startColor = Color.white;
        ps.endColor = Color.white.WithAlpha(0f);
        o.SetActive(false);
        return ps;
    };

    private static Func<Transform, ParticleSystem> BubbleEffect(Vector3 at) => tool =>
    {
        SceneObject o = SceneObject.CreateTemplate("Bubbles", tool);
        o.transform.localPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.sprite = Load("Sprites/Effects/Bubble");
        ps.sortingOrder = EffectOrder;
        ps.playOnAwake = true;
        ps.loop = true;
        ps.emissionRate = 12f;
        ps.maxParticles = 32;
        ps.startLifetime = 0.8f;
        ps.startSpeed = 1.2f;
        ps.startSpeedMin = 0.4f;
        ps.startSize = 0.45f;
        ps.startSizeMin = 0.2f;
        ps.direction = 90f;
        ps.spread = 160f;
        ps.shapeRadius = 0.5f;
        ps.gravity = -0.5f;
        ps.endColor = Color.white.WithAlpha(0f);
        o.SetActive(false);
        return ps;
    };

    private static void BuildHose(Transform stage, string name, CarTool tool, Vector3 wallOutlet, Color colour)
    {
        SceneObject start = SceneObject.CreateTemplate(name + "Start", stage);
        start.transform.localPosition = wallOutlet;
        SceneObject startAnchor = SceneObject.CreateTemplate(name + "StartAnchor", stage);
        // Hangs in a loose loop below the outlet and enters the grip from below.
        startAnchor.transform.localPosition = wallOutlet + new Vector3(0f, -2.6f, 0f);
        SceneObject end = SceneObject.CreateTemplate(name + "End", tool.transform);
        end.transform.localPosition = new Vector3(-0.38f, -0.92f, 0f);
        SceneObject endAnchor = SceneObject.CreateTemplate(name + "EndAnchor", tool.transform);
        endAnchor.transform.localPosition = new Vector3(-0.45f, -2.8f, 0f);

        SceneObject hose = SceneObject.CreateTemplate(name, stage);
        LineRenderer line = hose.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.widthMultiplier = 0.26f;
        line.widthCurve = AnimationCurve.Constant(0f, 1f, 1f);
        line.colorGradient.SetKeys(
            new[] { new GradientColorKey(colour, 0f), new GradientColorKey(colour, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        line.sortingOrder = HoseOrder;
        BezierSpline spline = hose.AddComponent<BezierSpline>();
        HoseRenderer h = hose.AddComponent<HoseRenderer>();
        h._line = line;
        h._spline = spline;
        h._pointsNum = 40;
        h._startPoint = start.transform;
        h._startAnchorPoint = startAnchor.transform;
        h._endPoint = end.transform;
        h._endAnchorPoint = endAnchor.transform;
        tool._hose = h;
    }

    private static ParticleSystem[] BuildCelebration(Transform stage)
    {
        var list = new List<ParticleSystem>();
        // Two party poppers beside the lift shoot confetti up over the vehicle; it tumbles down again.
        for (int i = 0; i < 6; i++)
        {
            bool left = i % 2 == 0;
            SceneObject o = SceneObject.CreateTemplate("Confetti" + (i + 1), stage);
            o.transform.localPosition = new Vector3(left ? -6.5f : 6.5f, -2.6f, 0f);
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            ps.sprite = Load("Sprites/Effects/Confetti-" + (i + 1));
            ps.sortingOrder = CelebrationOrder;
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 0.6f;
            ps.emissionRate = 30f;
            ps.burstCount = 10;
            ps.maxParticles = 64;
            ps.startLifetime = 3f;
            ps.startSpeed = 11f;
            ps.startSpeedMin = 6f;
            ps.startSize = 0.45f;
            ps.startSizeMin = 0.3f;
            ps.direction = left ? 72f : 108f;
            ps.spread = 36f;
            ps.gravity = 6f;
            ps.shapeRadius = 0.4f;
            ps.angularSpeed = 300f;
            ps.startColor = Color.white;
            ps.endColor = Color.white.WithAlpha(0.3f);
            list.Add(ps);
        }
        SceneObject stars = SceneObject.CreateTemplate("Stars", stage);
        stars.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        ParticleSystem st = stars.AddComponent<ParticleSystem>();
        st.sprite = Load("Sprites/Effects/Star");
        st.sortingOrder = CelebrationOrder;
        st.playOnAwake = false;
        st.loop = false;
        st.duration = 0.1f;
        st.emissionRate = 0f;
        st.burstCount = 16;
        st.maxParticles = 32;
        st.startLifetime = 1.4f;
        st.startSpeed = 5f;
        st.startSpeedMin = 2f;
        st.startSize = 0.7f;
        st.startSizeMin = 0.35f;
        st.spread = 360f;
        st.shapeRadius = 2.5f;
        st.gravity = 1.5f;
        st.angularSpeed = 180f;
        st.endColor = Color.white.WithAlpha(0f);
        list.Add(st);
        SceneObject bubbles = SceneObject.CreateTemplate("CelebrationBubbles", stage);
        bubbles.transform.localPosition = new Vector3(0f, -3f, 0f);
        ParticleSystem bu = bubbles.AddComponent<ParticleSystem>();
        bu.sprite = Load("Sprites/Effects/Bubble");
        bu.sortingOrder = CelebrationOrder;
        bu.playOnAwake = false;
        bu.loop = false;
        bu.duration = 2f;
        bu.emissionRate = 14f;
        bu.maxParticles = 48;
        bu.startLifetime = 2.6f;
        bu.startSpeed = 2.2f;
        bu.startSpeedMin = 0.8f;
        bu.startSize = 0.9f;
        bu.startSizeMin = 0.35f;
        bu.direction = 90f;
        bu.spread = 50f;
        bu.shapeRadius = 5f;
        bu.gravity = -0.3f;
        bu.endColor = Color.white.WithAlpha(0f);
        list.Add(bu);
        return list.ToArray();
    }

    /// <summary>A hand that lifts a tool off its stand and carries it to the body.</summary>
    private static HintAnimationInfo BuildHint(Transform stage, string name, Vector3 from, Vector3 to, float lift)
    {
        SceneObject start = SceneObject.CreateTemplate(name + "Start", stage);
        start.transform.localPosition = from;
        start.transform.localScale = new Vector3(1f, 1f, 1f);
        SceneObject end = SceneObject.CreateTemplate(name + "End", stage);
        end.transform.localPosition = to;
        end.transform.localRotation = Rotation.AboutZ(12f);
        end.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        SceneObject path = SceneObject.CreateTemplate(name + "Path", stage);
        BezierSpline spline = path.AddComponent<BezierSpline>();
        spline.SetControlPoints(new[]
        {
            from,
            from + new Vector3(0f, lift, 0f),
            to + new Vector3(0f, lift, 0f),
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
