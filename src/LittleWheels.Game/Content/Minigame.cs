using LittleWheels.Engine;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Content;

/// <summary>
/// One minigame of the menu: everything the main scene, the menu, the tests and the benches need to know of it.
/// The rows are in <see cref="Minigames.All"/>; a row is the only place that names its minigame.
/// </summary>
/// <param name="Name">The minigame's object name, its stage's name in analytics ("level_name") and the prefix of its
/// menu button ("NameButton").</param>
/// <param name="LevelHeight">Where its level sits above the menu; the camera climbs there. No two rows share one.</param>
/// <param name="BuildStage">Builds the stage template that its level clones.</param>
/// <param name="Bot">Makes the bot that finishes one vehicle on a running stage with one finger.</param>
public sealed record Minigame(
    string Name,
    float LevelHeight,
    Func<BaseStageController> BuildStage,
    Func<BotFinger, BaseStageController, IMinigameBot> Bot)
{
    /// <summary>Template names of the vehicles it plays, in order: every vehicle unless the row says otherwise;
    /// <see cref="Needs"/> then leaves out the ones its stage could not finish.</summary>
    public IReadOnlyList<string>? Vehicles { get; init; }

    /// <summary>Resources its stage loads only once it plays, read ahead while the main scene loads. What building
    /// its template loads needs no list: the template itself is preloaded (<see cref="StagePath"/>).</summary>
    public IReadOnlyList<string> Preloads { get; init; } = Array.Empty<string>();

    /// <summary>Where stage templates are found as resources.</summary>
    public const string StagePrefix = "Stages/";

    /// <summary>Its stage template as a resource: the main scene preloads it, so the template, and everything its
    /// building loads, is made while the loading screen shows.</summary>
    public string StagePath => StagePrefix + Name;

    /// <summary>The picture of its menu button.</summary>
    public string ButtonArt { get; init; } = MenuContent.MinigameSprites + Name;

    /// <summary>The level controller type, a <see cref="LevelControllerBase"/>.</summary>
    public Type LevelController { get; init; } = typeof(LevelControllerBase);

    /// <summary>What its stage needs of a vehicle to finish it; vehicles without it are left out.</summary>
    public VehicleNeeds Needs { get; init; }

    public string ButtonName => Name + "Button";

    /// <summary>Its place in the table (the menu's order), or -1 for a row that is not in it; the minigame object
    /// carries it, and nothing reads it.</summary>
    public int Index => Minigames.IndexOf(Name);

    /// <summary>The vehicle names it lists: its own, or every vehicle.</summary>
    public IReadOnlyList<string> VehicleList => Vehicles ?? VehicleNames.All;

    /// <summary>The vehicle templates that are registered and can be finished here, in list order. A vehicle the row
    /// names itself and cannot be finished is a fault of the data and warns; one the needs sort out of every vehicle
    /// is expected.</summary>
    public CarInfo[] LoadVehicles() => ContentKit.LoadVehicles(VehicleList, Name, Needs, warn: Vehicles is not null);

    /// <summary>Its stage template, named after the row.</summary>
    public BaseStageController BuildTemplate()
    {
        BaseStageController stage = BuildStage();
        stage.Name = Name;
        return stage;
    }

    /// <summary>Makes its stage template a resource of <paramref name="rt"/>, built on first load.</summary>
    public void Register(Runtime rt) => rt.Resources.RegisterFactory(StagePath, BuildTemplate);

    /// <summary>Its stage template: the registered one of a table row (built once, most often while the main scene
    /// loads), or a new one for a row of its own.</summary>
    public BaseStageController Template()
    {
        bool registered = Index >= 0 && ReferenceEquals(Minigames.All[Index], this)
            && Runtime.Current.Resources.RegisteredPaths.Contains(StagePath, StringComparer.Ordinal);
        if (!registered) return BuildTemplate();
        return Engine.Resources.Load<BaseStageController>(StagePath)
            ?? throw new InvalidOperationException($"its stage template '{StagePath}' could not be built");
    }

    /// <summary>The minigame object, its level and its stage template, under <paramref name="parent"/>.</summary>
    public CarSelectionController Build(Transform? parent, CarInfoConfig? config) =>
        ContentKit.BuildMinigame(Name, Index, LevelHeight, LevelController, Template(), parent, LoadVehicles(), config);

    /// <summary>This minigame in the loaded main scene, if it was built.</summary>
    public CarSelectionController? Find() =>
        SceneObject.FindObjectsByType<CarSelectionController>(true).FirstOrDefault(m => m.GameObject.name == Name);

    /// <summary>The stage this minigame's level plays on, once the scene is built.</summary>
    public BaseStageController? Stage() => Find()?._levelController?.Stages.FirstOrDefault();
}
