using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

public sealed class BeatScenesTests
{
    private const string DemoSong = "audio/demo_song.wav";

    [Theory]
    [InlineData("SongPick")]
    [InlineData("BeatLoudness")]
    [InlineData("BeatPlay")]
    [InlineData("BeatDetect")]
    public void The_scene_builds_from_its_file_and_runs_without_a_complaint(string scene)
    {
        // BeatLoudness plays the song carried in from SongPick; its Play button is off until there is one.
        using var host = new SceneHost();
        PassSongToScene.passSong = host.Engine.Content.LoadClip(DemoSong);
        host.Load(scene);
        host.Host.StepSeconds(3f);
        Assert.Equal(scene, host.Scenes.activeSceneName);
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void Esc_pauses_the_beat_mode_with_its_song_and_resume_brings_both_back_and_the_pause_button_a_second_later()
    {
        using var host = new SceneHost();
        host.Load("BeatDetect");
        host.Host.StepSeconds(3f);
        var heard = host.Widget<AudioPlayer>("Heard");
        var analysed = host.Widget<AudioPlayer>("Analysed");
        var menu = host.Host.FindObject("PauseMenu/Panel")!;

        host.Host.Raw.pausePressed = true;
        host.Host.Step();
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(menu.ActiveSelf);
        Assert.False(heard.isPlaying || analysed.isPlaying);
        var at = heard.time;
        host.Host.StepSeconds(2f);
        Assert.Equal(at, heard.time);

        // The menu opens the shared settings panel over it, with this scene's light and camera.
        host.Click("PauseMenu/Panel/Card/Settings");
        Assert.True(host.Host.FindObject("SettingsPanel")!.ActiveSelf);

        // Esc again finds no pause button to press: the menu's Resume is the way back.
        host.Host.Raw.pausePressed = true;
        host.Host.Step();
        Assert.Equal(0f, host.Engine.Time.TimeScale);

        host.Click("PauseMenu/Panel/Card/Resume");
        host.Host.Step();
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(menu.ActiveSelf);
        Assert.True(heard.isPlaying && analysed.isPlaying);
        Assert.False(host.Host.FindObject("HUD/PauseSlot/PauseButton")!.ActiveInHierarchy);
        host.Host.StepSeconds(1.1f);
        Assert.True(host.Host.FindObject("HUD/PauseSlot/PauseButton")!.ActiveInHierarchy);
        Assert.Empty(host.Problems);
    }
}
