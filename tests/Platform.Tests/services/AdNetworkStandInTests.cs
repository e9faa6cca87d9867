using Duskride.Platform.Ads;
using Duskride.Runtime;

namespace Duskride.Platform.Tests.Services;

public sealed class AdNetworkStandInTests
{
    /// <summary>
    /// A load settles between 0.3 and 1.5 s, so 0.25 s is too early for an answer and 2 s is past
    /// the latest one. The fixed seed keeps runs alike.
    /// </summary>
    private static AdNetworkStandIn Network(double fill = 1) =>
        new(new AdNetworkOptions { FillRate = fill, MinLoadSeconds = 0.3, MaxLoadSeconds = 1.5, VideoSeconds = 5, Seed = 3 });

    /// <summary>
    /// Advances in steps of 0.05 s, as frames would; 0.25 s makes five ticks. Rounding in the
    /// running sum can add a tick, so keep limits clear of the exact boundary.
    /// </summary>
    private static void Run(AdNetworkStandIn network, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.05)
            network.Tick(0.05f);
    }

    [Fact]
    public void An_ad_loads_after_its_delay_and_is_loaded_only_until_shown()
    {
        var network = Network();
        var ad = network.CreateInterstitial("unit");
        var loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.LoadAd(AdRequest.Default());
        Run(network, 0.25);
        Assert.False(ad.IsLoaded());
        // 0.25 + 1.3 = 1.55 s, just past the longest delay of 1.5 s.
        Run(network, 1.3);
        Assert.True(ad.IsLoaded());
        Assert.Equal(1, loaded);
        ad.Show();
        // Showing uses up the load, so another show would need a new LoadAd.
        Assert.False(ad.IsLoaded());
        Assert.True(network.Overlay.Modal);
    }

    [Fact]
    public void Without_fill_the_load_fails_with_a_message()
    {
        var network = Network(fill: 0);
        var ad = network.CreateRewarded("unit");
        string? message = null;
        ad.OnAdFailedToLoad += (_, e) => message = e.Message;
        ad.LoadAd(AdRequest.Default());
        Run(network, 2);
        Assert.Equal("No fill", message);
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData("reward", new[] { "opening", "reward ride 1", "closed" })]
    [InlineData("close", new[] { "opening", "closed" })]
    public void A_rewarded_video_raises_opening_reward_closed_in_order(string answer, string[] expected)
    {
        var network = Network();
        var ad = network.CreateRewarded("unit");
        var events = new List<string>();
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnUserEarnedReward += (_, r) => events.Add($"reward {r.Type} {r.Amount}");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(AdRequest.Default());
        Run(network, 2);
        ad.Show();
        // "reward" pays out and closes in one answer, while "close" ends the video without paying.
        Assert.True(network.Overlay.Answer(answer));
        Assert.Equal(expected, events);
        Assert.False(network.Overlay.Modal);
    }

    [Fact]
    public void Watching_the_video_to_its_end_pays_out_once_before_the_close()
    {
        var network = Network();
        var ad = network.CreateRewarded("unit");
        var rewards = 0;
        ad.OnUserEarnedReward += (_, _) => rewards++;
        ad.LoadAd(AdRequest.Default());
        Run(network, 2);
        ad.Show();
        // The video lasts 5 s: 4.9 s is still short of the payout, and the next 0.3 s carries it
        // past the end.
        Run(network, 4.9);
        Assert.Equal(0, rewards);
        Run(network, 0.3);
        Assert.Equal(1, rewards);
        // The reward was already paid at the end of the video, so closing must not pay it again.
        network.Overlay.Close();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_loaded_banner_shows_until_hidden()
    {
        var network = Network();
        var banner = network.CreateBanner("unit", AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default());
        Run(network, 2);
        Assert.Same(banner, network.VisibleBanner);
        Assert.True(network.Overlay.IsOpen);
        // A banner opens the overlay without making it modal, unlike a shown interstitial.
        Assert.False(network.Overlay.Modal);
        banner.Hide();
        Run(network, 0.1);
        Assert.Null(network.VisibleBanner);
        Assert.False(network.Overlay.IsOpen);
    }

    [Fact]
    public void A_finished_scene_lets_go_of_its_ads_but_an_interstitial_on_show_closes_as_usual()
    {
        var network = Network();
        var banner = network.CreateBanner("banner", AdPosition.Bottom);
        var interstitial = network.CreateInterstitial("interstitial");
        var loading = network.CreateRewarded("rewarded");
        var events = new List<string>();
        interstitial.OnAdClosed += (_, _) => events.Add("interstitial closed");
        loading.OnAdLoaded += (_, _) => events.Add("rewarded loaded");
        banner.LoadAd(AdRequest.Default());
        interstitial.LoadAd(AdRequest.Default());
        Run(network, 2);
        interstitial.Show();
        // Starts only now, so this load is still pending when the scene's ads are released and its
        // loaded event must never arrive.
        loading.LoadAd(AdRequest.Default());

        // Drops the banner and the pending video but keeps the interstitial on show, whose owner
        // still waits for OnAdClosed.
        network.ReleaseSceneAds();
        Run(network, 2);
        Assert.Equal([interstitial], network.Ads);
        Assert.Null(network.VisibleBanner);
        Assert.Empty(events);

        network.Overlay.Close();
        Run(network, 0.1);
        Assert.Equal(["interstitial closed"], events);
        // Once closed, the interstitial leaves the list as well.
        Assert.Empty(network.Ads);
    }

    [Fact]
    public void After_an_interstitial_shows_the_next_get_no_fill_for_three_minutes_of_play_and_videos_are_not_capped()
    {
        var network = Network();
        // Loads one ad and returns "loaded", the failure message, or "loading" if neither event
        // came. When the first argument yields null the rewarded ad is used, so it must then be
        // given. Each call takes 2 s of play, which the times below count on.
        string Load(Func<AdNetworkStandIn, IInterstitialAd?> interstitial, IRewardedAd? rewarded = null)
        {
            var result = "loading";
            if (interstitial(network) is { } ad)
            {
                ad.OnAdLoaded += (_, _) => result = "loaded";
                ad.OnAdFailedToLoad += (_, e) => result = e.Message;
                ad.LoadAd(AdRequest.Default());
            }
            else
            {
                rewarded!.OnAdLoaded += (_, _) => result = "loaded";
                rewarded.OnAdFailedToLoad += (_, e) => result = e.Message;
                rewarded.LoadAd(AdRequest.Default());
            }
            Run(network, 2);
            return result;
        }

        var shown = network.CreateInterstitial("unit");
        Assert.Equal("loaded", Load(_ => shown));
        shown.Show(); // at 2 s of play
        network.Overlay.Close();

        Assert.Equal("No fill", Load(n => n.CreateInterstitial("unit")));
        Assert.Equal("loaded", Load(_ => null, network.CreateRewarded("unit")));
        Run(network, 170); // this load ends by 178 s: still inside the cap from the show at 2 s
        Assert.Equal("No fill", Load(n => n.CreateInterstitial("unit")));
        // The cap of 180 s from the show at 2 s ends at 182 s.
        Run(network, 4.5); // this one starts at 182.5 s
        Assert.Equal("loaded", Load(n => n.CreateInterstitial("unit")));
    }
}
