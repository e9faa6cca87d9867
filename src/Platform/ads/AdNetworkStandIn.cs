using Duskride.Runtime;

namespace Duskride.Platform.Ads;

/// <summary>
/// The desktop's stand-in for the mobile ad network: ads load after a short random delay of real time or fail
/// to fill, and show as overlays in the window (an interstitial with a close control, a rewarded video with a
/// countdown that pays out, a banner along the bottom). Its ads are the game's own house ads, and a frequency cap
/// keeps interstitials at least <see cref="AdNetworkOptions.InterstitialCapSeconds"/> of play apart.
/// Everything runs on the frame thread.
/// </summary>
public sealed class AdNetworkStandIn : IAdNetwork, IPlatformTicker
{
    private readonly AdNetworkOptions _options;
    private readonly Random _random;
    private readonly List<StandInAd> _ads = [];
    private readonly List<StandInAd> _ticking = [];
    private Predicate<StandInAd>? _finished;
    private double _playSeconds;
    private double? _lastInterstitialAt;
    private int _nextCreative;

    public AdNetworkStandIn(AdNetworkOptions? options = null)
    {
        _options = options ?? new AdNetworkOptions();
        _random = new Random(_options.Seed);
        Overlay = new AdOverlay(this, _options);
    }

    public AdOverlay Overlay { get; }

    public string? AppId { get; private set; }

    public IReadOnlyList<StandInAd> Ads => _ads;

    /// <summary>What a rewarded video gives in the scene on show ("Ride on from here"); empty for the plain reward.</summary>
    public Func<string>? RewardText { get; set; }

    /// <summary>The banner on show, if any (loaded, neither hidden nor destroyed).</summary>
    public StandInAd? VisibleBanner => _ads.LastOrDefault(a => a.Kind == AdKind.Banner && a.Loaded && !a.Hidden && !a.Destroyed);

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string unitId, AdPosition position) => Add(AdKind.Banner, unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => Add(AdKind.Interstitial, unitId);

    public IRewardedAd CreateRewarded(string unitId) => Add(AdKind.Rewarded, unitId);

    private StandInAd Add(AdKind kind, string unitId)
    {
        var ad = new StandInAd(this, kind, unitId, HouseAd.All[_nextCreative++ % HouseAd.All.Count]);
        _ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// The scene that asked for the ads has ended: every ad is released with its handlers, which belong to the finished
    /// scene's components, except a full-screen ad on show — it stays over the next scene and reports its close as usual.
    /// </summary>
    public void ReleaseSceneAds()
    {
        foreach (var ad in _ads)
        {
            if (ad != Overlay.Showing)
                ad.Release();
        }
        _ads.RemoveAll(a => a != Overlay.Showing);
    }

    public void Tick(float realDeltaTime)
    {
        _playSeconds += realDeltaTime;
        // A copy (reused from frame to frame): a handler may create or load another ad.
        _ticking.Clear();
        _ticking.AddRange(_ads);
        foreach (var ad in _ticking)
            ad.Tick(realDeltaTime);
        _ticking.Clear();
        _ads.RemoveAll(_finished ??= a => a.Destroyed || (a.Shown && a.Kind != AdKind.Banner && Overlay.Showing != a));
        Overlay.Advance(realDeltaTime);
    }

    internal double NextLoadDelay() => _options.MinLoadSeconds + _random.NextDouble() * (_options.MaxLoadSeconds - _options.MinLoadSeconds);

    internal bool Fills(AdKind kind)
    {
        // Drawn for every load, capped or not, so the cap never shifts the draws of the loads after it.
        var fills = _random.NextDouble() < _options.FillRate;
        return fills && !(kind == AdKind.Interstitial && InterstitialCapped);
    }

    private bool InterstitialCapped => _lastInterstitialAt is { } shown && _playSeconds - shown < _options.InterstitialCapSeconds;

    internal void Present(StandInAd ad)
    {
        if (ad.Kind == AdKind.Interstitial)
            _lastInterstitialAt = _playSeconds;
        Overlay.Present(ad);
    }

    internal void BannerLoaded(StandInAd banner) => Overlay.BannerChanged();
}
