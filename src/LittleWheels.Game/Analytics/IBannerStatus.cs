namespace LittleWheels.Game.Analytics;

/// <summary>What the banner exposure report asks of the ads controller: is either network's banner on screen.</summary>
public interface IBannerStatus
{
    bool IsBannerShown { get; }
}
