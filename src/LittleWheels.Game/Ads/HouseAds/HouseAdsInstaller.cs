using LittleWheels.Engine;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>Puts the house-ad networks in place of the empty ad stand-ins.</summary>
public static class HouseAdsInstaller
{
    /// <summary>Installs both networks unless a host or test already chose its own.</summary>
    public static void EnsureInstalled(Runtime rt, GameSettings settings)
    {
        GameServices services = GameServices.Of(rt);
        if (services.MediationAds is NullMediationAds) services.MediationAds = new HouseMediationAds(settings.AdsStandIn, rt.Seed);
        if (services.KidsAds is NullKidsAds) services.KidsAds = new HouseKidsAds(settings.AdsStandIn, rt.Seed);
    }
}
