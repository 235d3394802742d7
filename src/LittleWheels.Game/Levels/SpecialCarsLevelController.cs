using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>Random vehicles without the shared configuration; the first vehicle may come again at once.</summary>
public class SpecialCarsLevelController : LevelControllerBase
{
    internal CarInfo? _curCar2;

    public override void Init(Action? onLevelComplete, CarInfo carInfo, CarInfoConfig? carConfig, int startStage, CarInfo[] carPrefabs)
    {
        _onLevelComplete = onLevelComplete;
        _carPrefabs = carPrefabs;
        _curCar2 = carInfo;
        CurStageNum = startStage < Stages.Length ? startStage : 0;
    }

    // The first vehicle is the one Init was given; no vehicle gets the configuration.
    protected override CarInfo? FirstCar => _curCar2;

    protected override CarInfoConfig? TurnConfig => null;
}
