namespace LittleWheels.Game.Ads;

/// <summary>The child-directed ad network as the game sees it. Every event is raised on the main thread.</summary>
public interface IKidsAds
{
    void LoadInterstitial(bool autoShow);
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;

    void LoadBanner(bool autoShow, string position);
    void ShowBanner();
    void HideBanner();
    void SetBannerPosition(string position);
    event Action? BannerReady;
    event Action<string>? BannerError;
}
