namespace Duskride.Runtime;

/// <summary>A screen-width banner; it shows itself once loaded.</summary>
public interface IBannerAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Hide();
    void Destroy();
}
