using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Assembly;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The vehicle puzzle and its minigame. Stage coordinates: the origin is the screen centre while the level is shown,
/// the visible width is 27.32; the pieces hang in a column on the left, the vehicle stands right of centre.
/// </summary>
public static class PuzzleContent
{
    // Layout, in stage units. The vehicle is shown larger than its natural size so that its smallest piece,
    // a wheel, is a finger wide; the templates' drag size (1.6) matches it, so a carried piece fits its outline.
    public const float VehicleScale = 1.6f;
    public static readonly Vector3 VehicleAt = new(3.2f, -2.6f, 0f);
    public static readonly Vector3 ColumnTop = new(-9.6f, 4.2f, 0f);

    /// <summary>Five pieces fit between the back button and the bottom edge at 16:9, pick areas apart.</summary>
    public const float PiecesStep = 2.7f;

    // Sorting: backdrop, then the veil, then the vehicle (1..99) and the pieces (1000).
    public const int BackdropOrder = -100;
    public const int VeilOrder = -90;

    public static PuzzleStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("PuzzleStage");
        Transform r = root.Transform;

        // The category backdrop; the stage sets its picture for every vehicle.
        SceneObject backdrop = SpriteObject(r, "Backdrop", "Sprites/SpecialEmergency", Vector3.Zero, BackdropOrder);
        ContentKit.MirroredSides(backdrop, BackdropOrder);
        // A pale veil over it while the pieces wait: black outlines read on it at once. It clears at the end.
        SceneObject veil = StageKit.Veil(r, VeilOrder);

        SceneObject elevator = StageKit.Elevator(r, VehicleAt, drawn: false);
        elevator.Transform.LocalScale = new Vector3(VehicleScale, VehicleScale, 1f);

        SceneObject column = SceneObject.CreateTemplate("Pieces", r);
        column.Transform.LocalPosition = ColumnTop;

        List<ParticleSystem> celebration = StageKit.Celebration(r, new Vector3(VehicleAt.X - 7f, VehicleAt.Y, 0f),
            new Vector3(VehicleAt.X + 7f, VehicleAt.Y, 0f), new Vector3(VehicleAt.X, VehicleAt.Y + 3f, 0f));

        // From the first piece to its outline; the stage moves both ends, and the end again after every piece.
        HintAnimationInfo hint = StageKit.LiftHint(r, "HintPiece", ColumnTop, VehicleAt + new Vector3(0f, 2f, 0f), lift: 2f);

        PuzzleStage stage = StageKit.Stage<PuzzleStage>(root, "puzzle", elevator.Transform, VehicleAt.X, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hint };
        stage.BG = backdrop.GetComponent<SpriteRenderer>();
        stage._blackBG = veil;
        stage.CarPartsContainer = column.Transform;
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        stage._wheelSpinningSpeed = 1000f;
        stage._hightlighted = new Material("Default", "PuzzlePiece");
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._celebrationPs = celebration.ToArray();
        stage._celebrationSound = Clip("Sounds/Celebrations/tada");
        stage._partsDistance = PiecesStep;
        return stage;
    }
}
