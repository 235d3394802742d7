using LittleWheels.Engine;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Analytics;

namespace LittleWheels.Game.Core;

/// <summary>
/// The game's own SDK services for one running game: the two ad networks and attribution. Each starts as a stand-in
/// that reaches nothing; the house ads, a host or a test put theirs in place.
/// </summary>
public sealed class GameServices
{
    private static readonly RuntimeLocal<GameServices> Local = new(() => new GameServices());

    /// <summary>The services of the running game.</summary>
    public static GameServices Current => Local.Value;

    /// <summary>The services of a given game (a host or a test, outside its frame).</summary>
    public static GameServices Of(Runtime rt) => Local.For(rt);

    public IMediationAds MediationAds { get; set; } = new NullMediationAds();
    public IKidsAds KidsAds { get; set; } = new NullKidsAds();
    public IAttributionService Attribution { get; set; } = new AttributionStandIn();
}
