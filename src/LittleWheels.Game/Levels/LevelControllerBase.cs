/*
 * Runs a minigame on a row of stages and slides the whole row so that the active stage comes to
 * the middle. Awake has to build Stages before Init, which checks the start index against them and
 * hands them the vehicles. PrepareFirstStage then puts the first vehicle on, and PutCar gives the
 * stage StartStageWithNewCar as its completion callback, so each finished vehicle brings the next.
 * Subclasses change the flow through FirstCar, TurnConfig and the virtual methods.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Core;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>
/// Holds a minigame's stages side by side and keeps vehicles coming to the active one,
/// avoiding the last three vehicles used.
/// </summary>
public class LevelControllerBase : Component
{
    public int CurStageNum;
    public BaseStageController[] Stages = Array.Empty<BaseStageController>();
    internal BaseStageController[] _stagePrefabs = Array.Empty<BaseStageController>();
    [NonSerialized] internal Action? _onLevelComplete;
    internal CarInfo? _curCar;
    internal CarInfoConfig? _carConfig;
    internal CarInfo[] _carPrefabs = Array.Empty<CarInfo>();
    public const float StageWidth = 27.32f;
    public List<string> previousCars = new();

    protected override void Awake()
    {
        Stages = new BaseStageController[_stagePrefabs.Length];
        for (int i = 0; i < _stagePrefabs.Length; i++)
        {
            BaseStageController stage = SceneObject.Instantiate(_stagePrefabs[i], Transform);
            stage.Transform.LocalPosition = new Vector3(i * StageWidth, 0f, 0f);
            stage.GameObject.SetActive(false);
            stage.CarPrefabs = _carPrefabs;
            Stages[i] = stage;
        }
    }

    public virtual void Init(Action? onLevelComplete, CarInfo carInfo, CarInfoConfig? carConfig, int startStage, CarInfo[] carPrefabs)
    {
        _onLevelComplete = onLevelComplete;
        _curCar = carInfo;
        _carConfig = carConfig;
        // SetCamToStage adds to the current X, so X goes back to 0 here; otherwise a second play
        // would start from the shift left by the first.
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
        _carPrefabs = carPrefabs;
        CurStageNum = startStage < Stages.Length ? startStage : 0;
        UpdateQueue(carInfo);
        foreach (BaseStageController stage in Stages) stage.CarPrefabs = _carPrefabs;
    }

    /// <summary>The first vehicle of a play.</summary>
    protected virtual CarInfo? FirstCar => _curCar;

    /// <summary>The configuration each vehicle is put on the stage with; levels whose stages need none give none.</summary>
    protected virtual CarInfoConfig? TurnConfig => _carConfig;

    public virtual void PrepareFirstStage()
    {
        Prefs.IncrementGameNumber();
        Stages[CurStageNum].GameObject.SetActive(true);
        SetCamToStage(CurStageNum);
        PutCar(Stages[CurStageNum], FirstCar, TurnConfig);
    }

    public virtual void StartStageWithNewCar()
    {
        _onLevelComplete?.Invoke();
        CarInfo next = SetRandomCar();
        UpdateQueue(next);
        PutCar(Stages[CurStageNum], next, TurnConfig);
    }

    public virtual void ReturnToSelection()
    {
    }

    /// <summary>
    /// Needs a non-empty vehicle list. The redraws are capped because a list of three or fewer
    /// vehicles may have all its names in previousCars; the last draw is then accepted as a repeat.
    /// </summary>
    public CarInfo SetRandomCar()
    {
        CarInfo car = _carPrefabs[Rand.Range(0, _carPrefabs.Length)];
        for (int redraw = 0; redraw < 20 && previousCars.Contains(car.GameObject.name); redraw++)
            car = _carPrefabs[Rand.Range(0, _carPrefabs.Length)];
        return car;
    }

    public void UpdateQueue(CarInfo? carPrefab)
    {
        if (carPrefab is null) return;
        if (previousCars.Count < 3)
        {
            previousCars.Add(carPrefab.GameObject.name);
            return;
        }
        // The oldest name drops out at the front: A, B, C with D added becomes B, C, D.
        for (int i = 0; i < previousCars.Count - 1; i++) previousCars[i] = previousCars[i + 1];
        previousCars[^1] = carPrefab.GameObject.name;
    }

    public void SetCamToStage(int stageNum)
    {
        // Cancels the offset Awake gave the stage: stage 2 stands at 54.64, so the row moves by
        // -54.64.
        Transform.LocalPosition += new Vector3(-stageNum * StageWidth, 0f, 0f);
    }

    /// <summary>Puts a vehicle on a stage: place it, squash it, bring it in.</summary>
    protected void PutCar(BaseStageController stage, CarInfo? car, CarInfoConfig? config)
    {
        stage.BeginVehicle();
        stage.Init(StartStageWithNewCar, car!, config);
        stage.StartStageExecution();
        stage.PrepareStageAfterTransition(null);
    }
}
