using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Stages.Assembly;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// Wheels and windows from the belt, and its minigame. Stage coordinates: the origin is the screen centre while the
/// level is shown, the visible width is 27.32; the belt comes in on the left, the vehicle stands right of the middle.
/// </summary>
public static class PartsContent
{
    /// <summary>
    /// Every vehicle with wheel places: the boat has none, and the helicopter stands on skids, which take no
    /// car wheels.
    /// </summary>
    // Layout, in stage units.
    public const float ElevatorY = -3.7f;
    public const float ElevatorStartX = -26f;
    public const float WorkX = 1.8f;

    public const int BackgroundOrder = -100;

    /// <summary>An empty wheel or window place: a dark, see-through silhouette of what goes there.</summary>
    public static readonly Color OutlinedFill = new(0.17f, 0.18f, 0.26f, 0.55f);

    public static PartsStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("PartsStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/Garage", BackgroundOrder);
        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: true);
        BeltKit.Belt belt = BeltKit.Build(r, "Sounds/Parts/wheel_fit");

        PartsStage stage = StageKit.Stage<PartsStage>(root, "parts", elevator.Transform, WorkX, "Sounds/Stages/stage_loop_lift");
        // The stage moves both ends for every vehicle: from the first entry to the first empty place.
        stage._hintInfos = new[]
        {
            StageKit.Hint(r, "HintBelt", new Vector3(-12.1f, 2.9f, 0f), new Vector3(WorkX - 2.5f, ElevatorY + 2f, 0f),
                new Vector3(2f, 2.5f, 0f), new Vector3(-1f, 3f, 0f)),
        };
        stage._partsBelt = belt.Root;
        stage._partsBeltBg = belt.Background;
        stage._garagePartPrefab = belt.Entry;
        stage._upButton = belt.Up;
        stage._downButton = belt.Down;
        stage._downArrow = belt.DownArrow;
        stage._basicSpriteMat = Engine.Resources.Load<Material>(SharedContent.DefaultMaterial);
        stage._flatSpriteMat = Engine.Resources.Load<Material>(SharedContent.OutlinedMaterial);
        stage._outlinedFillColor = OutlinedFill;
        stage._showWheelsNums = 4;
        stage._windowPaneSprite = Load("Sprites/Belt/WindowPane");
        stage._windowFitSound = Clip("Sounds/Parts/window_fit");
        stage._beltSlideSound = Clip(BeltKit.SlideSound);
        stage._celebrationPs = StageKit.Celebration(r, new Vector3(-6f, -3f, 0f), new Vector3(9.5f, -3f, 0f), new Vector3(WorkX, 0.5f, 0f));
        return stage;
    }
}
