using System.Reflection;
using LittleWheels.Engine;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>Puts the house-ad networks in place of the engine's empty ad services.</summary>
public static class HouseAdsInstaller
{
    /// <summary>Installs both networks unless a host or test already chose its own.</summary>
    public static void EnsureInstalled(Runtime rt, GameSettings settings)
    {
        Assembly engine = typeof(IMediationAds).Assembly;
        if (rt.Services.MediationAds.GetType().Assembly == engine)
            rt.Services.MediationAds = new HouseMediationAds(settings.AdsStandIn, rt.Seed);
        if (rt.Services.KidsAds.GetType().Assembly == engine)
            rt.Services.KidsAds = new HouseKidsAds(settings.AdsStandIn, rt.Seed);
    }
}
