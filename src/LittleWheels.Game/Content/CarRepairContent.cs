using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Assembly;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The assembly hall and its conveyor-repair minigame. Stage coordinates: the origin is the screen centre while the
/// level is shown, the visible width is 27.32; the vehicle stands on the hall floor, the belt runs across in front.
/// </summary>
public static class CarRepairContent
{
    // Layout, in stage units.
    public const float VehicleY = -1.8f;
    public const float BeltTopY = -4.8f;
    public const float BeltSpan = 26f;

    // Sorting: the hall behind everything, the belt under the parts (drawn at 1000).
    public const int BackgroundOrder = -100;
    public const int BeltOrder = -20;

    public static CarRepair BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("CarRepairStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/AssemblyHall", BackgroundOrder);

        // The vehicle is put straight onto its spot on the hall floor: no platform, no ride-in.
        SceneObject elevator = StageKit.Elevator(r, new Vector3(0f, VehicleY, 0f), drawn: false);

        Animator belt = BuildBelt(r);
        // The parts ride on the belt; the belt itself stays put, so only the parts slide in.
        SceneObject parts = SceneObject.CreateTemplate("CarParts", r);
        parts.Transform.LocalPosition = new Vector3(0f, BeltTopY, 0f);

        List<ParticleSystem> celebration = StageKit.Celebration(r, new Vector3(-7f, VehicleY, 0f), new Vector3(7f, VehicleY, 0f),
            new Vector3(0f, VehicleY + 3f, 0f));

        // From a part on the belt up to the missing place; the stage moves both ends for every vehicle.
        HintAnimationInfo hint = StageKit.LiftHint(r, "HintPart", new Vector3(-9f, BeltTopY + 0.8f, 0f), new Vector3(0f, VehicleY + 2f, 0f), lift: 2.5f);

        CarRepair stage = StageKit.Stage<CarRepair>(root, "car_repair", elevator.Transform, 0f, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hint };
        stage.CarPartsParent = parts.Transform;
        stage.ConveerAnimator = belt;
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._wheelSpinningSpeed = 1000f;
        stage._celebrationPs = celebration.ToArray();
        stage._celebrationSound = Clip("Sounds/Celebrations/tada");
        stage._maxCars = 4;
        return stage;
    }

    /// <summary>The belt with rollers that turn and marks that run along its top while "ConveerSpeed" is up.</summary>
    private static Animator BuildBelt(Transform stage)
    {
        SceneObject belt = SpriteObject(stage, "Conveyor", "Sprites/Conveyor/ConveyorBelt", new Vector3(0f, BeltTopY, 0f), BeltOrder, pivotAtOrigin: true);
        var rollers = new List<Transform>();
        for (int i = 0; i < 26; i++)
        {
            SceneObject roller = SpriteObject(belt.Transform, "Roller" + i, "Sprites/Conveyor/Roller", new Vector3(-12.5f + i, -0.38f, 0f), BeltOrder + 1);
            roller.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            rollers.Add(roller.Transform);
        }
        var cleats = new List<Transform>();
        for (int i = 0; i < 13; i++)
        {
            SceneObject cleat = SpriteObject(belt.Transform, "Cleat" + i, "Sprites/Conveyor/Cleat", new Vector3(-BeltSpan / 2f + 2f * i, -0.09f, 0f), BeltOrder + 2);
            cleats.Add(cleat.Transform);
        }
        Animator animator = belt.AddComponent<Animator>();
        animator.SetFloat(CarRepair.ConveerSpeed, 0f);
        animator.motion = new ConveyorBeltMotion { Cleats = cleats.ToArray(), Rollers = rollers.ToArray(), Span = BeltSpan };
        return animator;
    }
}
