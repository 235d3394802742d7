using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Game.Stages.Assembly;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// Stickers from the belt, and its minigame. Stage coordinates: the origin is the screen centre while the level is
/// shown, the visible width is 27.32; the belt comes in on the left, the vehicle stands right of the middle.
/// </summary>
public static class StickersContent
{
    public const float ElevatorY = PartsContent.ElevatorY;
    public const float ElevatorStartX = PartsContent.ElevatorStartX;
    public const float WorkX = PartsContent.WorkX;
    public const int BackgroundOrder = -100;

    public static StickersStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("StickersStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/Garage", BackgroundOrder);
        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: true);
        BeltKit.Belt belt = BeltKit.Build(r, "Sounds/Parts/sticker_place");

        StickersStage stage = StageKit.Stage<StickersStage>(root, "stickers", elevator.Transform, WorkX, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[]
        {
            StageKit.Hint(r, "HintBelt", new Vector3(-12.1f, 3.8f, 0f), new Vector3(WorkX, ElevatorY + 3f, 0f),
                new Vector3(2f, 2.5f, 0f), new Vector3(-1f, 3f, 0f)),
        };
        stage._partsBelt = belt.Root;
        stage._partsBeltBg = belt.Background;
        stage._garagePartPrefab = belt.Entry;
        stage._upButton = belt.Up;
        stage._downButton = belt.Down;
        stage._downArrow = belt.DownArrow;
        stage._showStickerNum = 4;
        stage._beltSlideSound = Clip(BeltKit.SlideSound);
        stage._celebrationPs = StageKit.Celebration(r, new Vector3(-6f, -3f, 0f), new Vector3(9.5f, -3f, 0f), new Vector3(WorkX, 0.5f, 0f));
        stage._celebrationSound = Clip("Sounds/Celebrations/tada");
        // Off slowly, then away quickly.
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f));
        return stage;
    }
}
