using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// Shadow matching and its minigame. Stage coordinates: the origin is the screen centre while the level is shown,
/// the visible width is 27.32; the coloured vehicles hang in a column on the left, the scene of shadows fills the
/// rest: the front street and the road, and the sky for the helicopter.
/// </summary>
public static class ShadowsContent
{
    /// <summary>The level draws its first vehicle from these; the scenes bring their own.</summary>
    public static readonly string[] VehicleNames = { "Ambulance", "Police", "FireTruck", "Helicopter", "Boat" };

    /// <summary>Low enough that the top copy keeps clear of the back button on a 16:9 screen.</summary>
    public static readonly Vector3 ColumnTop = new(-9.5f, 3.6f, 0f);
    public const float CopiesStep = 2.55f;

    /// <summary>A copy's scale in the column: a vehicle about 2.6 long, a finger-sized wheel and all.</summary>
    public const float CopySize = 0.55f;

    public const int BackgroundOrder = -100;
    public const int VeilOrder = -90;

    /// <summary>One vehicle of a scene: where it stands, how large, and which way it faces.</summary>
    public readonly record struct Spot(string Vehicle, float X, float Y, float Scale, bool Right);

    // Right-facing vehicles stand right of x = -6 and left-facing ones left of x = 8, so that the 24-unit drive-away
    // takes each of them off screen on its own side.
    // Every vehicle but the helicopter stands on one of the two streets: none stands up among the houses.
    private const float FrontStreet = -2.2f, Road = -6.0f, Sky = 4.6f;

    /// <summary>The scenes, in the order they take turns.</summary>
    public static readonly Spot[][] Scenes =
    {
        new Spot[]
        {
            new("Helicopter", 4f, Sky, 0.6f, true),
            new("FireTruck", -1.5f, FrontStreet, 0.7f, false),
            new("Ambulance", 7.5f, FrontStreet, 0.7f, true),
            new("Police", 1.5f, Road, 0.7f, false),
            new("Boat", 9.5f, Road, 0.65f, true),
        },
        new Spot[]
        {
            new("Excavator", -2f, FrontStreet, 0.7f, false),
            new("Crane", 3.1f, FrontStreet, 0.55f, true),
            new("Tractor", 8.2f, FrontStreet + 0.1f, 0.7f, true),
            new("Harvester", 1.5f, Road, 0.62f, false),
            new("AsphaltRoller", 9.5f, Road, 0.7f, true),
        },
        new Spot[]
        {
            new("Bus", -2.2f, FrontStreet, 0.7f, false),
            new("Tram", 3.2f, FrontStreet, 0.55f, true),
            new("Taxi", 8.3f, FrontStreet, 0.7f, true),
            new("Trolleybus", 1.5f, Road, 0.65f, false),
            new("Train", 9f, Road, 0.65f, true),
        },
    };

    public static ConnectWhisShadowStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("ShadowsStage");
        Transform r = root.Transform;

        StageKit.Background(r, "Sprites/Backgrounds/Town", BackgroundOrder);
        SceneObject veil = StageKit.Veil(r, VeilOrder);
        // The scenes are laid out around the stage centre; nothing rides in.
        SceneObject elevator = StageKit.Elevator(r, Vector3.Zero, drawn: false);
        SceneObject column = SceneObject.CreateTemplate("Copies", r);
        column.Transform.LocalPosition = ColumnTop;

        var templates = new List<CarInfo>();
        var variants = new List<SceneObject>();
        for (int i = 0; i < Scenes.Length; i++)
        {
            SceneObject variant = SceneObject.CreateTemplate("Scene" + i);
            foreach (Spot spot in Scenes[i])
            {
                if (VehicleLoader.Load(spot.Vehicle) is not { } template)
                {
                    Log.Warning($"Shadows: vehicle '{spot.Vehicle}' is not available and is left out of scene {i}");
                    continue;
                }
                if (!templates.Contains(template)) templates.Add(template);
                SceneVehicle(variant.Transform, template, spot);
            }
            variants.Add(variant);
        }

        List<ParticleSystem> celebration = StageKit.Celebration(r, new Vector3(-4f, -4f, 0f), new Vector3(12f, -4f, 0f), new Vector3(4f, 0f, 0f));

        // From the first copy to its shadow; the stage moves both ends, and the end again after every match.
        HintAnimationInfo hint = StageKit.LiftHint(r, "HintCopy", ColumnTop, new Vector3(4f, 0f, 0f), lift: 2f);

        ConnectWhisShadowStage stage = StageKit.Stage<ConnectWhisShadowStage>(root, "shadows", elevator.Transform, 0f,
            "Sounds/Stages/stage_loop_drive");
        stage._hintInfos = new[] { hint };
        stage._variablesPrefab = variants.ToArray();
        stage._draggableCarsContainer = column.Transform;
        stage._background = veil;
        stage._hightlighted = new Material("Default", "ShadowCopy");
        stage._driveAwayTime = 3f;
        stage._driveAwayDistance = 24f;
        stage._driveAwayEase = Ease.InSine;
        stage._celebrationPs = celebration.ToArray();
        stage._celebrationSound = Clip("Sounds/Celebrations/fanfare");
        stage.CarInfos = templates.ToArray();
        stage._partsDistance = CopiesStep;
        return stage;
    }

    /// <summary>
    /// A vehicle of a scene, named as its template: the whole body on its own sprite (the picture says "All" when it
    /// faces right), its wheels as children, the marker with its column and scene sizes.
    /// </summary>
    private static void SceneVehicle(Transform scene, CarInfo template, Spot spot)
    {
        string name = template.GameObject.name;
        SceneObject o = SceneObject.CreateTemplate(name, scene);
        o.Transform.LocalPosition = new Vector3(spot.X, spot.Y, 0f);
        o.Transform.LocalScale = new Vector3(spot.Scale, spot.Scale, 1f);

        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = WholePicture(template, spot.Right ? name + "All" : name + "Left");
        sr.flipX = !spot.Right;
        sr.SortingOrder = template.ColoredSR?.SortingOrder ?? 10;

        var wheels = new List<SpriteRenderer>();
        foreach (SpriteRenderer w in template.WheelsSRs)
        {
            SceneObject wheel = SceneObject.CreateTemplate(w.GameObject.name, o.Transform);
            Vector3 at = w.Transform.LocalPosition;
            wheel.Transform.LocalPosition = spot.Right ? at : at with { X = -at.X };
            SpriteRenderer wsr = wheel.AddComponent<SpriteRenderer>();
            wsr.sprite = w.sprite;
            wsr.flipX = !spot.Right;
            wsr.SortingOrder = w.SortingOrder;
            wheels.Add(wsr);
        }

        CarInfo car = o.AddComponent<CarInfo>();
        car.CarType = template.CarType;
        car.OriginalScale = spot.Scale;
        car.WheelsSRs = wheels.ToArray();
        car.AnimationDelay = template.AnimationDelay;
        car.InterchangeableWheels = template.InterchangeableWheels;
        // Only the helicopter's rotor takes over at the drive-away; it is drawn facing right, as the helicopter stands.
        if (name == "Helicopter" && spot.Right && template.Animator is { } animation)
        {
            SceneObject copy = SceneObject.Instantiate(animation.GameObject, o.Transform);
            copy.name = animation.GameObject.name;
            car.Animator = copy.GetComponent<Engine.Skeletal.SkeletonAnimation>();
            car.FullSpriteAnimation = template.FullSpriteAnimation;
        }

        DraggablePartSize size = o.AddComponent<DraggablePartSize>();
        size.Size = CopySize;
        size.OnDragSize = spot.Scale;
    }

    /// <summary>
    /// The vehicle's whole picture (its whole.svg beside the parts), pivoted where the vehicle's origin is, so that
    /// the wheels sit where the template puts them.
    /// </summary>
    private static Sprite? WholePicture(CarInfo template, string spriteName)
    {
        if (template.ColoredSR is not { sprite: { File: { } bodyFile } body } bodySr) return null;
        string file = Path.Combine(Path.GetDirectoryName(bodyFile) ?? "", "whole.svg");
        if (ResourceDb.ReadViewBox(file) is not { } box)
        {
            Log.Warning($"Shadows: '{template.GameObject.name}' has no whole picture at '{file}'");
            return null;
        }
        Vector3 at = bodySr.Transform.LocalPosition;
        var origin = new Vector2(body.Pivot.X - at.X * 100f, body.Pivot.Y + at.Y * 100f);
        return Sprite.Create(spriteName, file, box, origin);
    }
}
