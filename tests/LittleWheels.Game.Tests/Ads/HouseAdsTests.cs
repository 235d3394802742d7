/*
 * Exercises the two house ad networks, HouseMediationAds and HouseKidsAds, directly on a headless
 * host, without playing the game around them. A test builds a network with chosen fill, failure
 * and delay settings, asks for a load and steps the host until the event or the ready flag
 * arrives, since outcomes come on later frames. Shown ads are cards in the scene that are closed
 * by tapping HouseAdClose. The last test covers the installer that puts these networks into the
 * game's services.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Tests.Ads;

public sealed class HouseAdsTests : IDisposable
{
    private const string Unit = "0123456789abcdef";
    private readonly HeadlessHost _host = new(new HeadlessOptions { AssetsRoot = HeadlessHost.FindAssets(), Seed = 7 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults make every load fill and every show succeed, so a test names just the setting
    /// it is about. Tests that do not care about the delay pass zero for both bounds and wait at
    /// most 10 frames.
    /// </summary>
    private static AdsStandInSettings Settings(float fill = 1f, float failure = 0f, float min = 0.5f, float max = 2f) =>
        new() { FillRate = fill, FailureRate = failure, LoadDelayMin = min, LoadDelayMax = max };

    [Fact]
    public void A_banner_loads_later_within_the_set_delay_and_shows_at_the_top_right_only_when_asked()
    {
        var ads = new HouseMediationAds(Settings(), 7);
        double? loadedAt = null;
        // The time is taken inside the event, so it is the moment of loading and not the moment at
        // which the waiting loop noticed it.
        ads.BannerLoaded += _ => loadedAt = _host.Runtime.Time.Elapsed;
        double start = _host.Runtime.Time.Elapsed;
        ads.CreateBanner(Unit, AdsController.BannerPosition);
        // CreateBanner must not raise its event before it returns, even though the fill is certain
        // here.
        Assert.Null(loadedAt);
        _host.StepUntil(() => loadedAt is not null, 200, "the banner to load");
        // The end of a delay is noticed on a frame, so a full 2-second delay may be reported
        // slightly late. The upper bound allows one and a half frames for that: 2.0 + 1.5 / 60 =
        // 2.025 seconds.
        Assert.InRange(loadedAt!.Value - start, 0.5, 2.0 + 1.5 / 60);

        HouseAdScreen banner = ads.BannerScreen(Unit)!;
        Assert.False(banner.IsShown);
        ads.ShowBanner(Unit);
        Assert.True(banner.IsShown);
        // Anchors run from 0 to 1 across the parent, so (1, 1) is its top right corner.
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), banner._banner!.anchorMin);
        ads.HideBanner(Unit);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void Without_fill_loads_fail_and_the_kids_network_tries_again_by_itself()
    {
        var mediation = new HouseMediationAds(Settings(fill: 0f), 7);
        var kids = new HouseKidsAds(Settings(fill: 0f), 7);
        var failures = new List<string>();
        mediation.InterstitialLoadFailed += (_, e) => failures.Add("med:" + e);
        kids.BannerError += e => failures.Add("kids:" + e);
        mediation.LoadInterstitial(Unit);
        kids.LoadBanner(true, AdsController.BannerPosition);
        _host.StepUntil(() => failures.Count == 2, 200, "both loads to fail");
        // Each network waits out its own delay, so either failure may come first; sorting makes
        // the comparison independent of that order.
        Assert.Equal(new[] { "kids:no fill", "med:no fill" }, failures.OrderBy(f => f));
        Assert.False(mediation.IsInterstitialReady(Unit));

        // Waits for the kids network's own retry pause plus 130 frames, about 2.17 seconds, which
        // leaves room for the second load's longest delay of 2 seconds. That gives exactly one
        // more kids failure.
        _host.Step((int)(HouseKidsAds.SelfRetrySeconds * 60) + 130);
        Assert.Equal(2, failures.Count(f => f == "kids:no fill"));
        // The mediation network has still failed just once: it does not retry by itself, so a new
        // load is up to its caller.
        Assert.Single(failures, f => f.StartsWith("med", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_ad_unit_never_fills()
    {
        // The default fill rate of 1 applies here, so the expected failure cannot come from the
        // random draw.
        var ads = new HouseMediationAds(Settings(), 7);
        string? failed = null;
        ads.BannerLoadFailed += (_, e) => failed = e;
        ads.CreateBanner("", AdsController.BannerPosition);
        _host.StepUntil(() => failed is not null, 200, "the banner load to fail");
        Assert.Equal(HouseAdNetwork.NoFill, failed);
    }

    [Fact]
    public void A_shown_interstitial_covers_the_screen_until_its_close_button_and_then_reports_hidden()
    {
        var ads = new HouseMediationAds(Settings(min: 0f, max: 0f), 7);
        int hidden = 0;
        ads.InterstitialHidden += _ => hidden++;
        ads.LoadInterstitial(Unit);
        _host.StepUntil(() => ads.IsInterstitialReady(Unit), 10, "the interstitial to load");
        ads.ShowInterstitial(Unit);
        // Showing uses up the loaded ad at once, so another show needs another load.
        Assert.False(ads.IsInterstitialReady(Unit));
        HouseAdScreen card = ads.InterstitialScreen!;
        Assert.True(card.IsShown);
        // Two seconds pass to prove that the card does not close on its own and that hidden is not
        // reported early.
        _host.Step(120);
        Assert.True(card.IsShown);
        Assert.Equal(0, hidden);
        Assert.True(_host.TapUI("HouseAdClose"));
        Assert.False(card.IsShown);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void With_every_show_failing_the_interstitial_reports_a_display_failure_on_a_later_frame()
    {
        // FailureRate acts on shows and not on loads: the load further down still succeeds with a
        // rate of 1.
        var ads = new HouseMediationAds(Settings(failure: 1f, min: 0f, max: 0f), 7);
        var failures = new List<string>();
        ads.InterstitialDisplayFailed += (_, e) => failures.Add(e);
        // Nothing has been loaded yet, so this show has to end in NotReady, not in DisplayFailed.
        // The list is still empty straight after the call because the failure is reported on a
        // later frame, and callers can rely on not being called back from inside ShowInterstitial.
        ads.ShowInterstitial(Unit);
        Assert.Empty(failures);
        _host.Step(2);
        Assert.Equal(new[] { HouseAdNetwork.NotReady }, failures);

        ads.LoadInterstitial(Unit);
        _host.StepUntil(() => ads.IsInterstitialReady(Unit), 10, "the interstitial to load");
        ads.ShowInterstitial(Unit);
        _host.Step(2);
        Assert.Equal(new[] { HouseAdNetwork.NotReady, HouseAdNetwork.DisplayFailed }, failures);
        // Both outcomes are fine after a failed show: no card was built at all, or one exists but
        // stays hidden.
        Assert.True(ads.InterstitialScreen is null || !ads.InterstitialScreen.IsShown);
    }

    [Fact]
    public void A_rewarded_card_grants_its_reward_after_the_countdown_and_an_early_close_grants_nothing()
    {
        // The reward is due after 2 seconds, or 120 frames. After 70 frames about 0.83 seconds
        // remain and the card reads 1; after 65 more, 135 in all, the reward has come while the
        // card is still open. Hidden follows only with the tap on the close button.
        var ads = new HouseMediationAds(Settings(min: 0f, max: 0f), 7) { RewardSeconds = 2f };
        var seen = new List<string>();
        ads.RewardReceived += _ => seen.Add("reward");
        ads.RewardedHidden += _ => seen.Add("hidden");
        ads.RewardedDisplayed += _ => seen.Add("displayed");

        ads.LoadRewarded(Unit);
        _host.StepUntil(() => ads.IsRewardedReady(Unit), 10, "the rewarded ad to load");
        ads.ShowRewarded(Unit);
        _host.Step(70);
        Assert.Equal(new[] { "displayed" }, seen);
        Assert.Equal("1", ads.RewardedScreen!._countdownText!.text);
        _host.Step(65);
        Assert.Equal(new[] { "displayed", "reward" }, seen);
        Assert.True(_host.TapUI("HouseAdClose"));
        Assert.Equal(new[] { "displayed", "reward", "hidden" }, seen);

        seen.Clear();
        ads.LoadRewarded(Unit);
        _host.StepUntil(() => ads.IsRewardedReady(Unit), 10, "the next rewarded ad to load");
        ads.ShowRewarded(Unit);
        // Closes after half a second, then lets 200 more frames go by, well past the moment the
        // reward would have been due, to show that a closed card's countdown cannot still pay out.
        _host.Step(30);
        Assert.True(_host.TapUI("HouseAdClose"));
        _host.Step(200);
        Assert.Equal(new[] { "displayed", "hidden" }, seen);
    }

    [Fact]
    public void Kids_interstitial_opens_and_closes_through_its_card()
    {
        var kids = new HouseKidsAds(Settings(min: 0f, max: 0f), 7);
        var seen = new List<string>();
        kids.InterstitialReady += () => seen.Add("ready");
        kids.InterstitialOpened += () => seen.Add("opened");
        kids.InterstitialClosed += () => seen.Add("closed");
        kids.LoadInterstitial(false);
        _host.StepUntil(() => kids.IsInterstitialLoaded, 10, "the kids interstitial to load");
        // The card may not have been built before the first show, so a missing one counts as not
        // shown.
        Assert.False(kids.InterstitialScreen?.IsShown ?? false);
        kids.ShowInterstitial();
        Assert.False(kids.IsInterstitialLoaded);
        _host.Step(2);
        Assert.True(_host.TapUI("HouseAdClose"));
        // Checks the order of the three events over the whole life of the ad, not the frame on
        // which each one comes.
        Assert.Equal(new[] { "ready", "opened", "closed" }, seen);
    }

    [Fact]
    public void The_networks_draw_from_their_own_seeded_generator_and_leave_the_games_draws_alone()
    {
        // Each run gets a fresh host with the same seed and steps the same number of frames; just
        // the loads differ. 130 frames, about 2.17 seconds, outlast the longest delay, so each
        // load has ended before the next begins.
        static (List<double> delays, int next) Run(bool withAds)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
            var ads = new HouseMediationAds(Settings(fill: 0.5f), host.Runtime.Seed);
            var times = new List<double>();
            ads.InterstitialLoaded += _ => times.Add(host.Runtime.Time.Elapsed);
            // A failed load is stored as a negative time, so one list records both when a load
            // ended and how.
            ads.InterstitialLoadFailed += (_, _) => times.Add(-host.Runtime.Time.Elapsed);
            for (int i = 0; i < 6; i++)
            {
                if (withAds) ads.LoadInterstitial("unit" + i);
                host.Step(130);
            }
            // This draw from the game's generator, taken after all the steps, would come out
            // differently if the networks had used up any of its numbers.
            return (times, Rand.Range(0, 1_000_000));
        }

        (List<double> first, int gameDrawWithAds) = Run(true);
        (List<double> second, _) = Run(true);
        (_, int gameDrawWithoutAds) = Run(false);
        Assert.Equal(6, first.Count);
        Assert.Equal(first, second);
        // With a fill rate of one half this seed has to give both outcomes, so that the equality
        // of the two runs covers failures as well as fills.
        Assert.Contains(first, t => t < 0);
        Assert.Contains(first, t => t > 0);
        Assert.Equal(gameDrawWithoutAds, gameDrawWithAds);
    }

    [Fact]
    public void The_installer_replaces_only_the_engines_empty_services()
    {
        HouseAdsInstaller.EnsureInstalled(_host.Runtime, GameSettings.Default);
        Assert.IsType<HouseMediationAds>(GameServices.Of(_host.Runtime).MediationAds);
        Assert.IsType<HouseKidsAds>(GameServices.Of(_host.Runtime).KidsAds);

        // A second install finds the fake and leaves it alone, so a service assigned by hand
        // survives later calls.
        var fake = new FakeMediationAds();
        GameServices.Of(_host.Runtime).MediationAds = fake;
        HouseAdsInstaller.EnsureInstalled(_host.Runtime, GameSettings.Default);
        Assert.Same(fake, GameServices.Of(_host.Runtime).MediationAds);
    }
}
