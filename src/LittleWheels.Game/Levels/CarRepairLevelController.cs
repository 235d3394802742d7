using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>
/// Keeps the conveyor repair going: before every vehicle it clears the belt, fills it again and puts the owner
/// of one of the new parts on the stage.
/// </summary>
public class CarRepairLevelController : LevelControllerBase
{
    internal List<CarDraggableParts> _carParts = new();
    internal int _maxCars = 4;
    internal Transform? _carPartsParent;
    internal Animator? _conveerAnimator;

    [NonSerialized] private bool _firstVehicle;

    // Kept from vehicle to vehicle.
    [NonSerialized] private readonly List<CarDraggableParts> _loose = new();
    [NonSerialized] private Func<CarInfo?>? _draw;
    [NonSerialized] private Action<CarInfo?>? _remember;
    [NonSerialized] private Action? _startStage;

    public override void Init(Action? onLevelComplete, CarInfo carInfo, CarInfoConfig? carConfig, int startStage, CarInfo[] carPrefabs)
    {
        // Kept so that every finished vehicle is reported to the minigame, as in the other minigames.
        _onLevelComplete = onLevelComplete;
        _carPrefabs = carPrefabs;
        if (Stages.Length > 0 && Stages[0] is CarRepair repair)
        {
            _carPartsParent = repair.CarPartsParent;
            _conveerAnimator = repair.ConveerAnimator;
        }
    }

    public override void PrepareFirstStage()
    {
        Stages[CurStageNum].GameObject.SetActive(true);
        SetCamToStage(CurStageNum);
        _firstVehicle = true;
        StartStage();
    }

    /// <summary>The stage's completion callback: a fresh belt and the next vehicle.</summary>
    public void StartStage()
    {
        if (_carPartsParent is not null)
        {
            // Removal waits for the end of the frame, so the list of children stands still meanwhile.
            for (int i = 0; i < _carPartsParent.ChildCount; i++) SceneObject.Destroy(_carPartsParent.GetChild(i).GameObject);
        }
        LoadCarParts();
        StartStageWithNewCar();
    }

    public void LoadCarParts()
    {
        CarRepair.LoadConveyor(_carPartsParent, _conveerAnimator, _carParts, _maxCars,
            _draw ??= () => CarRepair.DrawCar(_carPrefabs, previousCars), _remember ??= UpdateQueue, enlargeColliders: false);
        // A new belt is a new vehicle: a leave reports how far this one got.
        if (Stages.Length > CurStageNum) Stages[CurStageNum].Progress = 0;
    }

    public override void StartStageWithNewCar()
    {
        // The first vehicle of a play finishes nothing yet.
        if (!_firstVehicle) _onLevelComplete?.Invoke();
        _firstVehicle = false;
        List<CarDraggableParts> onBelt = CarRepair.LooseParts(_carPartsParent, _loose);
        if (onBelt.Count == 0) return;
        CarInfo car = onBelt[Rand.Range(0, onBelt.Count)].Parent!;
        onBelt.Clear();
        BaseStageController stage = Stages[CurStageNum];
        stage.BeginVehicle();
        stage.Init(_startStage ??= StartStage, car, null);
        stage.StartStageExecution();
        stage.PrepareStageAfterTransition(null);
    }
}
