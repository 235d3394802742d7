/*
 * Loads and shows banners, interstitials and rewarded ads through two ad networks and reports the
 * results to analytics. Start initialises the mediation network, whose callback sets up its
 * interstitials and banners, while the kids network is set up on each load of the scene with build
 * index 1. Rewarded ads use mediation only and load once InitializeRewardedAds is called. Network
 * events move the status and retry fields, and the show methods read those fields or ask the
 * network whether an ad is ready. The interstitial cooldown lives in a named analytics timer,
 * restarted when an interstitial closes.
 */
using System.Collections;
using LittleWheels.Engine;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Ads;

/// <summary>
/// Banners, interstitials and rewarded ads from the kids network first and the mediation network as fallback,
/// with an interstitial cooldown and back-off retries of mediation loads.
/// </summary>
public class AdsController : Component, IBannerStatus
{
    public const string BannerPosition = "top_right";
    public const string AdShownTimer = "AdShown";
    /// <summary>
    /// Caps the doubling: the first failure waits 2 seconds, the third 8, and the sixth and all
    /// later ones 64.
    /// </summary>
    public const int MaxBackoffExponent = 6;

    private static readonly RuntimeLocal<AdsController?> s_instance = new();

    public static AdsController? Instance
    {
        // A destroyed controller that is still stored reads as null, so callers need only a null
        // check.
        get => s_instance.Value.Alive() ? s_instance.Value : null;
        set => s_instance.Value = value;
    }

    internal bool _debugMode;
    /// <summary>
    /// Compared with the AdShown timer, which must reach this number before TryShowInterstitialAds
    /// shows anything.
    /// </summary>
    public int InterstitialCooldown = 90;

    // Identifiers come from settings; they are never written to the log.
    public static string RewardedAdUnitId => GameEnvironment.Settings.RewardedAdUnitId;
    public static string InterstitialAdUnitId => GameEnvironment.Settings.InterstitialAdUnitId;
    private static string _bannerUnitId => GameEnvironment.Settings.BannerAdUnitId;

    internal int _retryAttemptInterstitial;
    internal int _retryAttemptRewarded;
    internal int _retryAttemptBanner;
    /// <summary>
    /// Set once "not_available" has been reported, so repeated tries while no ad is ready log it a
    /// single time. The next try that finds an ad ready clears it. The interstitial flag below
    /// works the same way.
    /// </summary>
    internal bool _rewardedUnavailableSent;
    internal bool _interstitialUnavailableSent;
    public MediationBannerStatus MediationBannerStatus = MediationBannerStatus.None;
    public KidsNetBannerStatus KidsNetBannerStatus = KidsNetBannerStatus.None;
    /// <summary>
    /// Waits for the reward of the ad on screen; it is run when the reward arrives and dropped when
    /// the ad is closed without one.
    /// </summary>
    internal Action? _onRewardWatched;
    internal bool _receivedReward;

    /// <summary>
    /// Each flag records that one group of handlers is attached. It keeps repeated initialisation
    /// from attaching them twice, which would run each handler twice per event, and tells OnDestroy
    /// which groups to detach.
    /// </summary>
    [NonSerialized] private bool _sceneLoadedSubscribed;
    [NonSerialized] private bool _kidsInterstitialSubscribed;
    [NonSerialized] private bool _kidsBannerSubscribed;
    [NonSerialized] private bool _mediationInterstitialSubscribed;
    [NonSerialized] private bool _mediationBannerSubscribed;
    [NonSerialized] private bool _rewardedSubscribed;

    /// <summary>
    /// Looked up on every use rather than stored, so the controller follows whichever services are
    /// current.
    /// </summary>
    private static IMediationAds Mediation => GameServices.Current.MediationAds;
    private static IKidsAds KidsNet => GameServices.Current.KidsAds;

    /// <summary>
    /// Worked out from the status fields, so every show or hide call to a network must update its
    /// field too.
    /// </summary>
    public bool IsBannerShown =>
        MediationBannerStatus == MediationBannerStatus.Shown || KidsNetBannerStatus == KidsNetBannerStatus.Shown;

    /// <summary>Seconds before the next try after <paramref name="attempt"/> failures in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, attempt));

    protected override void Awake()
    {
        // The first controller stays. A later one destroys its whole object, not just this
        // component.
        if (Instance is null) Instance = this;
        else if (Instance != this) SceneObject.Destroy(GameObject);
    }

    protected override void Start()
    {
        // A second controller is on its way out; it must not touch the SDKs or the cooldown.
        if (Instance != this) return;
        // Starts the cooldown at launch, so the first interstitial also has to wait it out.
        RecordInterstitialTime();
        Mediation.SdkKey = GameEnvironment.Settings.AdSdkKey;
        // Attached before Initialize is called, so the callback is caught even if the network
        // raises it during that call.
        Mediation.Initialized += OnMediationSdkInitialized;
        Mediation.Initialize();
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
        _sceneLoadedSubscribed = true;
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the entry of the controller that stays.
        if (Instance == this) Instance = null;
        Runtime? rt = Runtime.CurrentOrNull;
        // With no runtime left there are no services to detach from.
        if (rt is null) return;
        if (_sceneLoadedSubscribed) rt.Scenes.sceneLoaded -= OnSceneLoaded;
        // Taken from the runtime just checked rather than through the Mediation and KidsNet
        // shortcuts, which go by the current services.
        IMediationAds m = GameServices.Of(rt).MediationAds;
        IKidsAds k = GameServices.Of(rt).KidsAds;
        // Needs no flag: removing a handler that was never attached, as on a duplicate, does
        // nothing.
        m.Initialized -= OnMediationSdkInitialized;
        if (_mediationInterstitialSubscribed)
        {
            m.InterstitialLoaded -= OnInterstitialLoadedEvent;
            m.InterstitialLoadFailed -= OnInterstitialFailedEvent;
            m.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
            m.InterstitialHidden -= OnInterstitialDismissedEvent;
        }
        if (_mediationBannerSubscribed)
        {
            m.BannerLoaded -= OnBannerAdLoadedEvent;
            m.BannerLoadFailed -= OnBannerAdLoadFailedEvent;
        }
        if (_rewardedSubscribed) UnsubscribeRewarded(m);
        if (_kidsInterstitialSubscribed)
        {
            k.InterstitialOpened -= interstitialOpen;
            k.InterstitialClosed -= interstitialClose;
            k.InterstitialReady -= interstitialReady;
            k.InterstitialLoadFailed -= interstitialOnLoadFail;
        }
        if (_kidsBannerSubscribed)
        {
            k.BannerReady -= BannerReady;
            k.BannerError -= BannerError;
        }
    }

    private void OnMediationSdkInitialized()
    {
        InitializeInterstitialAdsMediation();
        InitializeBannerAdsMediation();
        if (_debugMode) Mediation.ShowDebugger();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Other scenes leave the kids network and the cooldown alone. A timer value of -1 means
        // that it is not running.
        if (scene.BuildIndex != 1) return;
        // The analytics controller arrives with the main scene; the cooldown counts from then if nothing started it.
        if (AnalitycController.GetTimer(AdShownTimer) == -1) RecordInterstitialTime();
        InitializeKidsNet();
    }

    private void InitializeKidsNet()
    {
        InitializeInterstitialAdsKidsNet();
        InitializeBannerAdsKidsNet();
    }

    // ---- Banners ----

    public void InitializeBannerAdsKidsNet()
    {
        // Each main-scene load initialises again; one subscription is enough.
        if (!_kidsBannerSubscribed)
        {
            KidsNet.BannerReady += BannerReady;
            KidsNet.BannerError += BannerError;
            _kidsBannerSubscribed = true;
        }
        // Back to None until the network answers, and ShowBanner puts up no kids banner in that
        // state.
        KidsNetBannerStatus = KidsNetBannerStatus.None;
        LoadBannerKidsNet();
    }

    private void LoadBannerKidsNet() => KidsNet.LoadBanner(true, BannerPosition);

    /// <summary>
    /// Only notes that a banner is available; it appears at the next ShowBanner call.
    /// </summary>
    private void BannerReady() => KidsNetBannerStatus = KidsNetBannerStatus.Loaded;

    /// <summary>
    /// This state is what lets TryShowBanner fall back to the mediation banner.
    /// </summary>
    private void BannerError(string error) => KidsNetBannerStatus = KidsNetBannerStatus.Failed;

    public void InitializeBannerAdsMediation()
    {
        if (!_mediationBannerSubscribed)
        {
            Mediation.BannerLoaded += OnBannerAdLoadedEvent;
            Mediation.BannerLoadFailed += OnBannerAdLoadFailedEvent;
            _mediationBannerSubscribed = true;
        }
        MediationBannerStatus = MediationBannerStatus.None;
        LoadBannerMediation();
    }

    public void LoadBannerMediation() => Mediation.CreateBanner(_bannerUnitId, BannerPosition);

    /// <summary>
    /// Loading does not display the banner either; ShowBanner decides whether it is needed.
    /// </summary>
    private void OnBannerAdLoadedEvent(string adUnitId) => MediationBannerStatus = MediationBannerStatus.Loaded;

    private void OnBannerAdLoadFailedEvent(string adUnitId, string error)
    {
        MediationBannerStatus = MediationBannerStatus.Failed;
        // Counted before the delay is worked out, so the first failure gives RetryDelay(1), which
        // is 2 seconds. If the retry fails as well, this handler runs again and schedules the
        // next.
        _retryAttemptBanner++;
        RetryLater(RetryDelay(_retryAttemptBanner), LoadBannerMediation);
    }

    private void TryShowBanner()
    {
        // Mediation steps in only after the kids banner has failed. While the kids banner is still
        // None, nothing is shown even if a mediation banner is loaded, which leaves the kids
        // network its chance to answer.
        if (KidsNetBannerStatus == KidsNetBannerStatus.Failed)
        {
            if (MediationBannerStatus == MediationBannerStatus.Loaded)
            {
                Mediation.ShowBanner(_bannerUnitId);
                MediationBannerStatus = MediationBannerStatus.Shown;
            }
        }
        else if (KidsNetBannerStatus == KidsNetBannerStatus.Loaded)
        {
            KidsNet.ShowBanner();
            KidsNetBannerStatus = KidsNetBannerStatus.Shown;
        }
    }

    /// <summary>
    /// One banner at a time: the kids banner first; a hidden mediation banner comes back only while no kids banner
    /// is up (a kids banner that turned up after the mediation one stood in would otherwise sit beside it).
    /// </summary>
    public void ShowBanner()
    {
        if (KidsNetBannerStatus != KidsNetBannerStatus.Shown)
        {
            // Handles first showings, from the Loaded state; the two checks that follow bring back
            // hidden banners. If the mediation banner was hidden and the kids banner has since
            // loaded, the kids banner is shown here and the last check then leaves mediation
            // hidden.
            if (MediationBannerStatus != MediationBannerStatus.Shown) TryShowBanner();
            // TryShowBanner does nothing for a Hidden kids banner, so it is brought back here,
            // unless a mediation banner is up.
            if (KidsNetBannerStatus == KidsNetBannerStatus.Hidden && MediationBannerStatus != MediationBannerStatus.Shown)
            {
                KidsNet.ShowBanner();
                KidsNetBannerStatus = KidsNetBannerStatus.Shown;
            }
        }
        if (MediationBannerStatus == MediationBannerStatus.Hidden && KidsNetBannerStatus != KidsNetBannerStatus.Shown)
        {
            Mediation.ShowBanner(_bannerUnitId);
            MediationBannerStatus = MediationBannerStatus.Shown;
        }
    }

    public void HideBanner()
    {
        if (KidsNetBannerStatus == KidsNetBannerStatus.Shown)
        {
            KidsNet.HideBanner();
            // Hidden, unlike Loaded, marks a banner that has been on screen, so ShowBanner can
            // bring it back without loading it again.
            KidsNetBannerStatus = KidsNetBannerStatus.Hidden;
        }
        if (MediationBannerStatus == MediationBannerStatus.Shown)
        {
            Mediation.HideBanner(_bannerUnitId);
            MediationBannerStatus = MediationBannerStatus.Hidden;
        }
    }

    public void SetBannerPosition(string kidsNetBannerPosition, string mediationBannerPosition)
    {
        // Moves only a banner that is showing. The position is not remembered, so a call made
        // while both are hidden or loading has no effect.
        if (KidsNetBannerStatus == KidsNetBannerStatus.Shown) KidsNet.SetBannerPosition(kidsNetBannerPosition);
        if (MediationBannerStatus == MediationBannerStatus.Shown) Mediation.SetBannerPosition(_bannerUnitId, mediationBannerPosition);
    }

    // ---- Interstitials ----

    public void InitializeInterstitialAdsKidsNet()
    {
        if (!_kidsInterstitialSubscribed)
        {
            KidsNet.InterstitialOpened += interstitialOpen;
            KidsNet.InterstitialClosed += interstitialClose;
            KidsNet.InterstitialReady += interstitialReady;
            KidsNet.InterstitialLoadFailed += interstitialOnLoadFail;
            _kidsInterstitialSubscribed = true;
        }
        // Runs on every call, outside the subscription check, so each load of the main scene asks
        // for a fresh interstitial.
        KidsNet.LoadInterstitial(false);
    }

    public void InitializeInterstitialAdsMediation()
    {
        if (!_mediationInterstitialSubscribed)
        {
            Mediation.InterstitialLoaded += OnInterstitialLoadedEvent;
            Mediation.InterstitialLoadFailed += OnInterstitialFailedEvent;
            Mediation.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
            Mediation.InterstitialHidden += OnInterstitialDismissedEvent;
            _mediationInterstitialSubscribed = true;
        }
        LoadInterstitialMediation();
    }

    private void LoadInterstitialMediation() => Mediation.LoadInterstitial(InterstitialAdUnitId);

    /// <summary>
    /// Ends the run of failures, so the next one starts again from a 2 second delay.
    /// </summary>
    private void OnInterstitialLoadedEvent(string adUnitId) => _retryAttemptInterstitial = 0;

    private void OnInterstitialFailedEvent(string adUnitId, string error)
    {
        _retryAttemptInterstitial++;
        RetryLater(RetryDelay(_retryAttemptInterstitial), LoadInterstitialMediation);
    }

    /// <summary>
    /// Asks for another ad at once, without back-off, and leaves the cooldown alone because no ad
    /// was seen.
    /// </summary>
    private void InterstitialFailedToDisplayEvent(string adUnitId, string error) => LoadInterstitialMediation();

    private void OnInterstitialDismissedEvent(string adUnitId)
    {
        AnalitycController.LogEvent("video_ads_watch", InterstitialParameters("watched"));
        // The cooldown counts from the moment the ad closes, so time spent watching it is not part
        // of the wait.
        RecordInterstitialTime();
        LoadInterstitialMediation();
    }

    /// <summary>
    /// Both events are logged here because ShowInterstitial returns without logging when it uses
    /// the kids network.
    /// </summary>
    private void interstitialOpen()
    {
        AnalitycController.LogEvent("video_ads_available", InterstitialParameters("success"));
        AnalitycController.LogEvent("video_ads_started", InterstitialParameters("start"));
    }

    private void interstitialClose()
    {
        AnalitycController.LogEvent("video_ads_watch", InterstitialParameters("watched"));
        RecordInterstitialTime();
        KidsNet.LoadInterstitial(false);
    }

    /// <summary>
    /// Resets the same counter that mediation failures raise, so the next mediation retry delay is
    /// short again.
    /// </summary>
    private void interstitialReady() => _retryAttemptInterstitial = 0;

    private void interstitialOnLoadFail(string error)
    {
        // The kids network retries on its own schedule; the mediation interstitial covers the gap.
    }

    /// <summary>
    /// The cooldown is checked only here; calling ShowInterstitial directly skips it.
    /// </summary>
    public void TryShowInterstitialAds()
    {
        if (CheckIfNotOnCooldown()) ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        var p = new AnalyticsParameters { { "ad_type", "interstitial" }, { "placement", "main_menu" } };
        // The kids network comes first, and mediation is asked only when it has no interstitial
        // loaded.
        if (KidsNet.IsInterstitialLoaded)
        {
            KidsNet.ShowInterstitial();
            return;
        }
        if (Mediation.IsInterstitialReady(InterstitialAdUnitId))
        {
            _interstitialUnavailableSent = false;
            // The shared parameters are completed on just one of the two paths, so "result" is
            // added once.
            p.Add("result", "success");
            p.Add("connection", Ozel.IsNetworkAvailable);
            AnalitycController.LogEvent("video_ads_available", p);
            Mediation.ShowInterstitial(InterstitialAdUnitId);
            AnalitycController.LogEvent("video_ads_started", InterstitialParameters("start"));
            return;
        }
        if (_interstitialUnavailableSent) return;
        _interstitialUnavailableSent = true;
        p.Add("result", "not_available");
        p.Add("connection", Ozel.IsNetworkAvailable);
        AnalitycController.LogEvent("video_ads_available", p);
    }

    private bool CheckIfNotOnCooldown()
    {
        // With a cooldown of 90, a timer at 89 still blocks and 90 lets the ad through. A timer
        // that is not running gives -1 and so blocks too, which is why OnSceneLoaded starts it if
        // need be.
        int t = AnalitycController.GetTimer(AdShownTimer);
        if (t < InterstitialCooldown)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ads are still on {0} seconds cooldown", InterstitialCooldown));
            return false;
        }
        Log.Info("ads cooldown is ready");
        return true;
    }

    private static void RecordInterstitialTime() => AnalitycController.StartTimer(AdShownTimer);

    private static AnalyticsParameters InterstitialParameters(string result) => new()
    {
        { "ad_type", "interstitial" },
        { "placement", "main_menu" },
        { "result", result },
        { "connection", Ozel.IsNetworkAvailable },
    };

    // ---- Rewarded ----

    public void InitializeRewardedAds()
    {
        if (!_rewardedSubscribed)
        {
            IMediationAds m = Mediation;
            m.RewardedLoaded += OnRewardedAdLoadedEvent;
            m.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
            m.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            m.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            m.RewardedClicked += OnRewardedAdClickedEvent;
            m.RewardedHidden += OnRewardedAdDismissedEvent;
            m.RewardReceived += OnRewardedAdReceivedRewardEvent;
            _rewardedSubscribed = true;
        }
        // Also runs when the handlers are already attached, so a repeated call requests another
        // load.
        LoadRewardedAd();
    }

    private void UnsubscribeRewarded(IMediationAds m)
    {
        // Must mirror the list in InitializeRewardedAds: a handler left attached would keep this
        // destroyed controller reachable and still be called.
        m.RewardedLoaded -= OnRewardedAdLoadedEvent;
        m.RewardedLoadFailed -= OnRewardedAdLoadFailedEvent;
        m.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        m.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        m.RewardedClicked -= OnRewardedAdClickedEvent;
        m.RewardedHidden -= OnRewardedAdDismissedEvent;
        m.RewardReceived -= OnRewardedAdReceivedRewardEvent;
    }

    private void LoadRewardedAd() => Mediation.LoadRewarded(RewardedAdUnitId);

    /// <summary>
    /// Runs onWatched only if a reward arrives. When no ad is ready the callback is not stored, and
    /// the player sees the notice instead.
    /// </summary>
    public void TryShowRewardedAd(Action? onWatched)
    {
        var p = new AnalyticsParameters { { "ad_type", "rewarded" }, { "placement", "unlock_car" } };
        if (Mediation.IsRewardedReady(RewardedAdUnitId))
        {
            _rewardedUnavailableSent = false;
            p.Add("result", "success");
            p.Add("connection", Ozel.IsNetworkAvailable);
            AnalitycController.LogEvent("video_ads_available", p);
            // The callback and the window flag are set before the ad is shown, so that they are in
            // place for any event the network raises.
            _onRewardWatched = onWatched;
            SetOverlayWindowOpen(true);
            Mediation.ShowRewarded(RewardedAdUnitId);
            _receivedReward = false;
            AnalitycController.LogEvent("video_ads_started", RewardedParameters("start"));
            return;
        }
        // Shown on every failed try, whereas the analytics event below is sent only for the first
        // in a row.
        UiController.Instance?.FlashNoRewardLoaded();
        if (_rewardedUnavailableSent) return;
        _rewardedUnavailableSent = true;
        p.Add("result", "not_available");
        p.Add("connection", Ozel.IsNetworkAvailable);
        AnalitycController.LogEvent("video_ads_available", p);
        Log.Info("====> Rewarded ad isn't ready!");
    }

    private void OnRewardedAdLoadedEvent(string adUnitId) => _retryAttemptRewarded = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, string error)
    {
        _retryAttemptRewarded++;
        // Scheduled by method name; nameof makes a rename of LoadRewardedAd carry over to this
        // call.
        Invoke(nameof(LoadRewardedAd), RetryDelay(_retryAttemptRewarded));
        Log.Info("====> Rewarded ad failed to load!");
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, string error)
    {
        // The ad never opened, so the flag set in TryShowRewardedAd is taken back, or the UI would
        // go on counting a window as open.
        SetOverlayWindowOpen(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        // Once a reward has come, its handler has already logged the result and cleared the window
        // flag and callback, so closing the ad is not counted as a cancel.
        if (_receivedReward) return;
        AnalitycController.LogEvent("video_ads_watch", RewardedParameters("canceled"));
        SetOverlayWindowOpen(false);
        // Dropped without being run: closing the ad early earns nothing.
        _onRewardWatched = null;
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        AnalitycController.LogEvent("video_ads_watch", RewardedParameters("watched"));
        // Set before the callback runs, so a close event that arrives from then on is not taken
        // for a cancel.
        _receivedReward = true;
        _onRewardWatched?.Invoke();
        SetOverlayWindowOpen(false);
        // Cleared after use, so a second reward event for the same ad cannot run the callback
        // again.
        _onRewardWatched = null;
    }

    private static AnalyticsParameters RewardedParameters(string result) => new()
    {
        { "ad_type", "rewarded" },
        { "placement", "" },
        { "result", result },
        { "connection", Ozel.IsNetworkAvailable },
    };

    private static void SetOverlayWindowOpen(bool open)
    {
        UiController? ui = UiController.Instance;
        // Without a UI controller there is no flag to keep, and the call does nothing.
        if (ui is not null) ui._windowIsOpen = open;
    }

    // ---- Retries ----

    // A plain game-time wait rather than the scene-bound delay helper: the controller outlives the start-up
    // scene, and a retry pending across the main-scene load must not be dropped.
    private void RetryLater(float delay, Action load) => StartCoroutine(RetryRoutine(delay, load));

    /// <summary>
    /// Makes one attempt after the delay and ends. A longer run of retries comes from the failure
    /// handlers, which start a new routine each time a load fails.
    /// </summary>
    private static IEnumerator RetryRoutine(float delay, Action load)
    {
        yield return new WaitForSeconds(delay);
        load();
    }
}
