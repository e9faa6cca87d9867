/*
 * Puts the ad network service behind one live manager that other components reach through the
 * static instance. Creation copies the ad ids and claims the instance; start then initialises the
 * network and loads the interstitial and the rewarded video ahead of use, while a banner waits for
 * an explicit request. The show methods play only what has finished loading, and the network
 * answers through the event handlers. Those handlers activate the reward object and, through
 * gotReward, decide whether closing a rewarded video loads another.
 */
using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>
/// The one way the game shows ads. It initialises the ad network, holds one banner, one interstitial and one
/// rewarded video at a time, logs every ad event, and hands a reward over by activating <see cref="rewardObject"/>.
/// </summary>
public sealed class AdManagement : Component
{
    /// <summary>
    /// Not cleared here when the manager dies, so callers check that it is alive or set before
    /// using it.
    /// </summary>
    [AppStatic] public static AdManagement? instance;

    public string appId = "";
    public string bannerId = "";
    public string fullScreenId = "";
    public string videoRewardId = "";
    public IBannerAd? bannerView;
    public IInterstitialAd? fullScreenAd;
    public IRewardedAd? videoRewardAd;
    public SceneObject? rewardObject;
    /// <summary>
    /// Becomes true only when a reward reaches a live rewardObject, and this class never sets it
    /// back. While it is false, closing a rewarded video requests the next one.
    /// </summary>
    public bool gotReward;

    /// <summary>
    /// Looked up on every use; null means no network is registered, and the request methods then
    /// return without touching the ad they hold.
    /// </summary>
    private IAdNetwork? Network => Engine.Services.Get<IAdNetwork>();

    protected override void OnCreate()
    {
        // The ids are the game's own build settings; a scene cannot change them.
        var settings = Engine.BuildSettings;
        appId = settings["ads.appId"];
        bannerId = settings["ads.bannerId"];
        fullScreenId = settings["ads.interstitialId"];
        videoRewardId = settings["ads.rewardedId"];

        // The first live manager wins, and a later one removes only its own component, leaving its
        // scene object in place. Testing for alive rather than null lets a new manager take over
        // from one that was destroyed with its scene.
        if (Alive(instance))
        {
            World.DestroyComponent(this);
            return;
        }
        instance = this;
    }

    protected override void OnStart()
    {
        var network = Network;
        if (network is null)
        {
            Log.DiagnosticOnce("ads:none", $"{sceneObject.Path}: no ad network is set up; ads are skipped.");
            return;
        }
        // Initialisation precedes the first requests. Both ads are loaded this early because the
        // show methods do not wait: an ad that is not ready is skipped with a log line.
        network.Initialize(appId);
        RequestFullScreenAd();
        RequestVideoRewardAd();
    }

    public void RequestBanner()
    {
        if (Network is not { } network)
            return;
        // The old banner is released before its handle is overwritten, since afterwards nothing
        // here could reach it to hide or destroy it.
        bannerView?.Destroy();
        bannerView = network.CreateBanner(bannerId, AdPosition.Bottom);
        // Handlers are attached before LoadAd so that an event raised during loading is not
        // missed; the other two requests keep the same order.
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(AdRequest.Default());
    }

    public void HideBanner() => bannerView?.Hide();

    /// <summary>Releases the banner but keeps the handle; the next request destroys it again before making a new one.</summary>
    public void DestroyBanner() => bannerView?.Destroy();

    public void RequestFullScreenAd()
    {
        if (Network is not { } network)
            return;
        fullScreenAd?.Destroy();
        fullScreenAd = network.CreateInterstitial(fullScreenId);
        fullScreenAd.OnAdLoaded += HandleInterstitialLoaded;
        fullScreenAd.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        fullScreenAd.OnAdOpening += HandleInterstitialOpened;
        fullScreenAd.OnAdClosed += HandleInterstitialClosed;
        fullScreenAd.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        fullScreenAd.LoadAd(AdRequest.Default());
    }

    public void ShowFullScreenAd()
    {
        // The null test covers a call before any request or without a network, and IsLoaded covers
        // an ad that is still loading or failed to load. Neither case queues the ad for later.
        if (fullScreenAd is not null && fullScreenAd.IsLoaded())
            fullScreenAd.Show();
        else
            Log.Info("Full screen ad not loaded");
    }

    /// <summary>An earlier rewarded ad is replaced, not destroyed.</summary>
    public void RequestVideoRewardAd()
    {
        if (Network is not { } network)
            return;
        videoRewardAd = network.CreateRewarded(videoRewardId);
        videoRewardAd.OnAdLoaded += HandleRewardedAdLoaded;
        videoRewardAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        videoRewardAd.OnAdOpening += HandleRewardedAdOpening;
        videoRewardAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        videoRewardAd.OnUserEarnedReward += HandleUserEarnedReward;
        videoRewardAd.OnAdClosed += HandleRewardedAdClosed;
        videoRewardAd.LoadAd(AdRequest.Default());
    }

    public void ShowVideoRewardAd()
    {
        if (videoRewardAd is not null && videoRewardAd.IsLoaded())
            videoRewardAd.Show();
        else
            Log.Info("Video reward Ad not loaded");
    }

    // ---- banner events ----
    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ---- interstitial events ----
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    /// <summary>
    /// Closing the interstitial activates the reward object too, but leaves gotReward alone, so it
    /// does not stop the rewarded video from being requested again.
    /// </summary>
    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        // After the manager's scene is gone its reward object is gone too, and nothing is activated.
        if (Alive(rewardObject))
            rewardObject.SetActive(true);
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // ---- rewarded video events ----
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(object? sender, AdFailedEventArgs args) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardedAdClosed event received");
        // A video closed before its reward was earned is replaced, so the offer can be made again.
        // IsAlive keeps a late event from loading an ad for a destroyed manager.
        if (!gotReward && IsAlive)
            RequestVideoRewardAd();
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + Format.Double(args.Amount) + " " + args.Type);
        // Flag and activation go together: without a live reward object the event is only logged,
        // gotReward keeps its value, and if that is false the close handler requests another
        // video.
        if (Alive(rewardObject))
        {
            gotReward = true;
            rewardObject.SetActive(true);
        }
    }
}
