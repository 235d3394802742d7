using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The rust and wheel-bolts station and its minigame. Stage coordinates: the origin is the screen centre while the
/// level is shown, the visible width is 27.32 and the workshop floor line is at y = -2.6.
/// </summary>
public static class DerustContent
{
    // Layout, in stage units.
    public const float ElevatorY = StageKit.LiftY;
    public const float ElevatorStartX = StageKit.EntryX;
    public static readonly Vector3 ScrewStand = StageKit.LeftShelf;
    public static readonly Vector3 SanderStand = StageKit.RightShelf;
    public static readonly Vector3 ScrewParking = StageKit.LeftParking;
    public static readonly Vector3 SanderParking = StageKit.RightParking;
    /// <summary>Where a tool's pivot rests above its shelf (the shelf's top is the stand point).</summary>
    public static readonly Vector3 ScrewAboveShelf = new(0f, 1.2f, 0f);
    public static readonly Vector3 SanderAboveShelf = new(0f, 0.95f, 0f);
    /// <summary>Where the sander hint ends: over the middle of the body.</summary>
    public static readonly Vector3 SanderHintEnd = new(0.6f, -0.9f, 0f);

    // Sorting: the workshop behind everything, vehicle art in 1..40, wheels and bolts over it, rust over the body.
    public const int BackgroundOrder = StageKit.BackgroundOrder;
    public const int WheelOrder = 50;
    public const int BoltOrder = 51;
    public const int RustOrder = 60;

    /// <summary>Bolt radius around the hub and their size, in wheel units; wider apart than the screwdriver tip.</summary>
    public const float BoltRadius = 0.18f;
    public const float BoltColliderRadius = 0.11f;
    public const float ScrewTipRadius = 0.1f;
    public const float RustLookScale = 0.55f;

    public static DerustStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("DerustStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/Workshop");

        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: true);

        foreach (Vector3 stand in new[] { ScrewStand, SanderStand }) StageKit.ToolStand(r, "ToolStand", stand);

        // The screwdriver is held by its handle; only its tip works, and the tip is smaller than the gap between bolts.
        CarTool screw = StageKit.Tool<CarTool>(r, new ToolSpec
        {
            Name = "Screwdriver",
            Sprite = "Sprites/Tools/Screwdriver",
            WorkTag = "ScrewTool",
            Stand = ScrewStand + ScrewAboveShelf,
            Parking = ScrewParking,
            PickSize = new Vector2(0.8f, 1.4f),
            PickOffset = new Vector2(0f, 0.35f),
            WorkOffset = new Vector3(0f, -1.05f, 0f),
            WorkRadius = ScrewTipRadius,
            WorkSound = "Sounds/Tools/screwdriver_loop",
            Effect = EmitterPresets.Sparks,
            EffectName = "Sparks",
            EffectAt = new Vector3(0f, -1.05f, 0f),
            // Bursts only: the emitter stays on, so a burst shows even as the tool is sent away.
            ContinuousEffect = false,
        });
        CarTool sander = StageKit.Tool<CarTool>(r, new ToolSpec
        {
            Name = "Sander",
            Sprite = "Sprites/Tools/Sander",
            WorkTag = "FoamTool",
            Stand = SanderStand + SanderAboveShelf,
            Parking = SanderParking,
            PickSize = new Vector2(2f, 1.6f),
            PickOffset = new Vector2(0f, 0.05f),
            WorkOffset = new Vector3(0f, -0.7f, 0f),
            WorkRadius = 0.45f,
            WorkSound = "Sounds/Tools/sander_loop",
            Effect = EmitterPresets.Dust,
            EffectName = "Dust",
            EffectAt = new Vector3(0f, -0.8f, 0f),
            ContinuousEffect = false,
        });

        SceneObject rustParent = SceneObject.CreateTemplate("RustPoints", r);

        HintAnimationInfo hintScrew = StageKit.LiftHint(r, "HintScrewdriver", ScrewStand + ScrewAboveShelf, new Vector3(-2f, -1.5f, 0f), lift: 3f);
        HintAnimationInfo hintSander = StageKit.LiftHint(r, "HintSander", SanderStand + SanderAboveShelf, SanderHintEnd, lift: 3f);

        DerustStage stage = StageKit.Stage<DerustStage>(root, "derust", elevator.Transform, 0f, "Sounds/Stages/stage_loop_lift");
        stage._hintInfos = new[] { hintScrew, hintSander };
        stage._screwTool = screw;
        stage._sanderTool = sander;
        stage._screwToolSound = Clip("Sounds/Tools/screw_out");
        stage._completionThreshold = 0.85f;
        stage._rustSprites = LoadSprites("Sprites/Rust/Rust-1", "Sprites/Rust/Rust-2", "Sprites/Rust/Rust-3");
        stage._rustPointPrefab = BuildRustPointTemplate();
        stage._rustParent = rustParent.Transform;
        stage._removableWheelPrefab = BuildRemovableWheelTemplate();
        return stage;
    }

    public static RustPoint BuildRustPointTemplate()
    {
        SceneObject o = SceneObject.CreateTemplate("RustPoint");
        // The look is drawn smaller than the art, so neighbouring patches overlap a little instead of piling up.
        SceneObject look = SceneObject.CreateTemplate("Look", o.Transform);
        look.Transform.LocalScale = new Vector3(RustLookScale, RustLookScale, 1f);
        SpriteRenderer sr = look.AddComponent<SpriteRenderer>();
        sr.SortingOrder = RustOrder;
        sr.Color = RustPoint._startColor;
        CircleCollider2D col = o.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        // About the drawn patch, so the sander has to pass over each one.
        col.Radius = 0.3f;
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
            SceneObject b = SceneObject.CreateTemplate("Bolt" + j, o.Transform);
            b.Transform.LocalPosition = new Vector3(MathF.Cos(a) * BoltRadius, MathF.Sin(a) * BoltRadius, 0f);
            AddSprite(b, "Sprites/Garage/Bolt", BoltOrder, pivotAtOrigin: false);
            CircleCollider2D c = b.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            c.Radius = BoltColliderRadius;
            bolts[j] = b.AddComponent<TriggerEnterProxy>();
        }
        RemovableWheel wheel = o.AddComponent<RemovableWheel>();
        wheel.BoltColliders = bolts;
        return wheel;
    }
}
