using LittleWheels.Game.Bots;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Content;

/// <summary>
/// The table of minigames, in menu order. The main scene, the menu carousel, the preloads, the play-through and
/// monkey tests and the benches are all built from it.
/// </summary>
/// <remarks>
/// How to add a minigame:
/// <list type="number">
/// <item>Write its stage component in <c>Stages/</c> (a <see cref="BaseStageController"/>; keep there only what
/// no other stage does) and its content file in <c>Content/</c>: a <c>BuildStageTemplate()</c> put together from
/// <see cref="StageKit"/> (stage, elevator, tools, hoses, hints, celebration) and <see cref="EmitterPresets"/>.</item>
/// <item>Write its bot in <c>Bots/</c>: an <see cref="IMinigameBot"/> that finishes one vehicle from wherever the
/// stage stands, with touch 0 only.</item>
/// <item>Add its row below (its name, a level height of its own, what its stage needs of a vehicle, and a
/// vehicle list only where it leaves out vehicles it could finish), and its button picture at
/// <c>Sprites/UI/Minigames/Name</c>.</item>
/// </list>
/// Nothing else needs touching: the row puts it into the scene and the menu, and the tests over this table play it
/// through, hammer it with random touches, and check that the main scene's preloads (its stage template, and what
/// the row lists of what its stage loads only as it plays) cover what it loads.
/// </remarks>
public static class Minigames
{
    /// <summary>The car wash's row name: the game's first minigame, which <c>--scene carwash</c> opens.</summary>
    public const string CarWashName = "CarWash";

    // Level heights are a screen apart (a test checks that no two levels meet); they are the heights the
    // levels have always had, which is why the refuelling and the rust stage stand out of order.
    public static readonly IReadOnlyList<Minigame> All = new Minigame[]
    {
        new(CarWashName, 30f, CarWashContent.BuildStageTemplate, (finger, stage) => new CarWashBot(finger, (CarWashStage)stage))
        {
            Needs = VehicleNeeds.FoamPositions,
        },
        new("Refuel", 90f, RefuelContent.BuildStageTemplate, (finger, stage) => new RefuelBot(finger, (RefuelStage)stage))
        {
            // Vehicles that take fuel and drive off on wheels: the boat has no wheels, the tram and the trolleybus
            // run on the overhead wires.
            Vehicles = VehicleNames.AllBut(VehicleNames.Boat, VehicleNames.Trolleybus, VehicleNames.Tram),
            Needs = VehicleNeeds.FuelInlet | VehicleNeeds.Wheels,
            Preloads = new[] { RefuelStage.PickUpSound, RefuelStage.InTankSound },
        },
        new("Derust", 60f, DerustContent.BuildStageTemplate, (finger, stage) => new DerustBot(finger, (DerustStage)stage))
        {
            Needs = VehicleNeeds.PaintPositions | VehicleNeeds.Wheels,
        },
        new("Paintshop", 120f, PaintContent.BuildStageTemplate, (finger, stage) => new PaintBot(finger, (PaintshopStage)stage))
        {
            Needs = VehicleNeeds.PaintPositions,
        },
        new("Parts", 150f, PartsContent.BuildStageTemplate, (finger, stage) => new PartsBot(finger, (PartsStage)stage))
        {
            // The helicopter stands on skids and the boat has no wheels to fit.
            Vehicles = VehicleNames.AllBut(VehicleNames.Helicopter, VehicleNames.Boat),
            Needs = VehicleNeeds.Wheels,
        },
        new("Stickers", 180f, StickersContent.BuildStageTemplate, (finger, stage) => new StickersBot(finger, (StickersStage)stage)),
        new("CarRepair", 210f, CarRepairContent.BuildStageTemplate, (finger, stage) => new CarRepairBot(finger, (CarRepair)stage))
        {
            LevelController = typeof(CarRepairLevelController),
            Preloads = new[] { CarDraggableParts.DragStartSound, CarDraggableParts.PlacedSound, CarDraggableParts.MissSound },
        },
        new("Puzzle", 240f, PuzzleContent.BuildStageTemplate, (finger, stage) => new PuzzleBot(finger, (PuzzleStage)stage))
        {
            // The table's backdrop is the vehicle's category.
            Preloads = CarBackdrop.All.Concat(new[] { PuzzleStage.PickSound, PuzzleStage.PlacedSound, PuzzleStage.MissSound }).ToArray(),
        },
        new("Shadows", 270f, ShadowsContent.BuildStageTemplate, (finger, stage) => new ShadowsBot(finger, (ConnectWhisShadowStage)stage))
        {
            Vehicles = ShadowsContent.VehicleNames,
            LevelController = typeof(SpecialCarsLevelController),
            Preloads = new[] { ConnectWhisShadowStage.DragSound, ConnectWhisShadowStage.MatchSound, ConnectWhisShadowStage.MissSound },
        },
        new("FindDrivers", 300f, DriversContent.BuildStageTemplate, (finger, stage) => new DriversBot(finger, (FindDriverStage)stage))
        {
            Vehicles = DriversContent.VehicleNames,
            Needs = VehicleNeeds.Driver,
            Preloads = new[] { FindDriverStage.DragSound, FindDriverStage.SeatedSound, FindDriverStage.MissSound },
            LevelController = typeof(FindDriversLevelController),
            ButtonArt = MenuContent.MinigameSprites + "Drivers",
        },
        new("LearnTransport", 330f, LearnContent.BuildStageTemplate, (finger, stage) => new LearnBot(finger, (LearnNewTransportStage)stage))
        {
            Vehicles = LearnContent.VehicleNames,
            LevelController = typeof(LearnNewTransportLevelController),
            // A page's backdrop is its vehicle's category.
            Preloads = CarBackdrop.All,
        },
    };

    /// <summary>The row's place in the table, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>The row of the given name, or none.</summary>
    public static Minigame? Named(string name) => All.FirstOrDefault(m => m.Name == name);
}
