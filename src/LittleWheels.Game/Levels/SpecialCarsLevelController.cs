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

    public override void PrepareFirstStage()
    {
        Core.Prefs.IncrementGameNumber();
        Stages[CurStageNum].gameObject.SetActive(true);
        SetCamToStage(CurStageNum);
        PutCar(Stages[CurStageNum], _curCar2, null);
    }

    public override void StartStageWithNewCar()
    {
        _onLevelComplete?.Invoke();
        CarInfo next = SetRandomCar();
        UpdateQueue(next);
        PutCar(Stages[CurStageNum], next, null);
    }
}
