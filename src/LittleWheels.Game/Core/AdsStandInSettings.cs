namespace LittleWheels.Game.Core;

/// <summary>How the ads stand-in behaves: how often a request fills, how long a load takes, how often it fails.</summary>
public sealed record AdsStandInSettings
{
    /// <summary>Share of load requests that get an ad (0..1).</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Shortest and longest simulated load time, in seconds.</summary>
    public float LoadDelayMin { get; init; } = 0.5f;
    public float LoadDelayMax { get; init; } = 2f;

    /// <summary>Share of filled ads that then fail to show (0..1).</summary>
    public float FailureRate { get; init; }
}
