/*
 * Simulates a mediation network in which each ad unit id has its own load state, kept in one
 * dictionary per ad format. Loads draw a delay and a fill, then answer through events on a later
 * frame. Interstitials and rewarded cards share Load and TakeReady: a load makes the unit ready,
 * and a show uses that up before drawing whether the display fails. Banners take their own path,
 * since they stay loaded and can be shown and hidden repeatedly. Each banner unit owns a screen,
 * while full-screen units share one screen per format.
 */
using LittleWheels.Engine;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>
/// The mediation network's stand-in: banners, interstitials and rewarded cards of our own, loaded after a drawn
/// delay, filled or not by the fill rate, and sometimes failing to show by the failure rate.
/// </summary>
public sealed class HouseMediationAds : HouseAdNetwork, IMediationAds
{
    public const int Salt = 0x6d656469;
    public const float InitializeSeconds = 0.25f;

    /// <summary>
    /// Load state of one ad unit. Banners use Loaded, WantShown and Screen; interstitials and
    /// rewarded cards use Ready, which a show clears, whereas Loaded stays set once a banner has
    /// filled.
    /// </summary>
    private sealed class Unit
    {
        public bool Loading;
        public bool Ready;
        public bool Loaded;
        public bool WantShown;
        public HouseAdScreen? Screen;
    }

    /// <summary>
    /// Keys compare ordinally, so ids that differ only in case are separate units. With a
    /// dictionary per format, the same id can be used in two formats without sharing state.
    /// </summary>
    private readonly Dictionary<string, Unit> _banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Unit> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Unit> _rewarded = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by all interstitial units, so the handlers must be bound to the current unit id on
    /// each show.
    /// </summary>
    private HouseAdScreen? _interstitialScreen;
    private HouseAdScreen? _rewardedScreen;
    private bool _initializing;

    public HouseMediationAds(AdsStandInSettings settings, int? seed) : base(settings, seed, Salt) { }

    public override string Name => "mediation";

    public string SdkKey { get; set; } = "";
    public bool HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;

    /// <summary>The banner screen of an ad unit, if one was created.</summary>
    public HouseAdScreen? BannerScreen(string adUnitId) => _banners.TryGetValue(adUnitId, out Unit? u) ? u.Screen : null;

    public HouseAdScreen? InterstitialScreen => _interstitialScreen;
    public HouseAdScreen? RewardedScreen => _rewardedScreen;

    public void Initialize()
    {
        // Covers both the wait and the time after it, so Initialized is raised once however often
        // this is called.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        Later(InitializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void ShowDebugger()
    {
        // Identifiers and the key stay out of the log: only counts and flags.
        Log.Info($"House mediation ads: initialised {IsInitialized}, consent {HasUserConsent}, banners loaded {_banners.Values.Count(u => u.Loaded)} of {_banners.Count}, " +
                 $"interstitials ready {_interstitials.Values.Count(u => u.Ready)}, rewarded ready {_rewarded.Values.Count(u => u.Ready)}");
    }

    // ---- Banner ----

    public void CreateBanner(string adUnitId, string position)
    {
        Unit u = Get(_banners, adUnitId);
        u.Screen ??= HouseAdScreen.Build(HouseAdKind.Banner, Name);
        u.Screen.SetPosition(position);
        // A repeated call during a load only moves the banner. Once the load has answered, a
        // further call draws a new one, and a miss then leaves Loaded as it was.
        if (u.Loading) return;
        u.Loading = true;
        (float delay, bool filled) = DrawLoad();
        Later(delay, () =>
        {
            u.Loading = false;
            // An empty id fails even when the draw filled, but the draw is still made, so it
            // advances the generator like any other load.
            if (!filled || adUnitId.Length == 0)
            {
                BannerLoadFailed?.Invoke(adUnitId, NoFill);
                return;
            }
            u.Loaded = true;
            // Carries out a ShowBanner that came during the load; HideBanner clears the wish, so a
            // banner hidden meanwhile stays down.
            if (u.WantShown && u.Screen.Alive()) u.Screen!.Show();
            BannerLoaded?.Invoke(adUnitId);
        });
    }

    public void ShowBanner(string adUnitId)
    {
        // An id that was never passed to CreateBanner is ignored, and the wish to show it is not
        // remembered.
        if (!_banners.TryGetValue(adUnitId, out Unit? u)) return;
        u.WantShown = true;
        if (u.Loaded && u.Screen.Alive()) u.Screen!.Show();
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out Unit? u)) return;
        u.WantShown = false;
        if (u.Screen.Alive()) u.Screen!.Hide();
    }

    public void SetBannerPosition(string adUnitId, string position)
    {
        if (_banners.TryGetValue(adUnitId, out Unit? u) && u.Screen.Alive()) u.Screen!.SetPosition(position);
    }

    // ---- Interstitial ----

    public void LoadInterstitial(string adUnitId) =>
        Load(_interstitials, adUnitId, id => InterstitialLoaded?.Invoke(id), (id, e) => InterstitialLoadFailed?.Invoke(id, e));

    public bool IsInterstitialReady(string adUnitId) => _interstitials.TryGetValue(adUnitId, out Unit? u) && u.Ready;

    public void ShowInterstitial(string adUnitId)
    {
        if (!TakeReady(_interstitials, adUnitId, out string? error))
        {
            // Put off to the next frame, so a caller that loads again from its failure handler
            // does not re-enter this method.
            Later(0f, () => InterstitialDisplayFailed?.Invoke(adUnitId, error!));
            return;
        }
        _interstitialScreen = Screen(_interstitialScreen, HouseAdKind.Interstitial);
        _interstitialScreen.Closed = () => InterstitialHidden?.Invoke(adUnitId);
        _interstitialScreen.RewardEarned = null;
        _interstitialScreen.Show();
    }

    // ---- Rewarded ----

    public void LoadRewarded(string adUnitId) =>
        Load(_rewarded, adUnitId, id => RewardedLoaded?.Invoke(id), (id, e) => RewardedLoadFailed?.Invoke(id, e));

    public bool IsRewardedReady(string adUnitId) => _rewarded.TryGetValue(adUnitId, out Unit? u) && u.Ready;

    public void ShowRewarded(string adUnitId)
    {
        if (!TakeReady(_rewarded, adUnitId, out string? error))
        {
            Later(0f, () => RewardedDisplayFailed?.Invoke(adUnitId, error!));
            return;
        }
        _rewardedScreen = Screen(_rewardedScreen, HouseAdKind.Rewarded);
        // Both handlers are replaced before the card appears, since a reused card still holds
        // those of the unit shown last. The reward comes from the card's countdown; closing the
        // card raises only RewardedHidden.
        _rewardedScreen.RewardEarned = () => RewardReceived?.Invoke(adUnitId);
        _rewardedScreen.Closed = () => RewardedHidden?.Invoke(adUnitId);
        // With the default RewardSeconds of 5 the card counts 5, 4, 3, 2, 1 and then shows the
        // "done" text.
        _rewardedScreen.Show(RewardSeconds);
        Later(0f, () => RewardedDisplayed?.Invoke(adUnitId));
    }

    /// <summary>Taps the rewarded card, as a viewer who follows the ad would.</summary>
    public void ClickRewarded(string adUnitId) => RewardedClicked?.Invoke(adUnitId);

    // ---- Shared ----

    private static Unit Get(Dictionary<string, Unit> units, string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out Unit? u)) units[adUnitId] = u = new Unit();
        return u;
    }

    /// <summary>
    /// The callbacks are lambdas that look up their event when they run, so a subscriber added
    /// while the ad is loading still hears the answer.
    /// </summary>
    private void Load(Dictionary<string, Unit> units, string adUnitId, Action<string> loaded, Action<string, string> failed)
    {
        Unit u = Get(units, adUnitId);
        // A unit that is already ready returns without raising an event, so callers check
        // readiness instead of waiting for a second answer.
        if (u.Loading || u.Ready) return;
        u.Loading = true;
        (float delay, bool filled) = DrawLoad();
        Later(delay, () =>
        {
            u.Loading = false;
            if (!filled || adUnitId.Length == 0)
            {
                failed(adUnitId, NoFill);
                return;
            }
            // Set before the callback, so a handler can show the ad straight away.
            u.Ready = true;
            loaded(adUnitId);
        });
    }

    // A shown ad is used up, whether it then shows or fails.
    private bool TakeReady(Dictionary<string, Unit> units, string adUnitId, out string? error)
    {
        // Returns before any draw, so showing a unit that is not ready leaves the random sequence
        // untouched.
        if (!units.TryGetValue(adUnitId, out Unit? u) || !u.Ready)
        {
            error = NotReady;
            return false;
        }
        u.Ready = false;
        // The draw lies in [0, 1): a rate of 0 never fails, and a rate of 0.1 fails about one show
        // in ten.
        if (DrawDisplayFailure())
        {
            error = DisplayFailed;
            return false;
        }
        // Null exactly when the result is true, which is why callers can use error! on the failure
        // path.
        error = null;
        return true;
    }

    /// <summary>
    /// Reuses the screen while it is alive and not being destroyed, else builds a new one; the
    /// caller must store the result.
    /// </summary>
    private HouseAdScreen Screen(HouseAdScreen? current, HouseAdKind kind) =>
        current.Alive() && !current!.GameObject.IsBeingDestroyed ? current : HouseAdScreen.Build(kind, Name);
}
