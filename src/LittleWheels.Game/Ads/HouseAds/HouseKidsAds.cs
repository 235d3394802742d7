/*
 * Simulates a kids ad network that holds at most one interstitial and one banner at a time. Each
 * load draws its delay and fill from the base class and answers through Later; a miss raises the
 * failure event and queues another try. An interstitial is used up by showing it and must be
 * loaded again, while a banner stays loaded once it has filled. Banner calls record what the
 * caller wants in fields, which the delayed answers read when they run.
 */
using LittleWheels.Engine;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>
/// The kids network's stand-in: one banner and one interstitial of our own. After a failed load it tries again
/// by itself a while later, as such networks do, so a banner that failed can still turn up ready.
/// </summary>
public sealed class HouseKidsAds : HouseAdNetwork, IKidsAds
{
    /// <summary>
    /// The base constructor adds this to seed * 31, so the two networks draw different sequences
    /// from one seed.
    /// </summary>
    public const int Salt = 0x6b696473;
    public const float SelfRetrySeconds = 30f;

    private bool _interstitialLoading;
    private bool _bannerLoading;
    private bool _bannerLoaded;
    /// <summary>
    /// Set by ShowBanner and cleared by HideBanner, even before a load has finished, so the load's
    /// answer knows whether the banner is still wanted.
    /// </summary>
    private bool _bannerWanted;
    private bool _bannerAutoShow;
    private string _bannerPosition = AdsController.BannerPosition;
    private HouseAdScreen? _banner;
    private HouseAdScreen? _interstitial;

    public HouseKidsAds(AdsStandInSettings settings, int? seed) : base(settings, seed, Salt) { }

    public override string Name => "kids";

    public bool IsInterstitialLoaded { get; private set; }

    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? BannerReady;
    public event Action<string>? BannerError;

    public HouseAdScreen? BannerScreen => _banner;
    public HouseAdScreen? InterstitialScreen => _interstitial;

    public void LoadInterstitial(bool autoShow)
    {
        // One load at a time, and none while an ad is waiting; this also turns a queued retry into
        // a no-op if another load got there first.
        if (_interstitialLoading || IsInterstitialLoaded) return;
        _interstitialLoading = true;
        (float delay, bool filled) = DrawLoad();
        Later(delay, () =>
        {
            _interstitialLoading = false;
            if (!filled)
            {
                InterstitialLoadFailed?.Invoke(NoFill);
                Later(SelfRetrySeconds, () => LoadInterstitial(autoShow));
                return;
            }
            IsInterstitialLoaded = true;
            // Raised before the auto-show: if a handler shows the ad itself, the flag is already
            // cleared and the call below does nothing.
            InterstitialReady?.Invoke();
            if (autoShow) ShowInterstitial();
        });
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded) return;
        IsInterstitialLoaded = false;
        if (!_interstitial.Alive() || _interstitial!.GameObject.IsBeingDestroyed)
            _interstitial = HouseAdScreen.Build(HouseAdKind.Interstitial, Name);
        // Assigned rather than added, because the screen is reused and handlers would otherwise
        // pile up with each show.
        _interstitial.Closed = () => InterstitialClosed?.Invoke();
        _interstitial.Show();
        Later(0f, () => InterstitialOpened?.Invoke());
    }

    public void LoadBanner(bool autoShow, string position)
    {
        _bannerAutoShow = autoShow;
        _bannerPosition = position;
        if (_banner.Alive()) _banner!.SetPosition(position);
        if (_bannerLoading || _bannerLoaded) return;
        _bannerLoading = true;
        (float delay, bool filled) = DrawLoad();
        Later(delay, () =>
        {
            _bannerLoading = false;
            if (!filled)
            {
                BannerError?.Invoke(NoFill);
                // Reads the fields instead of this call's arguments, so the retry uses the latest
                // position and auto-show choice.
                Later(SelfRetrySeconds, () => LoadBanner(_bannerAutoShow, _bannerPosition));
                return;
            }
            _bannerLoaded = true;
            // Auto-show puts up a banner that was asked for while it was still loading.
            if (_bannerAutoShow && _bannerWanted) Banner().Show();
            BannerReady?.Invoke();
        });
    }

    public void ShowBanner()
    {
        _bannerWanted = true;
        if (_bannerLoaded) Banner().Show();
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_banner.Alive()) _banner!.Hide();
    }

    public void SetBannerPosition(string position)
    {
        _bannerPosition = position;
        if (_banner.Alive()) _banner!.SetPosition(position);
    }

    private HouseAdScreen Banner()
    {
        if (!_banner.Alive() || _banner!.GameObject.IsBeingDestroyed)
        {
            _banner = HouseAdScreen.Build(HouseAdKind.Banner, Name);
            // A new banner is built in the top-right corner, so the remembered position has to be
            // applied again.
            _banner.SetPosition(_bannerPosition);
        }
        return _banner;
    }
}
