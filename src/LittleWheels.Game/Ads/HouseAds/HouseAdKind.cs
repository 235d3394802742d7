/*
 * Names the three house-ad formats; a default value reads as Banner.
 */
namespace LittleWheels.Game.Ads.HouseAds;

public enum HouseAdKind { Banner, Interstitial, Rewarded }
