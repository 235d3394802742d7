/*
 * Defines mediation as requests whose outcomes arrive through events. Ads are addressed by ad unit
 * id, and each event except Initialized passes that id first. Interstitials and rewarded ads go
 * through load, ready check and show, while banners are created once and then shown, hidden or
 * moved.
 */
namespace LittleWheels.Game.Ads;

/// <summary>The ad-mediation service as the game sees it. Every event is raised on the main thread.</summary>
public interface IMediationAds
{
    string SdkKey { get; set; }
    bool HasUserConsent { get; set; }
    bool IsInitialized { get; }
    event Action? Initialized;
    void Initialize();
    void ShowDebugger();

    void CreateBanner(string adUnitId, string position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void SetBannerPosition(string adUnitId, string position);
    event Action<string>? BannerLoaded;
    /// <summary>
    /// The arguments are the ad unit id and then the error text, as in the other failure events.
    /// </summary>
    event Action<string, string>? BannerLoadFailed;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, string>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string, string>? RewardedDisplayFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    /// <summary>
    /// Separate from RewardedHidden: grant the reward on this event, not on the card closing.
    /// </summary>
    event Action<string>? RewardReceived;
}
