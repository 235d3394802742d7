using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The car-wash station and its minigame. Stage coordinates: the origin is the screen centre while the level
/// is shown, the visible width is 27.32 and the floor line of the washing bay is at y = -2.6.
/// </summary>
public static class CarWashContent
{
    // Layout, in stage units.
    public const float ElevatorY = StageKit.LiftY;
    public const float ElevatorStartX = StageKit.EntryX;
    public static readonly Vector3 FoamStand = StageKit.LeftShelf;
    public static readonly Vector3 BrushStand = StageKit.RightShelf;
    public static readonly Vector3 WaterStand = new(-10.9f, 2.9f, 0f);
    public static readonly Vector3 FoamParking = StageKit.LeftParking;
    public static readonly Vector3 BrushParking = StageKit.RightParking;
    public static readonly Vector3 WaterParking = new(-17.5f, 3.5f, 0f);
    /// <summary>Where a tool rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 ToolAboveShelf = new(0f, 1.05f, 0f);

    // Sorting: the bay behind everything, vehicle art in 1..40, foam over the body, the kit's tools over the foam.
    public const int BackgroundOrder = StageKit.BackgroundOrder;
    public const int FoamOrder = 100;
    public const int LightOrder = 150;

    public static CarWashStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("CarWashStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/CarWash");
        AddDrips(r, BackgroundOrder + 5);

        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: true);

        foreach (Vector3 stand in new[] { FoamStand, BrushStand, WaterStand }) StageKit.ToolStand(r, "ToolStand", stand);

        CarTool foam = StageKit.Tool<CarTool>(r, Gun("FoamGun", "Sprites/Tools/FoamGun", "FoamTool", FoamStand, FoamParking, "Sounds/Tools/foam_loop",
            EmitterPresets.Foam));
        CarTool brush = StageKit.Tool<CarTool>(r, new ToolSpec
        {
            Name = "Brush",
            Sprite = "Sprites/Tools/Brush",
            WorkTag = "BrushTool",
            Stand = BrushStand + ToolAboveShelf,
            Parking = BrushParking,
            WorkOffset = new Vector3(0f, -0.65f, 0f),
            WorkRadius = 0.5f,
            WorkSound = "Sounds/Tools/brush_loop",
            Effect = EmitterPresets.Bubbles,
            EffectName = "Bubbles",
            EffectAt = new Vector3(0f, -0.8f, 0f),
        });
        CarTool water = StageKit.Tool<CarTool>(r, Gun("WaterGun", "Sprites/Tools/WaterGun", "WaterTool", WaterStand, WaterParking, "Sounds/Tools/water_loop",
            EmitterPresets.WaterSpray));

        // Both hoses come out of the left pillar of the wash arch, hang in a loose loop and enter the grip from below.
        foam._hose = WashHose(r, "FoamHose", foam, new Vector3(-12.5f, -0.6f, 0f), new Color(0.93f, 0.42f, 0.60f, 1f));
        water._hose = WashHose(r, "WaterHose", water, new Vector3(-12.5f, 3.9f, 0f), new Color(0.22f, 0.60f, 0.86f, 1f));

        SceneObject foamParent = SceneObject.CreateTemplate("FoamPoints", r);

        SceneObject rayHolder = SceneObject.CreateTemplate("LightRayHolder", r);
        rayHolder.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        SceneObject ray = SpriteObject(rayHolder.Transform, "LightRay", "Sprites/Garage/LightSweep", new Vector3(-10f, -0.75f, 0f), LightOrder);
        ray.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 1f, 1f, 0.85f);
        ray.SetActive(false);

        // Two party poppers beside the lift shoot confetti up over the vehicle; bubbles rise from the floor.
        List<ParticleSystem> celebration = StageKit.Celebration(r, new Vector3(-6.5f, -2.6f, 0f), new Vector3(6.5f, -2.6f, 0f), new Vector3(0f, 0.2f, 0f));
        celebration.Add(StageKit.Emitter(r, "CelebrationBubbles", new Vector3(0f, -3f, 0f), EmitterPresets.CelebrationBubbles));

        HintAnimationInfo hintFoam = StageKit.LiftHint(r, "HintTool", FoamStand + ToolAboveShelf, new Vector3(0.5f, -0.6f, 0f), lift: 3.5f);
        HintAnimationInfo hintBrush = StageKit.LiftHint(r, "HintBrush", BrushStand + ToolAboveShelf, new Vector3(1f, -0.2f, 0f), lift: 3.5f);

        FoamPoint foamPoint = BuildFoamPointTemplate();
        Sprite[] foamSprites = LoadSprites("Sprites/Wash/Foam-1", "Sprites/Wash/Foam-2", "Sprites/Wash/Foam-3");
        Sprite[] stainSprites = LoadSprites("Sprites/Wash/Stain-1", "Sprites/Wash/Stain-2", "Sprites/Wash/Stain-3");

        CarWashStage stage = StageKit.Stage<CarWashStage>(root, "car_wash", elevator.Transform, 0f, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hintFoam, hintBrush };
        stage._firstWash = false;
        stage._completionThreshold = 0.93f;
        stage._foamPointPrefab = foamPoint;
        stage._foamSprites = foamSprites;
        stage._stainSprites = stainSprites;
        stage._foamTool = foam;
        stage._brushTool = brush;
        stage._waterTool = water;
        stage._foamParent = foamParent.Transform;
        stage._lightRayTrans = ray.Transform;
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        // A gentle pull away that speeds up towards the edge of the screen.
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._wheelSpinningSpeed = 1000f;
        stage._celebrationPs = celebration.ToArray();
        stage._celebrationSound = Clip("Sounds/Celebrations/fanfare");
        return stage;
    }

    public static FoamPoint BuildFoamPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("FoamPoint");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = FoamOrder;
        sr.Color = FoamPoint.ClearCol;
        sr.Enabled = false;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        // About half the drawn puff at the point's 1.3..1.55 scale, so neighbours barely overlap.
        col.Radius = 0.24f;
        FoamPoint p = o.AddComponent<FoamPoint>();
        p.Sr = sr;
        return p;
    }

    /// <summary>A spray gun with its working end and jet in front of the nozzle.</summary>
    private static ToolSpec Gun(string name, string sprite, string workTag, Vector3 stand, Vector3 parking, string workSound, EmitterPreset jet) => new()
    {
        Name = name,
        Sprite = sprite,
        WorkTag = workTag,
        Stand = stand + ToolAboveShelf,
        Parking = parking,
        WorkOffset = new Vector3(1.75f, 0f, 0f),
        WorkRadius = 0.75f,
        WorkSound = workSound,
        Effect = jet,
        EffectName = "Spray",
        EffectAt = new Vector3(1.1f, 0f, 0f),
    };

    private static HoseRenderer WashHose(Transform stage, string name, CarTool tool, Vector3 wallOutlet, Color colour) =>
        StageKit.Hose(stage, name, tool.Transform, wallOutlet, new Vector3(0f, -2.6f, 0f),
            new Vector3(-0.38f, -0.92f, 0f), new Vector3(-0.45f, -2.8f, 0f), colour, width: 0.26f, points: 40);

    /// <summary>Two nozzles on the wash arch's spray bar, each dripping on its own beat.</summary>
    private static void AddDrips(Transform stage, int order)
    {
        foreach ((float x, float delay) in new[] { (-4.5f, 0.16f), (6f, 0.2f) })
        {
            SceneObject drip = SpriteObject(stage, "Drip", "Sprites/Wash/Drip-1", new Vector3(x, 7.1f, 0f), order);
            drip.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            SpriteRenderer sr = drip.GetComponent<SpriteRenderer>()!;
            // Hung by the top of the nozzle, so every frame starts at the bar.
            if (sr.sprite is { } s) sr.sprite = Sprite.Create(s.name, s.File, s.Rect, new Vector2(40f, 0f));
            FlipBook(drip, delay, Enumerable.Range(1, 6).Select(i => "Sprites/Wash/Drip-" + i).ToArray(), new Vector2(40f, 0f));
        }
    }
}
