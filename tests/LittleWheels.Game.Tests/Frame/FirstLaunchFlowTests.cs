/*
 * This test plays a whole first session in one headless game: consent, the menu strip, one washed
 * vehicle, and two returns to the menu. It acts through touches and button taps, leaves the
 * washing to CarWashBot, and reads the results from the scene, the log and a recorder put in place
 * of the analytics service. The steps depend on each other, since the first return must meet the
 * rating panel and the second the interstitial.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.PlayThrough;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Frame;

public class FirstLaunchFlowTests
{
    /// <summary>
    /// Either message counts as a try: the cooldown is over, or it still has seconds to run. No ad
    /// has to appear for this to be true.
    /// </summary>
    private static bool InterstitialTried(HeadlessHost host) =>
        host.Log.Contains(LogLevel.Info, "ads cooldown is ready") || host.Log.Contains(LogLevel.Info, "seconds cooldown");

    private static bool IsWin(RecordedEvent e) =>
        e.Name == "level_finish" && e.Parameters.Any(p => p.Key == "result" && p.Value.ToString() == "win");

    [Fact]
    public void AFirstLaunchGoesThroughConsentAndTheMenuToAWashedVehicleAndBack()
    {
        using HeadlessHost host = FrameHost.Create(seed: 3);
        var events = new RecordingAnalytics();
        // The recorder goes in before the launch so that it also catches 'game_start'.
        host.Runtime.Services.Analytics = events;
        FrameHost.Launch(host);

        Assert.True(FrameHost.ConsentCanvas().Enabled);
        Assert.True(host.TapUI("AcceptButton"));
        host.StepUntil(() => FrameHost.InMainScene(host), 600, "the main scene after consent");
        host.Step();
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        ScrollCarouselDisassembled strip = SceneObject.FindFirstObjectByType<ScrollCarouselDisassembled>()!;

        // A swipe along the strip moves it, and it snaps back to the car wash.
        host.Input.Down(new Vector2(1000f, 500f));
        host.Step();
        // Eight moves of 40 pixels take the finger from x = 1000 to 680, the point where it is
        // lifted.
        for (int i = 1; i <= 8; i++)
        {
            host.Input.Move(new Vector2(1000f - 40f * i, 500f));
            host.Step();
        }
        Assert.True(strip.actualDesplacement.X < -100f, "the strip follows the finger");
        host.Input.Up(new Vector2(680f, 500f));
        // The strip is at rest when it has no snap target and no speed left. The tap on the car
        // wash waits for that.
        host.StepUntil(() => strip.snapToItem is null && strip.dragVelocity == Vector2.Zero, 300, "the strip to settle");
        Assert.Null(menu.CurrentMinigame);

        Assert.True(host.TapUI("CarWashButton"));
        Assert.NotNull(menu.CurrentMinigame);
        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        new CarWashBot(host, stage).WashOneVehicle();
        host.StepUntil(() => events.Events.Any(IsWin), 1200, "the washed vehicle's 'level_finish' with 'win'");

        // How long the wash takes varies, so the clock is moved on to 91 s if needed. After a wash
        // ending at 70 s it jumps by 21 s.
        if (host.Runtime.Time.RealtimeSinceStartup <= 91f) host.Clock.Advance(91f - host.Runtime.Time.RealtimeSinceStartup);
        Assert.True(host.TapUI("PauseLeft"));
        Assert.True(menu._rateUsPanel!.ActiveSelf, "the rating panel is offered after 90 s");
        Assert.False(InterstitialTried(host), "no interstitial when the panel is offered");

        SceneObject.FindFirstObjectByType<RatePanelManager>()!.Close();
        host.Step(40); // the camera is back at the menu; a tap before that is refused
        Assert.True(host.TapUI("CarWashButton"));
        host.Step(120);
        Assert.True(host.TapUI("PauseLeft"));
        // The log keeps its entries, so this proves a new try only because the same check was
        // false after the first return.
        Assert.True(InterstitialTried(host), "a later return tries the interstitial");

        string[] names = events.Events.Select(e => e.Name).ToArray();
        int start = Array.IndexOf(names, "game_start");
        int levelStart = Array.IndexOf(names, "level_start");
        int levelFinish = Array.IndexOf(names, "level_finish");
        // IndexOf gives -1 for a missing event. With start at 0 or more and each index above the
        // last, all three must be present.
        Assert.True(start >= 0 && start < levelStart && levelStart < levelFinish, string.Join(", ", names));
    }
}
