namespace Duskride.Runtime;

/// <summary>The mobile advertising SDK. Every event is raised on the frame-loop thread.</summary>
public interface IAdNetwork
{
    void Initialize(string appId);

    /// <summary>A banner of the screen's width at the given edge.</summary>
    IBannerAd CreateBanner(string unitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}
