/*
 * Plays the Title scene by stepping time and clicking objects by path, then reads back widget
 * state, log lines, the ad banner and the active scene. Title() gives each test a freshly loaded
 * host, which the test disposes. Reaching the menu takes a fixed order: one step, a click on the
 * start prompt, and over half a second of stepping, because the menu buttons are disabled until
 * then. The settings test also reads values through static members such as ShadowMode.shadowValue
 * and loads the scene a second time to see them applied. Each test ends by requiring that the host
 * recorded no problems.
 */
using Duskride.Game.Menus;
using Duskride.Game.Settings;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The title scene as the game ships it: the bike's arrival, the start prompt, the menu and the settings panel.</summary>
public sealed class TitleSceneTests
{
    /// <summary>
    /// Object names, not labels: the menu test joins each one to "UI/Menu/" to find its button, so
    /// an entry has to match the scene.
    /// </summary>
    private static readonly string[] MenuButtons =
        ["SunRide", "MoonRide", "SongRide", "BeatMode", "BeatDemo", "Leaderboards", "Achievements", "Settings", "About", "Quit"];

    /// <summary>
    /// Loads but takes no step, so the caller decides when the first frame runs. The caller also
    /// owns the host and must dispose it.
    /// </summary>
    private static SceneHost Title()
    {
        var scenes = new SceneHost();
        scenes.Load("Title");
        return scenes;
    }

    [Fact]
    public void The_title_builds_clean_and_reveals_its_name_when_the_bike_arrives()
    {
        using var scenes = Title();
        var logo = scenes.Widget<Animator>("UI/Logo");
        scenes.Host.StepSeconds(1f);
        Assert.False(logo.GetBool("Title"));
        Assert.Equal(0f, scenes.Widget<Text>("UI/Logo").color.a);

        // Together with the second above this makes 2.5 s, so the arrival has to fall after 1 s
        // and no later than 2.5 s.
        scenes.Host.StepSeconds(1.5f);
        scenes.SettleGamesServices();
        Assert.True(logo.GetBool("Title"));
        Assert.Equal(1f, scenes.Widget<Text>("UI/Logo").color.a);
        Assert.Contains("Sign in success", scenes.Host.LogLines);
        Assert.NotNull(scenes.Ads.VisibleBanner);
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void The_menu_works_only_from_half_a_second_after_the_prompt()
    {
        using var scenes = Title();
        scenes.Host.Step();
        var buttons = MenuButtons.Select(n => scenes.Widget<Button>("UI/Menu/" + n)).ToList();
        Assert.All(buttons, b => Assert.False(b.enabled));
        // The same click requests a quit at the end of this test, so its having no effect here is
        // down to the disabled button.
        scenes.Click("UI/Menu/Quit");
        Assert.False(scenes.Host.Device.QuitRequested);

        scenes.Click("UI/StartPrompt");
        Assert.False(scenes.Host.FindObject("UI/StartPrompt")!.ActiveSelf);
        Assert.True(scenes.Host.FindObject("UI/MenuCard")!.ActiveSelf);
        // 0.45 s and then 0.1 s more put the two checks at 0.45 s and 0.55 s, on either side of
        // the half-second limit.
        scenes.Host.StepSeconds(0.45f);
        Assert.All(buttons, b => Assert.False(b.enabled));

        scenes.Host.StepSeconds(0.1f);
        Assert.All(buttons, b => Assert.True(b.enabled));
        Assert.False(scenes.Widget<InsertCoin>("Start").enabled);
        Assert.False(scenes.Widget<AudioPlayer>("Start").enabled);

        Assert.NotNull(scenes.Ads.VisibleBanner);
        scenes.Click("UI/Menu/About");
        Assert.True(scenes.Host.FindObject("About")!.ActiveSelf);
        Assert.Null(scenes.Ads.VisibleBanner);
        scenes.Click("About/Close");
        scenes.Click("UI/Menu/Quit");
        Assert.True(scenes.Host.Device.QuitRequested);
        Assert.Empty(scenes.Problems);
    }

    [Theory]
    [InlineData("SunRide", "RideSun")]
    [InlineData("MoonRide", "RideMoon")]
    [InlineData("SongRide", "RideSong")]
    [InlineData("BeatMode", "SongPick")]
    [InlineData("BeatDemo", "BeatDetect")]
    public void Each_mode_button_loads_its_scene_behind_the_loading_screen(string button, string scene)
    {
        using var scenes = Title();
        scenes.Host.Step();
        scenes.Click("UI/StartPrompt");
        // Passes the half-second wait; a click on a mode button before that would do nothing.
        scenes.Host.StepSeconds(0.6f);

        scenes.Click("UI/Menu/" + button);
        Assert.True(scenes.Host.FindObject("Loading")!.ActiveSelf);
        Assert.Null(scenes.Ads.VisibleBanner);
        var bar = scenes.Widget<Slider>("Loading/Bar");
        // At 0.3 s the bar must be part way with Title still active, and at 0.8 s the new scene
        // must be in. A change to the loading time has to stay between those two moments.
        scenes.Host.StepSeconds(0.3f);
        Assert.InRange(bar.value, 0.3f, 0.7f);
        Assert.Equal("Title", scenes.Scenes.activeSceneName);

        scenes.Host.StepSeconds(0.5f);
        Assert.Equal(scene, scenes.Scenes.activeSceneName);
        Assert.Equal(scenes.Scenes.IndexOf(scene), scenes.Scenes.activeSceneIndex);
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void The_settings_panel_changes_the_stored_settings_and_the_scene_at_once()
    {
        using var scenes = Title();
        scenes.Host.Step();
        scenes.Click("UI/StartPrompt");
        scenes.Host.StepSeconds(0.6f);
        scenes.Click("UI/Menu/Settings");
        scenes.Host.Step();
        var sun = scenes.Widget<Light>("Sun");
        // Shadows start off and post-processing on, the opposite of what the toggles set below, so
        // the later asserts can only pass if the toggles worked.
        Assert.Equal(ShadowType.None, sun.shadows);
        Assert.True(scenes.Widget<PostProcessLayer>("MainCamera").enabled);

        scenes.Widget<Toggle>("Settings/Shadows").isOn = true;
        scenes.Widget<Toggle>("Settings/PostProcessing").isOn = false;
        scenes.Widget<Toggle>("Settings/ReducedAnimation").isOn = true;
        scenes.Widget<Toggle>("Settings/Vibration").isOn = false;
        scenes.Widget<Slider>("Settings/RenderScale").value = 0.75f;

        Assert.True(ShadowMode.shadowValue);
        Assert.Equal(ShadowType.Hard, sun.shadows);
        Assert.False(PostMode.postValue);
        Assert.False(scenes.Widget<PostProcessLayer>("MainCamera").enabled);
        Assert.False(scenes.Widget<PostProcessVolume>("MainCamera").enabled);
        Assert.True(NoAnimation.lowDevice);
        Assert.Contains("lowDevice True", scenes.Host.LogLines);
        Assert.False(VibrationOption.vibrationValue);
        Assert.Equal(0.75f, GraphicQuality.qualityValue);
        Assert.Equal(1f, scenes.Engine.Render.activePipeline!.renderScale); // from the next scene on

        scenes.Click("Settings/Done");
        Assert.False(scenes.Host.FindObject("Settings")!.ActiveSelf);

        // The next visit of the title starts with the stored values and the bike standing still.
        scenes.Load("Title");
        scenes.Host.Step();
        Assert.Equal(ShadowType.Hard, scenes.Widget<Light>("Sun").shadows);
        Assert.False(scenes.Widget<PostProcessLayer>("MainCamera").enabled);
        Assert.False(scenes.Widget<Animator>("Bike/Model").enabled);
        // The same property still read 1 after the slider moved; loading the scene is what applies
        // the stored 0.75.
        Assert.Equal(0.75f, scenes.Engine.Render.activePipeline!.renderScale);
        Assert.Empty(scenes.Problems);
    }
}
