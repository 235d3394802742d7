/*
 * Shows the learning level's vehicles by an index read from Preferences instead of drawing them at
 * random. PrepareFirstStage opens the stage and puts the first vehicle on it; PutCar hands the
 * stage StartStageWithNewCar as its completion callback, which reports the finished vehicle and
 * reads the index again. This class only reads the index, so the same vehicle returns unless the
 * stored value has changed in between.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>Puts the vehicles on the learning stage in list order, at the stored index, with no configuration.</summary>
public class LearnNewTransportLevelController : LevelControllerBase
{
    public override void PrepareFirstStage()
    {
        Prefs.IncrementGameNumber();
        BaseStageController stage = Stages[CurStageNum];
        stage.GameObject.SetActive(true);
        SetCamToStage(CurStageNum);
        stage.ClearStage();
        if (stage is LearnNewTransportStage learn)
        {
            learn.FirstStart = true;
            learn.CarPrefabsLenght = _carPrefabs.Length;
        }
        PutNextCar(stage);
    }

    public override void StartStageWithNewCar()
    {
        _onLevelComplete?.Invoke();
        PutNextCar(Stages[CurStageNum]);
    }

    public override void ReturnToSelection()
    {
        // A name being spoken stops when the child leaves.
        AudioController.StopSoundEffects();
    }

    private void PutNextCar(BaseStageController stage)
    {
        if (_carPrefabs.Length == 0)
        {
            Log.Error("The learning level has no vehicles to show");
            return;
        }
        int index = Preferences.GetInt(LearnNewTransportStage.NextCarIndexKey, 0);
        // With 5 vehicles, 0 to 4 pass, while 5 or -1 shows vehicle 0; the stored value itself
        // stays as it was.
        if (index < 0 || index >= _carPrefabs.Length)
        {
            Log.Warning($"Stored {LearnNewTransportStage.NextCarIndexKey} {index} is outside the {_carPrefabs.Length} vehicles; showing the first");
            index = 0;
        }
        PutCar(stage, _carPrefabs[index], null);
    }
}
