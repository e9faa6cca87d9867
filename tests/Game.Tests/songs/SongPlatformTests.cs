/*
 * Runs PlaySong against FileBrowserPanel and AudioFileImporter with actual files in a temporary
 * folder. The scene is loaded from JSON text, a pick on the panel starts an import, and the test
 * steps the host until the importer reports an error or PlaySong sees the song. A refused file
 * must leave the scene able to take another pick.
 */
using Duskride.Game.Songs;
using Duskride.Platform.AudioImport;
using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

/// <summary>The song components with the real panel and importer, as the beat scene file places them.</summary>
public sealed class SongPlatformTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so each one gets its own folder,
    /// and Dispose removes it with its files.
    /// </summary>
    private readonly string _music = Directory.CreateTempSubdirectory("duskride-songs-").FullName;

    public void Dispose() => Directory.Delete(_music, recursive: true);

    private HeadlessHost BeatPlay()
    {
        var host = new HeadlessHost(componentAssemblies: [typeof(PlaySong).Assembly, typeof(FileBrowserPanel).Assembly, typeof(SongPlatformTests).Assembly]);
        // The path goes in through Replace, so the JSON braces need no escaping as they would in
        // an interpolated string. Spawner and Rider start inactive, which lets the test see
        // whether they are woken.
        var scene = """
        { "objects": [
          { "name": "Browser", "components": [ { "type": "FileBrowserPanel", "startFolder": "MUSIC", "demoSong": "" } ] },
          { "name": "Importer", "components": [ { "type": "AudioFileImporter", "panel": "@Browser", "shortestSong": 0 } ] },
          { "name": "Song", "components": [ { "type": "AudioPlayer" },
            { "type": "PlaySong", "mySong": "@Song", "browser": "@Browser", "importer": "@Importer", "levelName": "BeatEnd",
              "loudnessGameObject": "@Spawner", "playerObject": "@Rider" } ] },
          { "name": "Spawner", "active": false, "components": [ { "type": "AudioPlayer" },
            { "type": "Loudness", "audioSource": "@Spawner", "importer": "@Importer" } ] },
          { "name": "Rider", "active": false } ] }
        """.Replace("MUSIC", _music, StringComparison.Ordinal);
        host.LoadSceneText(scene, "BeatPlay");
        host.Step();
        return host;
    }

    [Fact]
    public void A_file_that_is_not_a_song_leaves_the_scene_waiting_with_the_reason_shown_and_a_good_pick_then_starts_it()
    {
        File.WriteAllText(Path.Combine(_music, "notes.wav"), "these are words, not sound");
        var song = Path.Combine(_music, "song.wav");
        TestWav.Write(song, 1, 8000, [256, 512, 768, 1024]);
        using var host = BeatPlay();
        var panel = host.Find<FileBrowserPanel>()!;
        var importer = host.Find<AudioFileImporter>()!;
        var play = host.Find<PlaySong>()!;

        panel.Pick(Path.Combine(_music, "notes.wav"));
        host.StepUntil(() => importer.error is not null, "the import's refusal");
        // Ten more frames after the refusal show that the scene does not start late.
        host.Step(10);
        Assert.Equal("notes.wav: not an audio file", panel.MessageLine);
        Assert.False(play.checkImport);
        Assert.True(panel.sceneObject.ActiveSelf);
        Assert.False(host.FindObject("Spawner")!.ActiveSelf);

        panel.Pick(song);
        host.StepUntil(() => play.checkImport, "the import");
        Assert.False(panel.sceneObject.ActiveSelf);
        Assert.True(host.FindObject("Spawner")!.ActiveSelf);
        // The file holds four samples at 8000 a second, so the song lasts 4 / 8000 = 0.0005 s;
        // with shortestSong 0 even that is accepted.
        Assert.Equal(4, host.FindObject("Song")!.GetComponent<AudioPlayer>()!.clip!.samples);
        Assert.Equal(4f / 8000f, play.songLength);
    }
}
