using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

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
        CarInfoConfig? config = VehicleLoader.LoadConfig();
        var built = BuildMinigames(Minigames.All, minigames.Transform, config);
        MenuParts menu = MenuContent.Build(built.Select(b => b.Built).ToArray(), built.Select(b => b.Row.ButtonArt).ToArray());
        AdsContent.BuildMain(menu);
        AmbientContent.BuildMenu(menu, cam);
    }

    /// <summary>Each row's minigame under <paramref name="parent"/>; one that fails to build is logged, its pieces
    /// removed, and the others are built and shown as if it had never been listed.</summary>
    public static List<(Minigame Row, CarSelectionController Built)> BuildMinigames(IEnumerable<Minigame> rows, Transform parent, CarInfoConfig? config)
    {
        var built = new List<(Minigame, CarSelectionController)>();
        foreach (Minigame m in rows)
        {
            int before = parent.ChildCount;
            try
            {
                built.Add((m, m.Build(parent, config)));
            }
            catch (Exception e)
            {
                // A lost minigame is a fault of the scene: headless and automation runs then fail.
                Runtime.Current.Scenes.ReportFault($"Building minigame '{m.Name}'; it is left out of the menu: {e}");
                for (int i = parent.ChildCount - 1; i >= before; i--) SceneObject.Destroy(parent.GetChild(i).GameObject);
            }
        }
        return built;
    }

    /// <summary>
    /// Resources the scene needs, loaded ahead while the scene loads: the vehicle templates and their shared
    /// configuration, each minigame's stage template (whose building loads its pictures and sounds), what the
    /// stages load only as they play, and the menu's own pictures.
    /// </summary>
    public static IReadOnlyList<string> Preload() =>
        new[] { VehicleLoader.ConfigResource }
            .Concat(Minigames.All.SelectMany(m => m.VehicleList).Distinct().Select(v => VehicleLoader.ResourcePrefix + v))
            .Concat(Minigames.All.SelectMany(m => m.Preloads.Prepend(m.StagePath).Append(m.ButtonArt)))
            .Concat(MenuContent.PreloadPaths).Concat(AmbientContent.PreloadPaths).Concat(AdsContent.PreloadPaths).Distinct().ToArray();

    public static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = o.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.93f, 0.97f, 1f, 1f);
        FitWidth(cam);
        return cam;
    }

    /// <summary>Shows the full stage width whatever the window's aspect.</summary>
    public static void FitWidth(Camera cam)
    {
        float aspect = cam.Aspect > 0.1f ? cam.Aspect : 16f / 9f;
        cam.orthographicSize = VisibleWidth / aspect / 2f;
    }

    /// <summary>The car-wash minigame of the loaded main scene.</summary>
    public static CarSelectionController? CarWash => Minigames.Named(Minigames.CarWashName)?.Find();
}
