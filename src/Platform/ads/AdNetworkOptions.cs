namespace Duskride.Platform.Ads;

/// <summary>How the stand-in ad network behaves: how often ads fill, how long they take to load, how long a video runs.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Share of requests that load (the rest fail with "No fill").</summary>
    public double FillRate { get; init; } = 0.9;

    public double MinLoadSeconds { get; init; } = 0.3;

    public double MaxLoadSeconds { get; init; } = 1.5;

    /// <summary>Seconds the rewarded video runs before it pays out.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>
    /// Seconds of play after an interstitial is shown during which interstitial requests get "No fill", as a real
    /// network's frequency cap keeps a player from seeing one full-screen ad after another.
    /// </summary>
    public double InterstitialCapSeconds { get; init; } = 180;

    /// <summary>What a rewarded video pays out, as the network reports it: one ride (on from a crash, or a bonus ride).</summary>
    public string RewardType { get; init; } = "ride";

    public double RewardAmount { get; init; } = 1;

    public int Seed { get; init; } = Environment.TickCount;
}
