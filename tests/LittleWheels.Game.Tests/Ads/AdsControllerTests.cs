/*
 * Checks how AdsController chooses between the mediation and kids networks, retries failed loads,
 * keeps the interstitial cooldown and reports ad events. The constructor installs recording
 * services in a headless host, then creates the controllers and runs one frame, so each test
 * begins with the mediation SDK asked to initialise but not yet answered. Tests raise network
 * answers by hand, advance game time by stepping frames, and compare the recorded calls, banner
 * states and analytics events. Waiting times are therefore measured in game seconds, not real
 * ones.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Tests.Ads;

/// <summary>
/// Connectivity is whatever the test sets, online by default, and it shows up as the connection
/// parameter of the ad events.
/// </summary>
internal sealed class FixedNetwork : INetworkState
{
    public bool IsAvailable { get; set; } = true;
}

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose frame every case
/// with its own host and recorders.
/// </summary>
public sealed class AdsControllerTests : IDisposable
{
    /// <summary>
    /// Converts game seconds to host frames, and also sizes the timing tolerances of the retry
    /// tests.
    /// </summary>
    private const int Fps = 60;

    private readonly HeadlessHost _host = new();
    private readonly RecordingAnalytics _events = new();
    private readonly FakeMediationAds _mediation = new();
    private readonly FakeKidsAds _kids = new();
    private readonly AdsController _ads;

    /// <summary>
    /// The services are replaced before either controller exists, so the controllers find the
    /// recording ones from their first lookup.
    /// </summary>
    public AdsControllerTests()
    {
        Runtime rt = _host.Runtime;
        rt.Services.Analytics = _events;
        GameServices.Of(rt).MediationAds = _mediation;
        GameServices.Of(rt).KidsAds = _kids;
        rt.Services.Network = new FixedNetwork();
        // Settings is a static member, so each test writes its values afresh before the
        // controllers are created.
        GameEnvironment.Settings = GameSettings.Default with
        {
            AdSdkKey = new string('k', 86),
            BannerAdUnitId = "0123456789abcdef",
            InterstitialAdUnitId = "1123456789abcdef",
            RewardedAdUnitId = "2123456789abcdef",
        };
        // The ad cooldown timer is read through AnalitycController, so this object has to be
        // present along with the ads controller.
        var analytics = new SceneObject("AnalitycController");
        analytics.AddComponent<AnalitycController>();
        // Both controller objects must outlive scene changes, since LoadMainScene replaces the
        // scene in the middle of a test.
        SceneObject.DontDestroyOnLoad(analytics);
        var adsObject = new SceneObject("AdsController");
        _ads = adsObject.AddComponent<AdsController>();
        SceneObject.DontDestroyOnLoad(adsObject);
        rt.Scenes.Register(new SceneDefinition("Main", 1, _ => { }));
        // This frame lets the controllers start, which is why Initialize is already among the
        // calls when a test body begins.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Index 1 is the empty scene registered in the constructor. The extra step lets the load
    /// finish and the controller react before the test goes on.
    /// </summary>
    private void LoadMainScene()
    {
        _host.Runtime.Scenes.LoadScene(1);
        _host.Step();
    }

    /// <summary>
    /// Rounding keeps a product that falls just below a whole number from losing a frame. 1.9
    /// seconds is 114 frames.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s * Fps));

    private static string Params(RecordedEvent e) => string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// The query is lazy and reads the recorded list afresh at each use. It keeps the order of
    /// recording and writes each event as its name, a colon and key=value pairs joined by commas.
    /// </summary>
    private IEnumerable<string> AdEvents() =>
        _events.Events.Where(e => e.Name.StartsWith("video_ads", StringComparison.Ordinal)).Select(e => e.Name + ":" + Params(e));

    [Fact]
    public void Start_hands_the_key_to_the_mediation_sdk_and_its_initialisation_loads_an_interstitial_and_a_top_right_banner()
    {
        Assert.Equal(new string('k', 86), _mediation.SdkKey);
        // Nothing may be loaded until the SDK reports that it is ready, so Initialize stands alone
        // here.
        Assert.Equal(new[] { "Initialize" }, _mediation.Calls.Select(c => c.Call));
        _mediation.CompleteInitialize();
        Assert.Equal(new[] { "Initialize", "LoadInterstitial", "CreateBanner top_right" }, _mediation.Calls.Select(c => c.Call));
        Assert.DoesNotContain("ShowDebugger", _mediation.Calls.Select(c => c.Call));
        Assert.Empty(_kids.Calls);
        // No log message may contain the SDK key.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains(new string('k', 86), StringComparison.Ordinal));
    }

    [Fact]
    public void The_kids_network_starts_only_when_the_main_scene_loads_and_again_at_each_load()
    {
        // Ten frames without a scene load show that passing time alone does not start the kids
        // network.
        _host.Step(10);
        Assert.Empty(_kids.Calls);
        LoadMainScene();
        // The flag in each entry is autoShow: the interstitial waits for an explicit show, while
        // the banner may appear by itself.
        Assert.Equal(new[] { "LoadInterstitial False", "LoadBanner True top_right" }, _kids.Calls);
        _kids.RaiseBannerError();
        Assert.Equal(KidsNetBannerStatus.Failed, _ads.KidsNetBannerStatus);
        LoadMainScene();
        // A new scene load clears the earlier failure, so the kids banner gets another chance
        // before mediation stands in again.
        Assert.Equal(KidsNetBannerStatus.None, _ads.KidsNetBannerStatus);
        Assert.Equal(4, _kids.Calls.Count);
    }

    /// <summary>
    /// The rows follow one rule. A kids banner that is Loaded or Hidden is shown, whatever the
    /// mediation state. The mediation banner is shown only when the kids banner has Failed and its
    /// own state is Loaded or Hidden. Other pairs change nothing: with kids at None, the network
    /// has not answered yet, so even a loaded mediation banner waits.
    /// </summary>
    public static TheoryData<KidsNetBannerStatus, MediationBannerStatus, KidsNetBannerStatus, MediationBannerStatus, string> ShowBannerCases => new()
    {
        // kids before, mediation before, kids after, mediation after, calls
        { KidsNetBannerStatus.Failed, MediationBannerStatus.Loaded, KidsNetBannerStatus.Failed, MediationBannerStatus.Shown, "med:ShowBanner" },
        { KidsNetBannerStatus.None, MediationBannerStatus.Loaded, KidsNetBannerStatus.None, MediationBannerStatus.Loaded, "" },
        { KidsNetBannerStatus.Loaded, MediationBannerStatus.Loaded, KidsNetBannerStatus.Shown, MediationBannerStatus.Loaded, "kids:ShowBanner" },
        { KidsNetBannerStatus.Hidden, MediationBannerStatus.None, KidsNetBannerStatus.Shown, MediationBannerStatus.None, "kids:ShowBanner" },
        // One banner at a time: a hidden mediation banner stays hidden while the kids banner is up.
        { KidsNetBannerStatus.Shown, MediationBannerStatus.Hidden, KidsNetBannerStatus.Shown, MediationBannerStatus.Hidden, "" },
        { KidsNetBannerStatus.Failed, MediationBannerStatus.Hidden, KidsNetBannerStatus.Failed, MediationBannerStatus.Shown, "med:ShowBanner" },
        { KidsNetBannerStatus.Failed, MediationBannerStatus.Failed, KidsNetBannerStatus.Failed, MediationBannerStatus.Failed, "" },
        { KidsNetBannerStatus.Failed, MediationBannerStatus.Shown, KidsNetBannerStatus.Failed, MediationBannerStatus.Shown, "" },
        // A kids banner that turned up after the mediation one stood in: the kids banner alone comes back.
        { KidsNetBannerStatus.Hidden, MediationBannerStatus.Hidden, KidsNetBannerStatus.Shown, MediationBannerStatus.Hidden, "kids:ShowBanner" },
        { KidsNetBannerStatus.Loaded, MediationBannerStatus.Hidden, KidsNetBannerStatus.Shown, MediationBannerStatus.Hidden, "kids:ShowBanner" },
    };

    [Theory]
    [MemberData(nameof(ShowBannerCases))]
    public void ShowBanner_follows_the_banner_state_table(KidsNetBannerStatus kids, MediationBannerStatus med,
        KidsNetBannerStatus kidsAfter, MediationBannerStatus medAfter, string calls)
    {
        // The states are set directly, so every row can be reached without playing the events that
        // would lead to it.
        _ads.KidsNetBannerStatus = kids;
        _ads.MediationBannerStatus = med;
        // Drops the Initialize call made at start. The kids list is still empty because the main
        // scene has not been loaded.
        _mediation.Calls.Clear();
        _ads.ShowBanner();
        Assert.Equal(kidsAfter, _ads.KidsNetBannerStatus);
        Assert.Equal(medAfter, _ads.MediationBannerStatus);
        // Kids calls are listed first whatever the real order, which does no harm as no row
        // expects more than one call.
        IEnumerable<string> seen = _kids.Calls.Select(c => "kids:" + c).Concat(_mediation.Calls.Select(c => "med:" + c.Call));
        Assert.Equal(calls, string.Join(",", seen));
    }

    [Fact]
    public void Mediation_banner_stands_in_for_a_failed_kids_banner_through_hide_and_show()
    {
        _mediation.CompleteInitialize();
        LoadMainScene();
        // The kids failure is what lets mediation step in; with the kids banner merely pending,
        // ShowBanner would do nothing.
        _kids.RaiseBannerError();
        _mediation.RaiseBannerLoaded();
        _ads.ShowBanner();
        Assert.Equal(MediationBannerStatus.Shown, _ads.MediationBannerStatus);
        Assert.True(_ads.IsBannerShown);
        _ads.HideBanner();
        Assert.Equal(MediationBannerStatus.Hidden, _ads.MediationBannerStatus);
        Assert.False(_ads.IsBannerShown);
        _ads.ShowBanner();
        Assert.Equal(MediationBannerStatus.Shown, _ads.MediationBannerStatus);
        Assert.Equal(2, _mediation.CountOf("ShowBanner"));
        Assert.Equal(1, _mediation.CountOf("HideBanner"));
        Assert.DoesNotContain("ShowBanner", _kids.Calls);

        // The first position belongs to the kids banner and the second to the mediation one. With
        // mediation standing in, only the second is passed on.
        _ads.SetBannerPosition("bottom_left", "bottom_center");
        Assert.Equal(1, _mediation.CountOf("SetBannerPosition bottom_center"));
        Assert.DoesNotContain("SetBannerPosition bottom_left", _kids.Calls);
    }

    [Fact]
    public void Mediation_banner_retries_back_off_from_2_to_64_seconds_and_stay_at_64_after_a_success()
    {
        _mediation.CompleteInitialize();
        // The delay doubles with each failure and stops at 64, so the seventh failure waits as
        // long as the sixth.
        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f };
        foreach (float delay in expected)
        {
            double failedAt = _host.Runtime.Time.Elapsed;
            int before = _mediation.CountOf("CreateBanner top_right");
            _mediation.RaiseBannerFailed();
            Assert.Equal(MediationBannerStatus.Failed, _ads.MediationBannerStatus);
            // The frame limit leaves five frames of slack, so a 2 second delay gives up after 125
            // frames.
            _host.StepUntil(() => _mediation.CountOf("CreateBanner top_right") > before, (int)(delay * Fps) + 5, $"the banner retry after {delay} s");
            double waited = _mediation.TimesOf("CreateBanner top_right").Last() - failedAt;
            // A retry can only fire on a frame, so up to one and a half frames of lateness is
            // accepted: 2 seconds may take 2.025. The millisecond below covers rounding.
            Assert.InRange(waited, delay - 0.001, delay + 1.5 / Fps);
        }
        // A loaded banner does not reset the banner's back-off, unlike the interstitial's counter.
        _mediation.RaiseBannerLoaded();
        Assert.Equal(MediationBannerStatus.Loaded, _ads.MediationBannerStatus);
        double at = _host.Runtime.Time.Elapsed;
        _mediation.RaiseBannerFailed();
        Seconds(63);
        // One creation at initialisation plus seven retries makes 8. Had the success reset the
        // delay, a ninth would have come after 2 seconds.
        Assert.Equal(8, _mediation.CountOf("CreateBanner top_right"));
        _host.StepUntil(() => _mediation.CountOf("CreateBanner top_right") == 9, 2 * Fps, "the banner retry after 64 s");
        Assert.InRange(_mediation.TimesOf("CreateBanner top_right").Last() - at, 64 - 0.001, 64 + 1.5 / Fps);
    }

    [Fact]
    public void Interstitial_retries_restart_from_2_seconds_after_a_load_from_either_network()
    {
        _mediation.CompleteInitialize();
        LoadMainScene();
        for (int i = 0; i < 3; i++)
        {
            _mediation.RaiseInterstitialFailed();
            // Waits just past each delay, 2.1, 4.1 and 8.1 seconds, so the three retries bring the
            // count from 1 to 4.
            Seconds(MathF.Pow(2, i + 1) + 0.1f);
        }
        Assert.Equal(4, _mediation.CountOf("LoadInterstitial"));
        // The kids network's success also resets the mediation counter. Without that, the next
        // failure would wait 16 seconds instead of 2.
        _kids.RaiseReady();
        _mediation.RaiseInterstitialFailed();
        Seconds(1.9f);
        Assert.Equal(4, _mediation.CountOf("LoadInterstitial"));
        Seconds(0.2f);
        Assert.Equal(5, _mediation.CountOf("LoadInterstitial"));

        // A kids load failure is left to the kids network: no retry here, the counter stays.
        _kids.RaiseLoadFailed();
        // The 1 comes from the mediation failure above, and the kids failure must not add to it.
        Assert.Equal(1, _ads._retryAttemptInterstitial);
        // Longer than the largest delay of 64 seconds, so a retry scheduled by mistake would have
        // fired by now.
        Seconds(70);
        Assert.Equal(5, _mediation.CountOf("LoadInterstitial"));
        Assert.Single(_kids.Calls, c => c.StartsWith("LoadInterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_return_within_the_cooldown_shows_nothing_and_logs_the_full_cooldown()
    {
        _mediation.CompleteInitialize();
        _mediation.InterstitialReady = true;
        // No ad has been shown yet, so the cooldown is counted from the start, and 60 seconds
        // falls short of 90. The message names the full 90, not the 30 that remain.
        Seconds(60);
        _ads.TryShowInterstitialAds();
        Assert.True(_host.Log.Contains(LogLevel.Info, "ads are still on 90 seconds cooldown"));
        Assert.Equal(0, _mediation.CountOf("ShowInterstitial"));
        Assert.Empty(AdEvents());

        // 60 + 31 = 91 seconds, just past the cooldown.
        Seconds(31);
        _ads.TryShowInterstitialAds();
        Assert.True(_host.Log.Contains(LogLevel.Info, "ads cooldown is ready"));
        Assert.Equal(1, _mediation.CountOf("ShowInterstitial"));
        Assert.Equal(new[]
        {
            "video_ads_available:ad_type=interstitial,placement=main_menu,result=success,connection=True",
            "video_ads_started:ad_type=interstitial,placement=main_menu,result=start,connection=True",
        }, AdEvents());
    }

    [Fact]
    public void Closing_an_interstitial_restarts_the_cooldown_and_loads_the_next_one()
    {
        _mediation.CompleteInitialize();
        LoadMainScene();
        Seconds(91);
        _kids.IsInterstitialLoaded = true;
        _ads.TryShowInterstitialAds();
        Assert.Contains("ShowInterstitial", _kids.Calls);
        // For the kids network, asking for the ad reports nothing yet; the events appear only once
        // it says that the ad opened and closed. A mediation interstitial is reported as soon as
        // it is requested.
        Assert.Empty(AdEvents());
        // The recording service does not use up its ad, so the test lowers the flag itself.
        _kids.IsInterstitialLoaded = false;
        _kids.RaiseOpened();
        _kids.RaiseClosed();
        Assert.Equal(new[]
        {
            "video_ads_available:ad_type=interstitial,placement=main_menu,result=success,connection=True",
            "video_ads_started:ad_type=interstitial,placement=main_menu,result=start,connection=True",
            "video_ads_watch:ad_type=interstitial,placement=main_menu,result=watched,connection=True",
        }, AdEvents());
        // One load came from the scene and the second from closing the ad.
        Assert.Equal(2, _kids.Calls.Count(c => c == "LoadInterstitial False"));

        _host.Log.Clear();
        // 89 seconds after the close is still inside the restarted cooldown, though far more than
        // 90 have passed since the start.
        Seconds(89);
        _ads.TryShowInterstitialAds();
        Assert.True(_host.Log.Contains(LogLevel.Info, "ads are still on 90 seconds cooldown"));

        // The mediation interstitial's dismissal does the same.
        Seconds(2);
        _mediation.InterstitialReady = true;
        // With no kids interstitial loaded, the ready mediation one is chosen.
        _ads.TryShowInterstitialAds();
        _mediation.RaiseInterstitialHidden();
        Assert.Equal(0, AnalitycController.GetTimer(AdsController.AdShownTimer));
        Assert.Equal(2, _mediation.CountOf("LoadInterstitial"));
        Assert.EndsWith("video_ads_watch:ad_type=interstitial,placement=main_menu,result=watched,connection=True", AdEvents().Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Not_available_is_reported_once_until_an_interstitial_is_found_ready_again()
    {
        _mediation.CompleteInitialize();
        _host.Runtime.Services.Network = new FixedNetwork { IsAvailable = false };
        // ShowInterstitial is called directly because the cooldown, still running this early,
        // would stop TryShowInterstitialAds before it looked for an ad.
        _ads.ShowInterstitial();
        _ads.ShowInterstitial();
        const string NotAvailable = "video_ads_available:ad_type=interstitial,placement=main_menu,result=not_available,connection=False";
        Assert.Equal(new[] { NotAvailable }, AdEvents());

        // Finding an ad ready arms the report again, so the two failed attempts that follow add
        // one more entry, making 2.
        _mediation.InterstitialReady = true;
        _ads.ShowInterstitial();
        _mediation.InterstitialReady = false;
        _ads.ShowInterstitial();
        _ads.ShowInterstitial();
        Assert.Equal(2, AdEvents().Count(e => e == NotAvailable));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_is_reloaded_at_once_without_restarting_the_cooldown()
    {
        _mediation.CompleteInitialize();
        Seconds(95);
        int loads = _mediation.CountOf("LoadInterstitial");
        _mediation.RaiseInterstitialDisplayFailed();
        Assert.Equal(loads + 1, _mediation.CountOf("LoadInterstitial"));
        // The timer keeps its 95 seconds, so the next attempt is not held back by an ad that the
        // player never saw.
        Assert.True(AnalitycController.GetTimer(AdsController.AdShownTimer) >= 95);
        // A display failure is not a load failure and must not lengthen the retry delay.
        Assert.Equal(0, _ads._retryAttemptInterstitial);
    }

    [Fact]
    public void Debug_mode_opens_the_debugging_screen_after_initialisation()
    {
        var o = new SceneObject("Second");
        AdsController second = o.AddComponent<AdsController>(a => a._debugMode = true);
        _host.Step();
        // A second controller removes itself. Its object may be marked for destruction or already
        // gone, and both are accepted.
        Assert.True(o.IsBeingDestroyed || !o.Alive());
        Assert.Same(_ads, AdsController.Instance);

        // The flag has to be set before initialisation completes, since that is when the debugger
        // is opened.
        _ads._debugMode = true;
        _mediation.CompleteInitialize();
        Assert.Equal(1, _mediation.CountOf("ShowDebugger"));
        _ = second;
    }

    [Fact]
    public void Rewarded_ad_grants_its_reward_once_and_a_cancel_reloads()
    {
        // Rewarded ads are not part of the normal start, so the test asks for them explicitly.
        _ads.InitializeRewardedAds();
        Assert.Equal(1, _mediation.CountOf("LoadRewarded"));
        int watched = 0;

        _ads.TryShowRewardedAd(() => watched++);
        _ads.TryShowRewardedAd(() => watched++);
        Assert.True(_host.Log.Contains(LogLevel.Info, "====> Rewarded ad isn't ready!"));
        // Two attempts without a ready ad leave one message and one not_available event.
        Assert.Equal(1, _host.Log.Count(LogLevel.Info, "====> Rewarded ad isn't ready!"));

        _mediation.RewardedReady = true;
        _mediation.RaiseRewardedLoaded();
        _ads.TryShowRewardedAd(() => watched++);
        Assert.Equal(1, _mediation.CountOf("ShowRewarded"));
        _mediation.RaiseRewardedDisplayed();
        _mediation.RaiseRewardedClicked();
        _mediation.RaiseRewardReceived();
        _mediation.RaiseRewardedHidden();
        // Three callbacks were handed over, but only the one passed with a ready ad may run.
        Assert.Equal(1, watched);
        // The callback is released after the reward, so a later close cannot grant it again.
        Assert.Null(_ads._onRewardWatched);
        Assert.Equal(1, _mediation.CountOf("LoadRewarded"));

        _ads.TryShowRewardedAd(() => watched++);
        // Closing without a reward received counts as a cancel: the callback does not run and a
        // new ad is loaded.
        _mediation.RaiseRewardedHidden();
        Assert.Equal(1, watched);
        Assert.Equal(2, _mediation.CountOf("LoadRewarded"));

        // The second ad has a started event although its displayed event was never raised, so that
        // report follows the show request.
        Assert.Equal(new[]
        {
            "video_ads_available:ad_type=rewarded,placement=unlock_car,result=not_available,connection=True",
            "video_ads_available:ad_type=rewarded,placement=unlock_car,result=success,connection=True",
            "video_ads_started:ad_type=rewarded,placement=,result=start,connection=True",
            "video_ads_watch:ad_type=rewarded,placement=,result=watched,connection=True",
            "video_ads_available:ad_type=rewarded,placement=unlock_car,result=success,connection=True",
            "video_ads_started:ad_type=rewarded,placement=,result=start,connection=True",
            "video_ads_watch:ad_type=rewarded,placement=,result=canceled,connection=True",
        }, AdEvents());
    }

    [Fact]
    public void Rewarded_load_failures_back_off_and_a_load_resets_the_count()
    {
        _ads.InitializeRewardedAds();
        _mediation.RaiseRewardedFailed();
        Assert.True(_host.Log.Contains(LogLevel.Info, "====> Rewarded ad failed to load!"));
        Seconds(1.9f);
        Assert.Equal(1, _mediation.CountOf("LoadRewarded"));
        // 1.9 + 0.2 = 2.1 seconds, just past the first delay of 2.
        Seconds(0.2f);
        Assert.Equal(2, _mediation.CountOf("LoadRewarded"));
        _mediation.RaiseRewardedFailed();
        Assert.Equal(2, _ads._retryAttemptRewarded);
        _mediation.RaiseRewardedLoaded();
        Assert.Equal(0, _ads._retryAttemptRewarded);
        _mediation.RaiseRewardedDisplayFailed();
        // No time has passed since the second failure, so its delayed retry cannot have run, and
        // the third load must come from the display failure.
        Assert.True(_mediation.CountOf("LoadRewarded") >= 3);
    }
}
