using LittleWheels.Engine;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Content;

/// <summary>
/// One minigame of the menu: everything the main scene, the menu, the tests and the benches need to know of it.
/// The rows are in <see cref="Minigames.All"/>.
/// </summary>
/// <param name="Name">The minigame's object name, its analytics level name and the prefix of its menu button ("NameButton").</param>
/// <param name="Index">The minigame's number in saved state and analytics.</param>
/// <param name="LevelHeight">Where its level sits above the menu; the camera climbs there.</param>
/// <param name="Vehicles">Template names of the vehicles it plays, in order.</param>
/// <param name="Preloads">Resources its stage loads, read ahead while the main scene loads.</param>
/// <param name="BuildStage">Builds the stage template that its level clones.</param>
/// <param name="Bot">Makes the bot that finishes one vehicle on a running stage with one finger.</param>
public sealed record Minigame(
    string Name,
    int Index,
    float LevelHeight,
    IReadOnlyList<string> Vehicles,
    IReadOnlyList<string> Preloads,
    Func<BaseStageController> BuildStage,
    Func<BotFinger, BaseStageController, IMinigameBot> Bot)
{
    /// <summary>The picture of its menu button.</summary>
    public string ButtonArt { get; init; } = MenuContent.MinigameSprites + Name;

    /// <summary>The level controller type, a <see cref="LevelControllerBase"/>.</summary>
    public Type LevelController { get; init; } = typeof(LevelControllerBase);

    /// <summary>What its stage needs of a vehicle to finish it; vehicles without it are left out.</summary>
    public VehicleNeeds Needs { get; init; }

    public string ButtonName => Name + "Button";

    /// <summary>The vehicle templates that are registered and can be finished here, in list order.</summary>
    public CarInfo[] LoadVehicles() => ContentKit.LoadVehicles(Vehicles, Name, Needs);

    /// <summary>The minigame object, its level and a stage template, under <paramref name="parent"/>.</summary>
    public CarSelectionController Build(Transform? parent, CarInfoConfig? config) =>
        ContentKit.BuildMinigame(Name, Index, LevelHeight, LevelController, BuildStage(), parent, LoadVehicles(), config);

    /// <summary>This minigame in the loaded main scene, if it was built.</summary>
    public CarSelectionController? Find() =>
        SceneObject.FindObjectsByType<CarSelectionController>(true).FirstOrDefault(m => m.gameObject.name == Name);

    /// <summary>The stage this minigame's level plays on, once the scene is built.</summary>
    public BaseStageController? Stage() => Find()?._levelController?.Stages.FirstOrDefault();
}
