/*
 * Initializes at once but never supplies an ad: loads fail with "no fill" and full-screen shows
 * with "not ready". The failures are raised inside the caller's own call, so handlers must be
 * subscribed beforehand and may run before the request returns. HouseAdsInstaller replaces an
 * instance of this type and leaves any other implementation alone.
 */
namespace LittleWheels.Game.Ads;

// Stand-ins that never fill, until the house ads take their place.
#pragma warning disable CS0067 // events of stand-ins that never fire
internal sealed class NullMediationAds : IMediationAds
{
    public string SdkKey { get; set; } = "";
    public bool HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public void Initialize()
    {
        // Set before the event, so a handler that reads IsInitialized sees true. There is no
        // guard, so each further call raises Initialized again.
        IsInitialized = true;
        Initialized?.Invoke();
    }
    public void ShowDebugger() { }
    /// <summary>
    /// The banner fails on creation, so the show, hide and position calls have nothing to act on.
    /// </summary>
    public void CreateBanner(string adUnitId, string position) => BannerLoadFailed?.Invoke(adUnitId, "no fill");
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public void SetBannerPosition(string adUnitId, string position) { }
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;
    public void LoadInterstitial(string adUnitId) => InterstitialLoadFailed?.Invoke(adUnitId, "no fill");
    public bool IsInterstitialReady(string adUnitId) => false;
    /// <summary>
    /// Uses the same text as HouseAdNetwork.NotReady, so handlers see the same reason from either
    /// implementation.
    /// </summary>
    public void ShowInterstitial(string adUnitId) => InterstitialDisplayFailed?.Invoke(adUnitId, "not ready");
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public void LoadRewarded(string adUnitId) => RewardedLoadFailed?.Invoke(adUnitId, "no fill");
    public bool IsRewardedReady(string adUnitId) => false;
    public void ShowRewarded(string adUnitId) => RewardedDisplayFailed?.Invoke(adUnitId, "not ready");
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
}
#pragma warning restore CS0067
