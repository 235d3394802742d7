using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>The drivers stage picks its own vehicles; this controller only hands it the list.</summary>
public class FindDriversLevelController : LevelControllerBase
{
    internal CarInfo? _curCar2;

    public override void Init(Action? onLevelComplete, CarInfo carInfo, CarInfoConfig? carConfig, int startStage, CarInfo[] carPrefabs)
    {
        base.Init(onLevelComplete, carInfo, carConfig, startStage, carPrefabs);
        Stages[CurStageNum].CarPrefabs = carPrefabs;
    }

    // The stage chooses its own vehicles: the first is none, and no vehicle gets the configuration.
    protected override CarInfo? FirstCar => _curCar2;

    protected override CarInfoConfig? TurnConfig => null;
}
