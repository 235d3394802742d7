using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>A headless game opened at the start-up scene, with preferences set before the first frame.</summary>
internal static class FrameHost
{
    public static HeadlessHost Create(string language = "English", int width = 1920, int height = 1080, int seed = 1) =>
        new(new HeadlessOptions { AssetsRoot = TestScene.Assets, SystemLanguage = language, ScreenWidth = width, ScreenHeight = height, Seed = seed });

    /// <summary>Opens the start-up scene; the first frame runs its start handlers.</summary>
    public static void Launch(HeadlessHost host, Action<Runtime>? prefs = null)
    {
        host.Runtime.MakeCurrent();
        prefs?.Invoke(host.Runtime);
        GameContent.Launch(host.Runtime);
        host.Step();
    }

    /// <summary>A window is open while its canvas is on and it is not fading out.</summary>
    public static bool Open(Canvas? window) => window is not null && window.enabled && window.gameObject.GetComponent<BaseWindow>() is not { Closing: true };

    public static Canvas ConsentCanvas() => SceneObject.FindFirstObjectByType<LockPrivacy>()!.Block!;

    public static bool InMainScene(HeadlessHost host) => host.Runtime.Scenes.activeScene.buildIndex == MainScene.BuildIndex;

    /// <summary>Launches with consent already current and waits for the menu.</summary>
    public static MainCanvas LaunchToMenu(HeadlessHost host, Action<Runtime>? prefs = null)
    {
        Launch(host, rt =>
        {
            rt.Prefs.SetInt("IsPrivacyAgree", 1);
            prefs?.Invoke(rt);
        });
        host.StepUntil(() => InMainScene(host), 600, "the main scene to load");
        host.Step();
        return SceneObject.FindFirstObjectByType<MainCanvas>()!;
    }
}
