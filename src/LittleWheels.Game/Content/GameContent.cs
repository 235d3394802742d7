using LittleWheels.Engine;

namespace LittleWheels.Game.Content;

/// <summary>Entry points the executable and the tests use to put the game into a runtime.</summary>
public static class GameContent
{
    /// <summary>Registers the shared resources, the vehicle templates and the game's scenes.</summary>
    public static void Register(Runtime rt)
    {
        rt.MakeCurrent();
        VehicleLoader.RegisterAll(rt);
        foreach (Minigame m in Minigames.All) m.Register(rt);
        rt.Scenes.Register(StartupScene.Definition());
        rt.Scenes.Register(new SceneDefinition(MainScene.Name, MainScene.BuildIndex, MainScene.Build, MainPreloads));
    }

    /// <summary>
    /// What the main scene loads ahead: its stages' resources, and in the chosen language every vehicle's spoken
    /// name, every profession and every phrase, which would otherwise be decoded in the frame a vehicle first arrives.
    /// </summary>
    public static IReadOnlyList<string> MainPreloads()
    {
        string voice = "Voice/" + Audio.VoiceOver.Language + "/";
        IEnumerable<string> phrases = Runtime.Current.Resources.ManifestPaths
            .Where(p => p.StartsWith(voice, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        return MainScene.Preload()
            .Concat(Minigames.All.SelectMany(m => m.VehicleList).Distinct().Select(Audio.VoiceOver.CarNamePath))
            .Concat(phrases)
            .Distinct().ToArray();
    }

    /// <summary>Registers everything and opens the start-up scene, as a first start does.</summary>
    public static void Launch(Runtime rt)
    {
        Register(rt);
        rt.Scenes.LoadScene(StartupScene.BuildIndex);
    }

    /// <summary>
    /// Registers everything, loads the main scene and starts the car wash at once; the game opens there
    /// until it has a menu of its own.
    /// </summary>
    public static void Start(Runtime rt)
    {
        Register(rt);
        Flow.MainLevelLoader.KeepAKnownLanguage();
        rt.Scenes.LoadScene(MainScene.BuildIndex);
        StartCarWash();
    }

    /// <summary>Starts the car-wash minigame of the loaded main scene.</summary>
    public static void StartCarWash()
    {
        Flow.CarSelectionController? carWash = MainScene.CarWash;
        if (carWash is null)
        {
            Runtime.Current.Scenes.ReportFault("The car wash is missing from the main scene");
            return;
        }
        // Through the menu when there is one, so its panel leaves the screen as after a tap.
        if (SceneObject.FindFirstObjectByType<Flow.MainCanvas>() is { } menu)
        {
            menu.LoadLevel(carWash);
            return;
        }
        Audio.AudioController.ChangeMusic(Audio.GameMusic.Gameplay);
        carWash.LoadLevel();
    }
}
