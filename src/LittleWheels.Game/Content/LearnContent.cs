using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// The learn-new-transport picture book and its minigame. Stage coordinates: the origin is the screen centre
/// while the level is shown; the backdrops' road starts at y = -2.6.
/// </summary>
public static class LearnContent
{
    /// <summary>Grouped by category, special and emergency vehicles first, so each introduction comes once a round.</summary>
    public static readonly string[] VehicleNames =
    {
        "Ambulance", "FireTruck", "Police", "Helicopter", "Boat",
        "Crane", "Excavator", "Tractor", "Harvester", "AsphaltRoller",
        "Bus", "Taxi", "Train", "Tram", "Trolleybus",
    };

    // Layout, in stage units.
    public const float ElevatorY = -3.6f;
    public const float ElevatorStartX = StageKit.EntryX;
    /// <summary>The vehicles stand at their natural scale on a carrier twice that size, so they fill the page.</summary>
    public const float CarrierScale = 2f;
    public static readonly Vector3 NextAt = new(10.6f, -4.6f, 0f);
    public static readonly Vector3 PreviousAt = new(-10.6f, -4.6f, 0f);
    public const float ButtonScale = 2f;
    public const float ButtonRadius = 1.3f;
    public static readonly Vector3 VehicleTapCentre = new(0f, ElevatorY + 2.6f, 0f);
    public static readonly Vector2 VehicleTapSize = new(11f, 6.4f);

    public const int BackgroundOrder = StageKit.BackgroundOrder;
    public const int ButtonOrder = 500;

    public const string NextPicture = "Sprites/UI/Next";
    public const string PreviousPicture = "Sprites/UI/Previous";

    public static LearnNewTransportStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("LearnTransportStage");
        Transform r = root.Transform;

        SceneObject background = SceneObject.CreateTemplate("Background", r);
        SpriteRenderer bg = background.AddComponent<SpriteRenderer>();
        bg.sprite = Load("Sprites/SpecialEmergency");
        bg.SortingOrder = BackgroundOrder;
        ContentKit.MirroredSides(background, BackgroundOrder);

        // No platform is drawn: in the picture book the vehicles drive in along the road.
        SceneObject elevator = StageKit.Elevator(r, new Vector3(ElevatorStartX, ElevatorY, 0f), drawn: false);
        elevator.Transform.LocalScale = new Vector3(CarrierScale, CarrierScale, 1f);

        SceneObject tapArea = SceneObject.CreateTemplate("VehicleTapArea", r);
        tapArea.Transform.LocalPosition = VehicleTapCentre;
        BoxCollider2D tapBox = tapArea.AddComponent<BoxCollider2D>();
        tapBox.IsTrigger = true;
        tapBox.Size = VehicleTapSize;
        ColliderButton tap = tapArea.AddComponent<ColliderButton>();

        ColliderButton next = BuildButton(r, "NextButton", NextPicture, NextAt);
        ColliderButton previous = BuildButton(r, "PreviousButton", PreviousPicture, PreviousAt);

        HintAnimationInfo hint = BuildHint(r, NextAt);
        VehicleStrip strip = AmbientContent.AddVehicleStrip(r, VehicleNames, PreviousPicture, NextPicture);

        LearnNewTransportStage stage = StageKit.Stage<LearnNewTransportStage>(root, "learn_transport", elevator.Transform, 0f, "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hint };
        stage.BG = bg;
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        // A gentle pull away that speeds up towards the edge of the page.
        stage._mainAnimCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        stage._wheelSpinningSpeed = 1000f;
        stage.FirstStart = true;
        stage._restartingStage = true;
        stage._scaleEase = Engine.Tweening.Ease.OutBack;
        stage._vehicleTapArea = tapBox;
        stage._strip = strip;
        for (int i = 0; i < strip._pictures.Length; i++)
        {
            strip._pictures[i].GameObject.GetComponent<ColliderButton>()!.OnClick.Bind(stage, static (x, a) => x.ShowVehicle(a), strip._names[i]);
        }

        tap.OnClick.Bind(stage, static x => x.PronounceCurrentCar());
        next.OnClick.Bind(stage, static (x, a) => x.CompleteStage(a), true);
        previous.OnClick.Bind(stage, static (x, a) => x.CompleteStage(a), false);
        return stage;
    }

    private static ColliderButton BuildButton(Transform stage, string name, string picture, Vector3 at)
    {
        SceneObject o = SceneObject.CreateTemplate(name, stage);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(ButtonScale, ButtonScale, 1f);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Load(picture);
        sr.SortingOrder = ButtonOrder;
        CircleCollider2D c = o.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        // In the button's own units: a little larger than the drawn circle, for small fingers.
        c.Radius = ButtonRadius / ButtonScale * 1.15f;
        return o.AddComponent<ColliderButton>();
    }

    /// <summary>A hand that taps the forward button.</summary>
    private static HintAnimationInfo BuildHint(Transform stage, Vector3 button)
    {
        Vector3 from = button + new Vector3(-2.2f, 2.4f, 0f);
        Vector3 to = button + new Vector3(-0.1f, 0.2f, 0f);
        HintAnimationInfo hint = StageKit.Hint(stage, "HintNext", from, to, new Vector3(1.2f, 0.4f, 0f), new Vector3(0f, 1.2f, 0f), endAngle: 10f);
        // Long enough for the introduction and the name to be heard first.
        hint.TimeBeforeShowing = 6f;
        hint.Duration = 1f;
        return hint;
    }
}
