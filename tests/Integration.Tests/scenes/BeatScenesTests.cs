using Duskride.Game.Songs;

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
}
