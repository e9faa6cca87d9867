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
        using var host = GameContent.Start(scene, h => PassSongToScene.passSong = h.Engine.Content.LoadClip(DemoSong));
        host.StepSeconds(3f);
        Assert.Equal(scene, host.Engine.Scenes.activeSceneName);
        Assert.Empty(host.Diagnostics);
    }
}
