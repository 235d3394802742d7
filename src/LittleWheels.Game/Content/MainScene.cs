using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Content;

/// <summary>The main scene: camera, singletons and every minigame at its own height.</summary>
public static class MainScene
{
    public const string Name = "Main";
    public const int BuildIndex = 1;

    /// <summary>The visible width every stage is laid out for.</summary>
    public const float VisibleWidth = LevelControllerBase.StageWidth;

    public static void Build(Scene scene)
    {
        Camera cam = BuildCamera();
        MenuContent.AddCameraController(cam);
        CoreContent.Build(scene);
        SharedContent.BuildHintController(Runtime.Current);
        var minigames = new SceneObject("Minigames");
        CarSelectionController carWash = CarWashContent.BuildMinigame(minigames.transform, CarWashContent.LoadVehicles(), VehicleLoader.LoadConfig());
        CarSelectionController refuel = RefuelContent.BuildMinigame(minigames.transform, RefuelContent.LoadVehicles(), VehicleLoader.LoadConfig());
        CarSelectionController derust = DerustContent.BuildMinigame(minigames.transform, DerustContent.LoadVehicles(), VehicleLoader.LoadConfig());
        CarSelectionController paintshop = PaintContent.BuildMinigame(minigames.transform, PaintContent.LoadVehicles(), VehicleLoader.LoadConfig());
        CarSelectionController learn = LearnContent.BuildMinigame(minigames.transform, LearnContent.LoadVehicles(), VehicleLoader.LoadConfig());
        AdsContent.BuildMain(MenuContent.Build(new[] { carWash, refuel, derust, paintshop, learn }));
    }

    /// <summary>Resources the scene needs, loaded ahead while the scene loads.</summary>
    public static IReadOnlyList<string> Preload() => CarWashContent.PreloadPaths.Concat(RefuelContent.PreloadPaths).Concat(DerustContent.PreloadPaths).Concat(PaintContent.PreloadPaths).Concat(LearnContent.PreloadPaths).Concat(MenuContent.PreloadPaths).Concat(AdsContent.PreloadPaths).ToArray();

    public static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        o.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = o.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.93f, 0.97f, 1f, 1f);
        FitWidth(cam);
        return cam;
    }

    /// <summary>Shows the full stage width whatever the window's aspect.</summary>
    public static void FitWidth(Camera cam)
    {
        float aspect = cam.aspect > 0.1f ? cam.aspect : 16f / 9f;
        cam.orthographicSize = VisibleWidth / aspect / 2f;
    }

    /// <summary>The car-wash minigame of the loaded main scene.</summary>
    public static CarSelectionController? CarWash =>
        SceneObject.FindObjectsByType<CarSelectionController>(true).FirstOrDefault(m => m.gameObject.name == "CarWash");
}
