namespace LittleWheels.Game.Ads;

/// <summary>State of the mediation network's banner.</summary>
public enum MediationBannerStatus
{
    None = 0,
    Loaded = 1,
    Failed = 2,
    Hidden = 3,
    Shown = 4,
}
