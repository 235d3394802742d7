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
