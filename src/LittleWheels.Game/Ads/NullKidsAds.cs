/*
 * Fails each load at once with "no fill", inside the caller's own call, and ignores requests to
 * show, hide or move ads. HouseAdsInstaller checks for this type and replaces it, leaving any
 * other implementation in place.
 */
namespace LittleWheels.Game.Ads;

// Stand-ins that never fill, until the house ads take their place.
#pragma warning disable CS0067 // events of stand-ins that never fire
internal sealed class NullKidsAds : IKidsAds
{
    public void LoadInterstitial(bool autoShow) => InterstitialLoadFailed?.Invoke("no fill");
    public bool IsInterstitialLoaded => false;
    public void ShowInterstitial() { }
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public void LoadBanner(bool autoShow, string position) => BannerError?.Invoke("no fill");
    public void ShowBanner() { }
    public void HideBanner() { }
    public void SetBannerPosition(string position) { }
    public event Action? BannerReady;
    public event Action<string>? BannerError;
}
#pragma warning restore CS0067
