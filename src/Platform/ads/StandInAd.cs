using Duskride.Runtime;

namespace Duskride.Platform.Ads;

/// <summary>
/// One ad of the stand-in network: it loads after a random delay (or fails to fill), can be shown once, and
/// raises its events on the frame thread in the order a real network does (opening, reward, closed).
/// </summary>
public sealed class StandInAd : IBannerAd, IInterstitialAd, IRewardedAd
{
    private readonly AdNetworkStandIn _network;
    private double _loadLeft = -1;

    internal StandInAd(AdNetworkStandIn network, AdKind kind, string unitId, HouseAd creative)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Creative = creative;
    }

    public AdKind Kind { get; }

    /// <summary>What the ad shows.</summary>
    public HouseAd Creative { get; }
    public string UnitId { get; }
    public bool Loaded { get; private set; }
    public bool Shown { get; private set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }
    public bool Loading => _loadLeft >= 0;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    public void LoadAd(AdRequest request)
    {
        if (Destroyed)
            return;
        _loadLeft = _network.NextLoadDelay();
    }

    public bool IsLoaded() => Loaded && !Shown && !Destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            if (Kind == AdKind.Rewarded)
                OnAdFailedToShow?.Invoke(this, new AdFailedEventArgs("The ad is not ready to be shown."));
            return;
        }
        Shown = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        _network.Present(this);
    }

    public void Hide() => Hidden = true;

    public void Destroy()
    {
        Destroyed = true;
        Loaded = false;
        _loadLeft = -1;
    }

    /// <summary>Destroys the ad and lets go of its handlers, so nothing of their owner stays reachable through it.</summary>
    internal void Release()
    {
        Destroy();
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
        OnAdFailedToShow = null;
        OnUserEarnedReward = null;
    }

    internal void Tick(double seconds)
    {
        if (_loadLeft < 0 || Destroyed)
            return;
        _loadLeft -= seconds;
        if (_loadLeft > 0)
            return;
        _loadLeft = -1;
        if (_network.Fills(Kind))
        {
            Loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
            if (Kind == AdKind.Banner)
                _network.BannerLoaded(this);
        }
        else
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs("No fill"));
        }
    }

    internal void RaiseReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal void RaiseLeftApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
