namespace LittleWheels.Game.Ads;

/// <summary>State of the kids network's banner.</summary>
public enum KidsNetBannerStatus
{
    None = 0,
    Loaded = 1,
    Failed = 2,
    Hidden = 3,
    Shown = 4,
}
