using LittleWheels.Engine;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Ads.HouseAds;

/// <summary>
/// What both house-ad networks share: load times and fill from settings, their own generator (so the game's
/// draws stay the same whatever the ads do), and answers that come back later on the main thread.
/// </summary>
public abstract class HouseAdNetwork
{
    public const string NoFill = "no fill";
    public const string NotReady = "not ready";
    public const string DisplayFailed = "display failed";

    private readonly Random _random;
    private HouseAdsHost? _host;

    protected HouseAdNetwork(AdsStandInSettings settings, int? seed, int salt)
    {
        Settings = settings;
        _random = seed is { } s ? new Random(unchecked(s * 31 + salt)) : new Random();
    }

    public AdsStandInSettings Settings { get; }

    /// <summary>The name shown on the ads of this network.</summary>
    public abstract string Name { get; }

    /// <summary>How long rewarded cards count down before the reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    protected HouseAdsHost Host => _host.Alive() && !_host!.GameObject.IsBeingDestroyed ? _host : _host = HouseAdsHost.Get();

    /// <summary>Draws a load time and whether the load fills.</summary>
    protected (float delay, bool filled) DrawLoad()
    {
        float delay = Settings.LoadDelayMin + (float)_random.NextDouble() * (Settings.LoadDelayMax - Settings.LoadDelayMin);
        bool filled = _random.NextDouble() < Settings.FillRate;
        return (delay, filled);
    }

    /// <summary>Whether a filled ad fails when it is shown.</summary>
    protected bool DrawDisplayFailure() => _random.NextDouble() < Settings.FailureRate;

    /// <summary>Answers on a later frame, never inside the caller's own call.</summary>
    protected void Later(float seconds, Action action) => Host.After(seconds, action);
}
