/*
 * Checks the ways MenuScripts changes scenes: by name, by delayed restart and in the background.
 * The constructor writes two scenes, starts First and steps one frame, so the menu is ready when a
 * test calls it. The calls only request a change, and stepping the host carries it out.
 */
using Duskride.Game.Menus;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Menus;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneLoadingTests()
    {
        _host.WriteContent("build.json", """{ "scenes": ["First", "Second"] }""");
        _host.WriteContent("scenes/First.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "MenuScripts", "levelName": "Second", "loadDelay": 1 } ] } ] }""");
        _host.WriteContent("scenes/Second.json", """{ "objects": [ { "name": "Other" } ] }""");
        _host.Engine.Start("First");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use because a reload replaces the component. Second has no menu, so this
    /// finds nothing once that scene is active.
    /// </summary>
    private MenuScripts Menu => _host.Find<MenuScripts>()!;

    [Fact]
    public void Loading_by_name_happens_at_the_end_of_the_frame()
    {
        Menu.ExecuteLoadLevel();
        // The old scene is still active right after the call; the switch waits for the next step.
        Assert.Equal("First", _host.Engine.Scenes.activeSceneName);
        _host.Step();
        Assert.Equal("Second", _host.Engine.Scenes.activeSceneName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void A_name_no_scene_bears_is_reported_and_the_scene_stays(string name)
    {
        Menu.levelName = name;
        Menu.ExecuteLoadLevel();
        _host.Step(2);
        Assert.Equal("First", _host.Engine.Scenes.activeSceneName);
        // An empty name and an unknown one get different messages, and the unknown name is quoted
        // in its message.
        Assert.Contains(_host.Diagnostics, d => d.Contains(name.Length == 0 ? "empty name" : "'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Restart_while_paused_reloads_after_the_delay_with_the_time_scale_back_at_one()
    {
        _host.Engine.Time.TimeScale = 0f;
        // A reload of First ends in a scene of the same name, so only the death of the old object
        // proves that it happened.
        var before = _host.FindObject("Menu");
        Menu.RestartLevel();
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        // The delay is 1 s: at 0.9 s the old menu still lives, and at 1.1 s it is gone.
        _host.StepSeconds(0.9f);
        Assert.True(before!.IsAlive);
        _host.StepSeconds(0.2f);
        Assert.False(before.IsAlive);
        Assert.Equal("First", _host.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void Two_restarts_within_the_delay_ask_for_two_reloads()
    {
        Menu.RestartLevel();
        _host.StepSeconds(0.5f);
        Menu.RestartLevel();
        Assert.Equal(2, _host.World.PendingDelayedCalls);
        var before = _host.FindObject("Menu");
        // This reaches 1.05 s, past the first request's due time of 1 s but before the second's at
        // 1.5 s.
        _host.StepSeconds(0.55f);
        // The first reload replaces the scene, and the second request dies with the component that made it.
        Assert.False(before!.IsAlive);
        Assert.Equal(0, _host.World.PendingDelayedCalls);
    }

    [Fact]
    public void A_background_load_finishes_after_reporting_progress()
    {
        Menu.sceneIndexAsync = 1;
        Menu.LoadSceneAsync();
        // Kept in a local because the menu disappears with its scene, while the load must still be
        // read afterwards.
        var load = Menu.async!;
        Assert.False(load.isDone);
        _host.StepSeconds(0.3f);
        Assert.InRange(load.progress, 0.4f, 0.9f);
        _host.StepSeconds(0.4f);
        Assert.True(load.isDone);
        Assert.Equal("Second", _host.Engine.Scenes.activeSceneName);
    }
}
