/*
 * Records what game code asks of an ad network and lets a test play the network's part. Creating
 * an ad, initialising and loading each add a line to one call list, and the ads made are kept so
 * that Last can hand one back. The request methods raise no event themselves. Events come from the
 * driver methods such as Load, Fail, Open and Reward, so handlers run inside the test's own call.
 */
using Duskride.Runtime;

namespace Duskride.Game.Tests.Services;

/// <summary>An ad network whose events the test raises by hand, in any order.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = [];
    public List<FakeAd> Ads { get; } = [];

    public void Initialize(string appId) => Calls.Add("init " + appId);

    public IBannerAd CreateBanner(string unitId, AdPosition position) => Add("banner", unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => Add("interstitial", unitId);

    public IRewardedAd CreateRewarded(string unitId) => Add("rewarded", unitId);

    /// <summary>
    /// Ads keeps creation order, so this is the newest ad of that kind; it throws when none has
    /// been created.
    /// </summary>
    public FakeAd Last(string kind) => Ads.Last(a => a.Kind == kind);

    private FakeAd Add(string kind, string unit)
    {
        Calls.Add($"create {kind} {unit}");
        var ad = new FakeAd(kind, this);
        Ads.Add(ad);
        return ad;
    }
}

/// <summary>
/// One class serves as all three ad types, and only Kind tells them apart.
/// </summary>
internal sealed class FakeAd(string kind, FakeAdNetwork network) : IBannerAd, IInterstitialAd, IRewardedAd
{
    public string Kind { get; } = kind;
    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }
    public bool Hidden { get; private set; }
    public int Shows { get; private set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    /// <summary>
    /// Goes into the network's own list, so loads can be checked in order against creations. Loaded
    /// is untouched until the test calls Load.
    /// </summary>
    public void LoadAd(AdRequest request) => network.Calls.Add("load " + Kind);
    public bool IsLoaded() => Loaded;
    public void Show()
    {
        Shows++;
        // A shown ad is used up: IsLoaded answers false until the test loads it again.
        Loaded = false;
    }

    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;

    public void Load()
    {
        // Set before the event, so a handler that asks IsLoaded already gets true.
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Fail(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    public void FailShow(string message) => OnAdFailedToShow?.Invoke(this, new AdFailedEventArgs(message));
    public void Open() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void Leave() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    public void Reward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
}
