/*
 * Checks the loading bar and the loads started by LoadingProgress and RewardScene. The constructor
 * writes a small End scene with both components and a Ride scene to load, then starts End and
 * steps one frame. The test framework creates a new instance for each test, so each gets its own
 * host and Dispose ends it.
 */
using Duskride.Game.Menus;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Menus;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LoadingScreenTests()
    {
        // The position in this list is the scene index: End is 0 and Ride is 1.
        _host.WriteContent("build.json", """{ "scenes": ["End", "Ride"] }""");
        _host.WriteContent("scenes/Ride.json", """{ "objects": [ { "name": "Road" } ] }""");
        // Reward starts inactive so that no load begins before a test enables it. Its own index is
        // 0 and the picker's is 1, which makes the effect of SelectStage visible.
        _host.WriteContent("scenes/End.json", """
        { "objects": [
          { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Loading", "active": false, "children": [ { "name": "Bar", "components": [ { "type": "Slider", "progressBar": true } ] } ] },
            { "name": "Reward", "active": false, "components": [ { "type": "RewardScene", "loadingScreenObj": "@UI/Loading", "slider": "@UI/Loading/Bar", "sceneIndexToload": 0 } ] },
            { "name": "Pick", "components": [ { "type": "SelectReward", "rewardScene": "@UI/Reward", "rewardSceneIndex": 1 } ] },
            { "name": "Progress", "components": [ { "type": "LoadingProgress", "loadingScreenObj": "@UI/Loading", "slider": "@UI/Loading/Bar", "sceneIndexToload": 1 } ] }
          ] } ] }
        """);
        _host.Engine.Start("End");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bar_is_half_full_at_045_and_full_at_09_and_the_done_frame_leaves_it()
    {
        var progress = _host.Find<LoadingProgress>()!;
        progress.LoadScreen();
        Assert.True(_host.FindObject("UI/Loading")!.ActiveSelf);
        var seen = new List<(float reported, float bar)>();
        while (!progress.async!.isDone)
        {
            _host.Step();
            // The frame that completes the load is left out, since the bar is not updated to match
            // the progress in it.
            if (!progress.async.isDone)
                seen.Add((progress.async.progress, progress.progressBar));
        }
        // The bar is set in the routine pass, from the progress reported in that frame.
        foreach (var (reported, bar) in seen)
            Assert.Equal(Mathf.Clamp01(reported / 0.9f), bar, 4);
        Assert.Contains(seen, s => MathF.Abs(s.reported - 0.45f) < 0.02f && MathF.Abs(s.bar - 0.5f) < 0.03f);
        // Reported progress of 0.9 already fills the bar, as 0.9 / 0.9 = 1.
        Assert.Equal(1f, seen[^1].bar);
    }

    [Fact]
    public void A_reward_scene_loads_the_stage_selected_when_it_is_enabled_and_each_enable_starts_a_load()
    {
        // Comparing joined text shows the messages themselves if a reference in the scene text
        // fails to resolve.
        Assert.Equal("", string.Join("\n", _host.Diagnostics));
        _host.Find<SelectReward>()!.SelectStage();
        var reward = _host.Find<SelectReward>()!.rewardScene!;
        Assert.Equal(1, reward.sceneIndexToload);
        // Activating the object enables the component, which starts the first load; switching the
        // component off and on starts a second and replaces the stored one.
        reward.sceneObject.SetActive(true);
        var first = reward.async;
        reward.enabled = false;
        reward.enabled = true;
        Assert.NotNull(first);
        Assert.NotSame(first, reward.async);
        _host.StepSeconds(0.8f);
        Assert.Equal("Ride", _host.Engine.Scenes.activeSceneName);
    }
}
