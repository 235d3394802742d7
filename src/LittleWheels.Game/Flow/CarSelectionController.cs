using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Core;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Flow;

/// <summary>One minigame of the menu: picks the first vehicle, raises the camera to its level and reports the leave.</summary>
public class CarSelectionController : Component
{
    /// <summary>The minigame's place in the menu (its row's); kept for the record, nothing reads it.</summary>
    public int Index;
    internal CarInfoConfig? _carConfig;
    internal CarInfo[] _carPrefabs = Array.Empty<CarInfo>();
    internal LevelControllerBase? _levelController;
    internal Camera? _mainCam;
    internal UiController? _uiController;
    internal bool _isLoading;
    [NonSerialized] private Engine.Timing.Routine? _cameraMove;

    /// <summary>Seconds the camera takes between the menu and a level, either way.</summary>
    public const float CameraMoveTime = 0.5f;

    /// <summary>
    /// Needs _levelController to be set and its CurStageNum to be a valid index into Stages.
    /// </summary>
    public string CurrentStage => _levelController!.Stages[_levelController.CurStageNum].Name;

    protected override void Awake()
    {
        _mainCam = Camera.Main;
        _uiController = UiController.Instance;
    }

    public void SetState(bool active) => GameObject.SetActive(active);

    /// <summary>Starts the minigame; false when it refused (no vehicles, or the camera still moving), and nothing changed.</summary>
    public bool LoadLevel()
    {
        if (_carPrefabs.Length == 0)
        {
            Log.Error($"Minigame '{GameObject.name}' has no vehicles to play with");
            return false;
        }
        return SetupLevel(FirstVehicle());
    }

    /// <summary>
    /// Any of the vehicles with equal chances, except the one the child last saw here: after Back and a new start
    /// the same vehicle must not come straight back.
    /// </summary>
    private CarInfo FirstVehicle()
    {
        int n = _carPrefabs.Length;
        List<string>? recent = _levelController?.previousCars;
        int last = -1;
        if (n > 1 && recent is { Count: > 0 })
        {
            for (int i = 0; i < n; i++)
            {
                if (_carPrefabs[i].Alive() && _carPrefabs[i].GameObject.name == recent[^1]) last = i;
            }
        }
        if (last < 0) return _carPrefabs[Rand.Range(0, n)];
        int k = Rand.Range(0, n - 1);
        return _carPrefabs[k >= last ? k + 1 : k];
    }

    private bool SetupLevel(CarInfo carInfo)
    {
        if (_isLoading)
        {
            Log.Info("loading");
            return false;
        }
        _isLoading = true;
        LevelControllerBase level = _levelController!;
        level.Init(ReturnToSelection, carInfo, _carConfig, carInfo.GetLastStage(), _carPrefabs);
        Camera cam = MainCamera();
        Vector3 start = new(cam.Transform.Position.X, 0f, -10f);
        Vector3 end = start + new Vector3(0f, level.Transform.LocalPosition.Y, 0f);
        level.PrepareFirstStage();
        MoveCamera(cam, start, end);
        AnalitycController.StartTimer("Stage_start");
        string stage = CurrentStage;
        AnalitycController.LogEvent("level_start", new AnalyticsParameters
        {
            { "level_count", Prefs.GetInt("GamesPlayedCount", 0) },
            { "level_name", stage },
            { "game_mode", stage },
            { "game_mode_count", Prefs.GetInt("game_mode_count" + stage, 1) },
        });
        return true;
    }

    /// <summary>
    /// Handed to the level as its callback in Init. A call during a camera move is ignored;
    /// otherwise it sets the flag that blocks new starts until a camera move ends.
    /// </summary>
    private void ReturnToSelection()
    {
        if (_isLoading) return;
        HintController.StopHints();
        _isLoading = true;
    }

    public void ReturnToMainMenu()
    {
        HintController.StopHints();
        LevelControllerBase level = _levelController!;
        BaseStageController stage = level.Stages[level.CurStageNum];
        stage.GameObject.SetActive(false);
        SetState(true);
        Camera cam = MainCamera();
        Vector3 start = cam.Transform.Position;
        // Always back to the menu's height: "down by the level's height" from anywhere but the level (leaving
        // while the camera still climbs) would end below the menu.
        Vector3 end = new(start.X, 0f, start.Z);
        MoveCamera(cam, start, end);
        level.ReturnToSelection();
        stage.ReportLeave();
    }

    private Camera MainCamera()
    {
        if (!_mainCam.Alive()) _mainCam = Camera.Main;
        return _mainCam!;
    }

    private void MoveCamera(Camera cam, Vector3 start, Vector3 end)
    {
        Transform camTransform = cam.Transform;
        StopCoroutine(_cameraMove);
        _cameraMove = StartCoroutine(CorCol.LerpValue01(CameraMoveTime, p =>
        {
            float k = CurveCol.Instance is { } curves ? curves.EaseInOut.Evaluate(p) : p;
            camTransform.Position = Vector3.Lerp(start, end, Mathf.Clamp01(k));
        }, () => _isLoading = false));
    }
}
