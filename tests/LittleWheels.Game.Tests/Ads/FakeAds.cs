/*
 * Implements the two ad services that AdsController talks to, with every answer under the test's
 * control. Load, show and position calls only add an entry to Calls, and no event follows by
 * itself. The test sets the readiness flags and calls the Raise methods, which run the subscribed
 * handlers before returning, so results can be checked on the next line. Flags and events are
 * independent: raising a loaded event makes nothing ready, and showing an ad does not use it up.
 */
using LittleWheels.Engine;
using LittleWheels.Game.Ads;

namespace LittleWheels.Game.Tests.Ads;

/// <summary>A mediation service that records calls (with game time) and answers only when the test says so.</summary>
public sealed class FakeMediationAds : IMediationAds
{
    /// <summary>
    /// An entry is the method name, followed for banner creation and placement by a space and the
    /// position. Ad unit ids are not kept.
    /// </summary>
    public readonly List<(string Call, double Time)> Calls = new();
    public bool InterstitialReady;
    public bool RewardedReady;

    /// <summary>
    /// Reads the clock of the current runtime, so a runtime must be active whenever a service
    /// method is called.
    /// </summary>
    private void Record(string call) => Calls.Add((call, Runtime.Current.Time.Elapsed));

    /// <summary>
    /// Matches the whole entry: CreateBanner alone finds nothing, while CreateBanner top_right
    /// does. The times are game seconds in call order.
    /// </summary>
    public IEnumerable<double> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.Time);
    public int CountOf(string call) => Calls.Count(c => c.Call == call);

    public string SdkKey { get; set; } = "";
    public bool HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    /// <summary>
    /// Leaves IsInitialized false; only CompleteInitialize changes it.
    /// </summary>
    public void Initialize() => Record("Initialize");
    public void CompleteInitialize()
    {
        // Set before the event, so a handler that checks the flag already sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }
    public void ShowDebugger() => Record("ShowDebugger");

    public void CreateBanner(string adUnitId, string position) => Record("CreateBanner " + position);
    public void ShowBanner(string adUnitId) => Record("ShowBanner");
    public void HideBanner(string adUnitId) => Record("HideBanner");
    public void SetBannerPosition(string adUnitId, string position) => Record("SetBannerPosition " + position);
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;
    /// <summary>
    /// Does nothing when no handler is subscribed. The id passed is a fixed letter, not the
    /// configured unit id, so a handler that filtered by id would not react.
    /// </summary>
    public void RaiseBannerLoaded() => BannerLoaded?.Invoke("b");
    public void RaiseBannerFailed() => BannerLoadFailed?.Invoke("b", "no fill");

    public void LoadInterstitial(string adUnitId) => Record("LoadInterstitial");
    /// <summary>
    /// The answer is the same for any unit id and changes only when the test sets the field.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId) => Record("ShowInterstitial");
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public void RaiseInterstitialLoaded() => InterstitialLoaded?.Invoke("i");
    public void RaiseInterstitialFailed() => InterstitialLoadFailed?.Invoke("i", "no fill");
    /// <summary>
    /// Separate from the load failure, because the controller reloads at once here instead of
    /// backing off.
    /// </summary>
    public void RaiseInterstitialDisplayFailed() => InterstitialDisplayFailed?.Invoke("i", "display failed");
    public void RaiseInterstitialHidden() => InterstitialHidden?.Invoke("i");

    public void LoadRewarded(string adUnitId) => Record("LoadRewarded");
    public bool IsRewardedReady(string adUnitId) => RewardedReady;
    public void ShowRewarded(string adUnitId) => Record("ShowRewarded");
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
    public void RaiseRewardedLoaded() => RewardedLoaded?.Invoke("r");
    public void RaiseRewardedFailed() => RewardedLoadFailed?.Invoke("r", "no fill");
    public void RaiseRewardedDisplayFailed() => RewardedDisplayFailed?.Invoke("r", "display failed");
    public void RaiseRewardedDisplayed() => RewardedDisplayed?.Invoke("r");
    public void RaiseRewardedClicked() => RewardedClicked?.Invoke("r");
    /// <summary>
    /// Raised without RaiseRewardReceived before it, this plays a player who closed the ad early.
    /// </summary>
    public void RaiseRewardedHidden() => RewardedHidden?.Invoke("r");
    public void RaiseRewardReceived() => RewardReceived?.Invoke("r");
}

/// <summary>A kids-network service that records calls and answers only when the test says so.</summary>
public sealed class FakeKidsAds : IKidsAds
{
    /// <summary>
    /// Unlike the mediation list, entries here carry no time, so only their order and number can be
    /// checked.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// The flag is written as True or False, which gives entries such as LoadInterstitial False.
    /// </summary>
    public void LoadInterstitial(bool autoShow) => Calls.Add("LoadInterstitial " + autoShow);
    public bool IsInterstitialLoaded { get; set; }
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public void RaiseOpened() => InterstitialOpened?.Invoke();
    public void RaiseClosed() => InterstitialClosed?.Invoke();
    /// <summary>
    /// Does not set IsInterstitialLoaded; a test that wants the ad shown must set that as well.
    /// </summary>
    public void RaiseReady() => InterstitialReady?.Invoke();
    public void RaiseLoadFailed() => InterstitialLoadFailed?.Invoke("no fill");

    public void LoadBanner(bool autoShow, string position) => Calls.Add($"LoadBanner {autoShow} {position}");
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void SetBannerPosition(string position) => Calls.Add("SetBannerPosition " + position);
    public event Action? BannerReady;
    public event Action<string>? BannerError;
    public void RaiseBannerReady() => BannerReady?.Invoke();
    /// <summary>
    /// Moves the controller's kids banner state to Failed, which opens the way for the mediation
    /// banner.
    /// </summary>
    public void RaiseBannerError() => BannerError?.Invoke("no fill");
}
