using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Content.ContentKit;

namespace LittleWheels.Game.Content;

/// <summary>
/// Drivers and professions, and its minigame. Stage coordinates: the origin is the screen centre while the level is
/// shown, the visible width is 27.32. A street of two rows of parked vehicles (the back row on the pavement, the
/// front row on the road), a canal behind them where the boat floats, and the people waiting along the kerb.
/// </summary>
public static class DriversContent
{
    /// <summary>
    /// One vehicle of each category comes per turn, in tiers of this order; the first listed of a category stands in
    /// for a long one drawn for the back row. The tram has no driver of its own and stays out.
    /// </summary>
    public static readonly string[] VehicleNames =
    {
        "Ambulance", "Police", "FireTruck", "Helicopter", "Boat",
        "Tractor", "Crane", "Excavator", "Harvester", "AsphaltRoller",
        "Taxi", "Bus", "Train", "Trolleybus",
    };

    public static readonly CarType[] Tiers = { CarType.SpecialEmergency, CarType.WorkTechnics, CarType.PublicTransport };

    // Layout, in stage units; the back row stands above the stage's middle minus one, the front row below it.
    public static readonly Vector3[] CarSlots =
    {
        new(-5.2f, 0.2f, 0f), new(6.2f, 0.2f, 0f), new(-6.6f, -3.7f, 0f), new(4.8f, -3.7f, 0f),
    };
    public static readonly Vector3[] DriverSlots =
    {
        new(-9.6f, -6.0f, 0f), new(-3.2f, -6.0f, 0f), new(3.2f, -6.0f, 0f), new(9.6f, -6.0f, 0f),
    };
    public static readonly Vector3 BackgroundAt = new(0f, 3.4f, 0f);
    public const float BackgroundScale = 1.25f;
    public static readonly Vector3 CanalAt = new(0f, FindDriverStage.BoatHeight + 0.35f, 0f);

    /// <summary>Parked vehicles a little larger than their templates, so they read from across a room.</summary>
    public const float VehicleScale = 1.2f;

    public const int BackgroundOrder = -200;
    public const int CanalOrder = -100;

    public static FindDriverStage BuildStageTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("FindDriverStage");
        Transform r = root.Transform;

        SceneObject bg = StageKit.Background(r, "Sprites/Backgrounds/Town", BackgroundOrder);
        bg.Transform.LocalPosition = BackgroundAt;
        bg.Transform.LocalScale = new Vector3(BackgroundScale, BackgroundScale, 1f);
        // Stretched along, so it runs off both sides of the widest screens.
        SpriteObject(r, "Canal", "Sprites/Backgrounds/Canal", CanalAt, CanalOrder).Transform.LocalScale = new Vector3(1.7f, 1f, 1f);

        SceneObject cars = SceneObject.CreateTemplate("CarsContainer", r);
        for (int i = 0; i < CarSlots.Length; i++)
        {
            Transform slot = SceneObject.CreateTemplate("CarSlot" + i, cars.Transform).Transform;
            slot.LocalPosition = CarSlots[i];
            slot.LocalScale = new Vector3(VehicleScale, VehicleScale, 1f);
        }
        SceneObject people = SceneObject.CreateTemplate("DriversContainer", r);
        for (int i = 0; i < DriverSlots.Length; i++)
            SceneObject.CreateTemplate("DriverSlot" + i, people.Transform).Transform.LocalPosition = DriverSlots[i];

        // The stage has no elevator of its own; the vehicles stand in their slots.
        FindDriverStage stage = root.AddComponent<FindDriverStage>();
        stage.ID = "find_drivers";
        stage._stageStartSound = Clip(StageKit.StageStartSound);
        stage._stageLoopSound = Clip("Sounds/Stages/stage_loop_drive");
        stage.CarsContainer = cars.Transform;
        stage.DriversContainer = people.Transform;
        // The tiers are made from the minigame's vehicles when the first turn is built.
        stage._tierTypes = Tiers;
        stage._driveAwayEase = Ease.InQuad;
        stage._celebrationSound = Clip("Sounds/Celebrations/sparkle");
        stage._celebrationPs = StageKit.Celebration(r, new Vector3(-12f, -6f, 0f), new Vector3(12f, -6f, 0f), new Vector3(0f, 0f, 0f));
        stage._hintInfos = new[]
        {
            StageKit.Hint(r, "HintDriver", DriverSlots[0] + new Vector3(0f, 1f, 0f), CarSlots[0] + new Vector3(0f, 1f, 0f),
                new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 0f)),
        };
        return stage;
    }
}
