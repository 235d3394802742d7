using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Frame;

namespace LittleWheels.Game.Tests.Ads;

/// <summary>The game as a parent meets it, with the house-ad networks behind the ads controller.</summary>
public sealed class HouseAdsFlowTests : IDisposable
{
    private readonly HeadlessHost _host = FrameHost.Create();
    private readonly RecordingAnalytics _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Searches the scene and not the networks' own state, so an ad that is loaded but hidden does
    /// not count, whichever network made it.
    /// </summary>
    private HouseAdScreen[] Shown(HouseAdKind kind) =>
        SceneObject.FindObjectsByType<HouseAdScreen>().Where(s => s.Kind == kind && s.IsShown).ToArray();

    private void Tap(string name) => Assert.True(_host.TapUI(name), $"{name} is on screen");

    [Fact]
    public void Banner_in_play_rating_panel_on_the_first_late_return_then_an_interstitial_a_grown_up_closes()
    {
        FrameHost.Launch(_host, rt =>
        {
            rt.Services.Analytics = _events;
            rt.Services.Network = new FixedNetwork();
            // A fill rate of 1 and a failure rate of 0 leave nothing to chance but the load delay,
            // drawn between 0.5 and 2 seconds.
            GameEnvironment.Settings = GameSettings.Default with
            {
                BannerAdUnitId = "0123456789abcdef",
                InterstitialAdUnitId = "1123456789abcdef",
                AdsStandIn = new AdsStandInSettings { FillRate = 1f, FailureRate = 0f, LoadDelayMin = 0.5f, LoadDelayMax = 2f },
            };
        });
        // The callback assigned no ad service, so this type shows what the launch itself
        // installed.
        Assert.IsType<HouseMediationAds>(GameServices.Of(_host.Runtime).MediationAds);
        Tap("AcceptButton");
        Assert.True(GameServices.Of(_host.Runtime).MediationAds.HasUserConsent);
        _host.StepUntil(() => FrameHost.InMainScene(_host), 600, "the main scene to load");
        AdsController ads = AdsController.Instance!;
        _host.StepUntil(() => ads.KidsNetBannerStatus == KidsNetBannerStatus.Loaded, 180, "the kids banner to load");

        Tap("CarWashButton");
        Assert.Equal(KidsNetBannerStatus.Shown, ads.KidsNetBannerStatus);
        Assert.Equal("kids", Assert.Single(Shown(HouseAdKind.Banner)).Network);

        // 92 seconds of play pass both the 90-second ad cooldown and the run time the rating panel
        // waits for, so the next pause could bring either one, and the panel has to win.
        _host.Step(92 * 60);
        Tap("PauseLeft");
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        Assert.True(menu._rateUsPanel!.ActiveSelf);
        Assert.Empty(Shown(HouseAdKind.Interstitial));
        Assert.Empty(Shown(HouseAdKind.Banner));
        Assert.Equal(KidsNetBannerStatus.Hidden, ads.KidsNetBannerStatus);

        Tap("LaterButton");
        Tap("CarWashButton");
        Assert.Equal("kids", Assert.Single(Shown(HouseAdKind.Banner)).Network);
        // The rating panel did not restart the ad cooldown, so a pause right after this short
        // second play already brings the interstitial.
        Tap("PauseLeft");
        HouseAdScreen card = Assert.Single(Shown(HouseAdKind.Interstitial));
        Assert.Equal("kids", card.Network);
        _host.Step(30);
        Assert.True(card.IsShown);
        Tap("HouseAdClose");
        Assert.False(card.IsShown);
        // The first parameter of a video_ads event holds the ad type, and filtering on it keeps
        // events of other ad types out of the expected sequence.
        Assert.Equal(new[] { "video_ads_available", "video_ads_started", "video_ads_watch" },
            _events.Events.Where(e => e.Name.StartsWith("video_ads", StringComparison.Ordinal) && e.Parameters[0].Value.ToString() == "interstitial").Select(e => e.Name));
        // The cooldown counts again from the close.
        Assert.InRange(AnalitycController.GetTimer(AdsController.AdShownTimer), 0, 1);
    }

    [Fact]
    public void Never_two_banners_whichever_network_fills_over_many_plays()
    {
        using HeadlessHost host = FrameHost.Create(seed: 5);
        FrameHost.Launch(host, rt =>
        {
            rt.Services.Analytics = _events;
            rt.Services.Network = new FixedNetwork();
            // With half of the loads coming back empty, either network can fill or miss in a given
            // round, which mixes the cases in which both want to show a banner.
            GameEnvironment.Settings = GameSettings.Default with
            {
                BannerAdUnitId = "0123456789abcdef",
                InterstitialAdUnitId = "1123456789abcdef",
                AdsStandIn = new AdsStandInSettings { FillRate = 0.5f, FailureRate = 0f, LoadDelayMin = 0.5f, LoadDelayMax = 2f },
            };
        });
        TapOn(host, "AcceptButton");
        host.StepUntil(() => FrameHost.InMainScene(host), 600, "the main scene to load");
        int most = 0, playsWithBanner = 0;
        for (int round = 0; round < 8; round++)
        {
            // Three seconds in the menu outlast the longest load delay of 2 seconds.
            host.Step(3 * 60);
            TapOn(host, "CarWashButton");
            bool seen = false;
            // Looks after every single frame for 20 seconds, as two banners that overlap for one
            // frame would escape a check at the end of the play.
            for (int f = 0; f < 20 * 60; f++)
            {
                host.Step();
                int shown = Shown(HouseAdKind.Banner).Length;
                most = Math.Max(most, shown);
                seen |= shown > 0;
            }
            if (seen) playsWithBanner++;
            TapOn(host, "PauseLeft");
            // A return to the menu may bring the rating panel or an interstitial; whichever came
            // is closed here so that the next round's tap reaches CarWashButton.
            if (SceneObject.FindFirstObjectByType<Game.Ads.RatePanelManager>() is { } panel && panel.GameObject.ActiveSelf) TapOn(host, "LaterButton");
            foreach (HouseAdScreen card in Shown(HouseAdKind.Interstitial)) TapOn(host, "HouseAdClose");
        }
        // Keeps the test from passing on nothing: had no banner filled in any round, there would
        // have been no chance of a second one.
        Assert.True(playsWithBanner > 0, "some plays had a banner");
        Assert.Equal(1, most);
    }

    private static void TapOn(HeadlessHost host, string name) => Assert.True(host.TapUI(name), $"{name} is on screen");
}
