/*
 * Checks the ad manager against a fake network whose ads load, fail, open, reward or close only
 * when a test says so. The constructor writes the ad ids and registers the network, and AddManager
 * then adds a manager and steps once so that it starts. Tests fetch the latest ad of a kind with
 * Last, fire its events and compare log lines, network calls and the reward object. The manager is
 * also reached through the static AdManagement.instance, which outlives a single test's fields, so
 * Dispose ends the host after each test.
 */
using Duskride.Game.Services;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Services;

public sealed class AdManagementTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeAdNetwork _network = new();

    public AdManagementTests()
    {
        _host.WriteContent("build-settings.json", """{ "ads.appId": "app", "ads.bannerId": "banner", "ads.interstitialId": "full", "ads.rewardedId": "video" }""");
        // Must come before a manager is added, because its start already calls the network.
        _host.Engine.Services.Set<IAdNetwork>(_network);
    }

    public void Dispose() => _host.Dispose();

    private (AdManagement manager, SceneObject reward) AddManager()
    {
        var reward = _host.Add("RewardPanel");
        // Begins inactive, so that an active panel later can only come from the manager handing
        // over a reward.
        reward.SetActive(false);
        var manager = new AdManagement { rewardObject = reward };
        _host.Add("Ads", manager);
        _host.Step();
        return (manager, reward);
    }

    [Fact]
    public void Start_initialises_with_the_build_ids_and_requests_an_interstitial_and_a_video()
    {
        var (manager, _) = AddManager();
        Assert.Same(manager, AdManagement.instance);
        // The whole call list is compared in order: initialisation comes first, each ad is created
        // before it is loaded, and no banner is requested by itself.
        Assert.Equal(["init app", "create interstitial full", "load interstitial", "create rewarded video", "load rewarded"], _network.Calls);
    }

    [Fact]
    public void A_second_manager_removes_only_its_own_component()
    {
        var (first, _) = AddManager();
        var second = new AdManagement();
        var obj = _host.Add("MoreAds", second);
        _host.Step();
        Assert.Same(first, AdManagement.instance);
        Assert.True(obj.IsAlive);
        // The object survives and loses only the component, so a duplicate manager may share an
        // object with other things.
        Assert.Null(obj.GetComponent<AdManagement>());
        Assert.Single(_network.Calls, c => c.StartsWith("init", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_in_a_new_scene_takes_over_from_a_destroyed_one()
    {
        var (first, _) = AddManager();
        _host.World.Destroy(first.sceneObject);
        // Lets the destruction take effect before the next manager looks for an existing instance.
        _host.Step();
        var next = new AdManagement();
        _host.Add("NextAds", next);
        // No step comes between adding and this check, so the manager claims the instance as it is
        // added, not when it starts.
        Assert.Same(next, AdManagement.instance);
    }

    [Fact]
    public void Showing_before_the_ads_load_logs_not_loaded_every_time_and_shows_nothing_later()
    {
        var (manager, _) = AddManager();
        manager.ShowFullScreenAd();
        manager.ShowFullScreenAd();
        manager.ShowVideoRewardAd();
        // The ad loads after the refused requests. Shows stays 0 over the next ten frames, since a
        // refused request is not kept for later.
        _network.Last("interstitial").Load();
        _host.Step(10);
        Assert.Equal(["Full screen ad not loaded", "Full screen ad not loaded", "Video reward Ad not loaded", "HandleInterstitialLoaded event received"], _host.LogLines);
        Assert.Equal(0, _network.Last("interstitial").Shows);
    }

    [Fact]
    public void A_reward_earned_once_activates_the_reward_object_and_closing_requests_no_new_video()
    {
        var (manager, reward) = AddManager();
        var video = _network.Last("rewarded");
        video.Load();
        manager.ShowVideoRewardAd();
        video.Open();
        video.Reward("coins", 10);
        video.Close();
        Assert.True(reward.ActiveSelf);
        Assert.True(manager.gotReward);
        // The reward was handed over before the close, so the close asks for no replacement and
        // one rewarded ad is all that was created.
        Assert.Single(_network.Ads, a => a.Kind == "rewarded");
        Assert.Equal(["HandleRewardedAdLoaded event received", "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 10 coins", "HandleRewardedAdClosed event received"], _host.LogLines);
        // The video has been used and none has replaced it, so a further request logs the
        // not-loaded line.
        manager.ShowVideoRewardAd();
        Assert.Equal("Video reward Ad not loaded", _host.LogLines[^1]);
    }

    [Theory]
    [InlineData(2.5, "HandleRewardedAdRewarded event received for 2.5 gems")]
    [InlineData(0.1, "HandleRewardedAdRewarded event received for 0.1 gems")]
    public void The_reward_amount_prints_in_shortest_form(double amount, string line)
    {
        AddManager();
        _network.Last("rewarded").Reward("gems", amount);
        Assert.Equal(line, _host.LogLines[^1]);
    }

    [Fact]
    public void A_video_closed_without_a_reward_requests_another_and_a_late_reward_is_still_handed_over()
    {
        var (manager, reward) = AddManager();
        var video = _network.Last("rewarded");
        video.Load();
        manager.ShowVideoRewardAd();
        video.Close();
        // Closing without a reward creates a second video. It has not loaded, which is why the
        // show request below is refused.
        Assert.Equal(2, _network.Ads.Count(a => a.Kind == "rewarded"));
        manager.ShowVideoRewardAd();
        Assert.Equal("Video reward Ad not loaded", _host.LogLines[^1]);
        // The event comes from the first video, already closed and replaced, and still activates
        // the reward object.
        video.Reward("coins", 10);
        Assert.True(reward.ActiveSelf);
    }

    [Fact]
    public void A_reward_with_no_reward_object_is_lost_and_the_close_asks_for_a_new_video()
    {
        var (manager, _) = AddManager();
        manager.rewardObject = null;
        var video = _network.Last("rewarded");
        video.Reward("coins", 10);
        video.Close();
        // gotReward is set only when there is an object to activate. It stays false here, so the
        // close counts as unrewarded and requests a second video.
        Assert.False(manager.gotReward);
        Assert.Equal(2, _network.Ads.Count(a => a.Kind == "rewarded"));
    }

    [Fact]
    public void Closing_an_interstitial_activates_the_reward_object_unless_its_scene_is_gone()
    {
        var (manager, reward) = AddManager();
        var full = _network.Last("interstitial");
        full.Close();
        Assert.True(reward.ActiveSelf);
        _host.World.Destroy(manager.sceneObject);
        _host.World.Destroy(reward);
        _host.Step();
        // The ad outlives the scene, so its close event arrives with both manager and panel
        // destroyed; it must still log and not fail on them.
        full.Close();
        Assert.Equal("HandleInterstitialClosed event received", _host.LogLines[^1]);
    }

    [Fact]
    public void Failures_are_logged_with_the_network_message()
    {
        AddManager();
        _network.Last("interstitial").Fail("No fill");
        _network.Last("rewarded").Fail("Timeout");
        _network.Last("rewarded").FailShow("Busy");
        Assert.Equal(["HandleInterstitialFailedToLoad event received with message: No fill",
            "HandleRewardedAdFailedToLoad event received with message: Timeout",
            "HandleRewardedAdFailedToShow event received with message: Busy"], _host.LogLines);
    }

    [Fact]
    public void Banner_widgets_request_hide_and_destroy_and_a_second_request_destroys_the_first()
    {
        AddManager();
        _host.Add("Banner", new ShowbannerAd());
        _host.Step();
        var first = _network.Last("banner");
        first.Load();
        first.Open();
        first.Close();
        first.Leave();
        Assert.Equal(["HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received", "HandleAdLeftApplication event received"], _host.LogLines);
        // The widget is in no scene here, so hiding has to work without an owner object or a
        // start.
        new HidebannerAd().HideBannerAd();
        Assert.True(first.Hidden);
        AdManagement.instance!.RequestBanner();
        Assert.True(first.Destroyed);
        var hide = new DestroyBanner();
        _host.Add("Kill", hide);
        hide.DestroyBannerAd();
        // Last now gives the second banner, so this checks that the replacement is destroyed; the
        // first went when the second was requested.
        Assert.True(_network.Last("banner").Destroyed);
    }
}
