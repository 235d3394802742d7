using LittleWheels.Game.Bots;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Stages.Garage;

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
/// <see cref="StageKit"/> (stage, elevator, tools, hoses, hints, celebration) and <see cref="EmitterPresets"/>,
/// its vehicle list and its preload paths.</item>
/// <item>Write its bot in <c>Bots/</c>: an <see cref="IMinigameBot"/> that finishes one vehicle from wherever the
/// stage stands, with touch 0 only.</item>
/// <item>Add its row below, and its button picture at <c>Sprites/UI/Minigames/Name</c>.</item>
/// </list>
/// Nothing else needs touching: the row puts it into the scene and the menu, and the tests over this table play it
/// through, hammer it with random touches, and check that its preloads cover what its stage loads.
/// </remarks>
public static class Minigames
{
    public static readonly IReadOnlyList<Minigame> All = new Minigame[]
    {
        new("CarWash", 0, CarWashContent.LevelHeight, CarWashContent.VehicleNames, CarWashContent.PreloadPaths,
            CarWashContent.BuildStageTemplate, (finger, stage) => new CarWashBot(finger, (CarWashStage)stage))
        {
            Needs = VehicleNeeds.FoamPositions,
        },
        new("Refuel", 1, RefuelContent.LevelHeight, RefuelContent.VehicleNames, RefuelContent.PreloadPaths,
            RefuelContent.BuildStageTemplate, (finger, stage) => new RefuelBot(finger, (RefuelStage)stage))
        {
            Needs = VehicleNeeds.FuelInlet | VehicleNeeds.Wheels,
        },
        new(DerustContent.MinigameName, 2, DerustContent.LevelHeight, DerustContent.VehicleNames, DerustContent.PreloadPaths,
            DerustContent.BuildStageTemplate, (finger, stage) => new DerustBot(finger, (DerustStage)stage))
        {
            Needs = VehicleNeeds.PaintPositions | VehicleNeeds.Wheels,
        },
        new("Paintshop", 3, PaintContent.LevelHeight, PaintContent.VehicleNames, PaintContent.PreloadPaths,
            PaintContent.BuildStageTemplate, (finger, stage) => new PaintBot(finger, (PaintshopStage)stage))
        {
            Needs = VehicleNeeds.PaintPositions,
        },
        new(PartsContent.MinigameName, 4, PartsContent.LevelHeight, PartsContent.VehicleNames, PartsContent.PreloadPaths,
            PartsContent.BuildStageTemplate, (finger, stage) => new PartsBot(finger, (PartsStage)stage))
        {
            Needs = VehicleNeeds.Wheels,
        },
        new(StickersContent.MinigameName, 5, StickersContent.LevelHeight, StickersContent.VehicleNames, StickersContent.PreloadPaths,
            StickersContent.BuildStageTemplate, (finger, stage) => new StickersBot(finger, (StickersStage)stage)),
        new(CarRepairContent.MinigameName, 6, CarRepairContent.LevelHeight, CarRepairContent.VehicleNames, CarRepairContent.PreloadPaths,
            CarRepairContent.BuildStageTemplate, (finger, stage) => new CarRepairBot(finger, (CarRepair)stage))
        {
            LevelController = typeof(CarRepairLevelController),
        },
        new(PuzzleContent.MinigameName, 7, PuzzleContent.LevelHeight, PuzzleContent.VehicleNames, PuzzleContent.PreloadPaths,
            PuzzleContent.BuildStageTemplate, (finger, stage) => new PuzzleBot(finger, (PuzzleStage)stage)),
        new(ShadowsContent.MinigameName, 8, ShadowsContent.LevelHeight, ShadowsContent.VehicleNames, ShadowsContent.PreloadPaths,
            ShadowsContent.BuildStageTemplate, (finger, stage) => new ShadowsBot(finger, (ConnectWhisShadowStage)stage))
        {
            LevelController = typeof(SpecialCarsLevelController),
        },
        new(DriversContent.MinigameName, 9, DriversContent.LevelHeight, DriversContent.VehicleNames, DriversContent.PreloadPaths,
            DriversContent.BuildStageTemplate, (finger, stage) => new DriversBot(finger, (FindDriverStage)stage))
        {
            LevelController = typeof(FindDriversLevelController),
            ButtonArt = MenuContent.MinigameSprites + "Drivers",
        },
        new(LearnContent.StageName, 10, LearnContent.LevelHeight, LearnContent.VehicleNames, LearnContent.PreloadPaths,
            LearnContent.BuildStageTemplate, (finger, stage) => new LearnBot(finger, (LearnNewTransportStage)stage))
        {
            LevelController = typeof(LearnNewTransportLevelController),
        },
    };

    /// <summary>The row of the given name, or none.</summary>
    public static Minigame? Named(string name) => All.FirstOrDefault(m => m.Name == name);
}
