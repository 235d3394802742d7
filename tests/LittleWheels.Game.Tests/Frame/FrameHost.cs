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
    public static bool Open(Canvas? window) => window is not null && window.Enabled && !BaseWindow.IsClosing(window);

    public static Canvas ConsentCanvas() => SceneObject.FindFirstObjectByType<LockPrivacy>()!.Block!;

    public static bool InMainScene(HeadlessHost host) => host.Runtime.Scenes.ActiveScene.BuildIndex == MainScene.BuildIndex;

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

    /// <summary>
    /// Answers the open gate by tapping its keys and OK as a grown-up would: both sums right, or the first one wrong.
    /// </summary>
    public static void AnswerGate(HeadlessHost host, Game.Ads.ParentControllManager gate, bool right)
    {
        for (int q = 0; q < Game.Ads.ParentControllManager.QuestionsToPass; q++)
        {
            int value = right ? gate._sum : gate._sum + 1;
            foreach (char digit in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
                Assert.True(host.TapUI("Key" + digit), $"key {digit} is on screen");
            Assert.True(host.TapUI("KeyOk"), "the OK key is on screen");
            if (!right) return;
        }
    }

    /// <summary>Types both sums (or a wrong first one) straight into the gate's key handler.</summary>
    public static void TypeGate(Game.Ads.ParentControllManager gate, bool right)
    {
        for (int q = 0; q < Game.Ads.ParentControllManager.QuestionsToPass; q++)
        {
            int value = right ? gate._sum : gate._sum + 1;
            foreach (char digit in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
                gate.ClickOnButton(gate.Answers.First(a => a.text == digit.ToString()));
            gate.ClickOk();
            if (!right) return;
        }
    }
}
