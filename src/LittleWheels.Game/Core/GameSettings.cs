using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

/// <summary>
/// Values the game is given from outside: the event server, ad identifiers and links. An empty text means the
/// feature is off (no server logging, no ad unit, no link).
/// </summary>
public sealed record GameSettings
{
    public static GameSettings Default { get; } = new();

    /// <summary>The resource path under which the executable registers the loaded settings.</summary>
    public const string ResourcePath = "Settings";

    /// <summary>The settings of the current runtime, or the defaults (everything off) when none were loaded.</summary>
    public static GameSettings Current
    {
        get
        {
            Runtime? rt = Runtime.CurrentOrNull;
            if (rt is null || !rt.Resources.RegisteredPaths.Contains(ResourcePath)) return Default;
            return rt.Resources.Load<GameSettings>(ResourcePath) ?? Default;
        }
    }

    /// <summary>Base address of the event server ("https://host/"); empty = server logging off.</summary>
    public string EventServerUrl { get; init; } = "";

    /// <summary>The product name the event server is told.</summary>
    public string ProductName { get; init; } = "LittleWheels";

    public string AdSdkKey { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "";
    public string InterstitialAdUnitId { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";

    /// <summary>The game's store page as a web link and in the store app.</summary>
    public string StoreWebUrl { get; init; } = "";
    public string StoreAppUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";
    public string TermsOfUseUrl { get; init; } = "";

    public AdsStandInSettings AdsStandIn { get; init; } = new();

    public bool EventServerEnabled => EventServerUrl.Length > 0;
}
