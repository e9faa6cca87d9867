/*
 * Follows a song chosen by the player from the file browser into the beat scene. Picking a file
 * starts an import, and the finished clip goes into the static PassSongToScene.passSong, which
 * outlives the scene. The carrier in the beat scene then puts that clip on the spawner's player. A
 * last test covers PlayLoadedSong, which copies clips between its own player and the stage's.
 */
using Duskride.Game.Beat;
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

public sealed class SongHandOffTests
{
    private const string PickScene = """
    { "objects": [
      { "name": "Browser", "components": [ { "type": "FakePanel" } ] },
      { "name": "Importer", "components": [ { "type": "FakeImporter" } ] },
      { "name": "Song", "components": [ { "type": "AudioPlayer" },
        { "type": "ImportSong", "browser": "@Browser", "importer": "@Importer", "audioSource": "@Song" } ] },
      { "name": "Carrier", "components": [ { "type": "PassSongToScene" } ] } ] }
    """;

    // The beat scene's player holds a placeholder sound, which the hand-off replaces before the first frame.
    private const string BeatScene = """
    { "objects": [
      { "name": "Spawner", "components": [ { "type": "AudioPlayer", "clip": "audio/placeholder.wav" },
        { "type": "Loudness", "audioSource": "@Spawner" } ] },
      { "name": "Carrier", "components": [ { "type": "PassSongToScene", "loudnessObj": "@Spawner" } ] } ] }
    """;

    /// <summary>
    /// The beat scene names a placeholder sound, so a short silent file is written at that path
    /// before any scene is loaded.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        var wav = Path.Combine(host.ContentRoot, "audio", "placeholder.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        TestWav.Write(wav, 1, 44100, new short[4]);
        return host;
    }

    [Fact]
    public void The_song_picked_last_is_carried_into_the_beat_scene_and_put_on_the_spawners_player()
    {
        using var host = Host();
        host.LoadSceneText(PickScene, "SongPick");
        host.Step();
        var importer = host.Find<FakeImporter>()!;
        var first = new AudioClip("first", new float[100], 1, 1000);
        var second = new AudioClip("second", new float[100], 1, 1000);
        // Makes the import finish inside Pick, so one step is enough for the song to be passed on.
        importer.finishAtOnce = first;
        host.Find<FakePanel>()!.Pick("/music/a.ogg");
        host.Step();
        Assert.Same(first, PassSongToScene.passSong);
        importer.finishAtOnce = second;
        host.Find<FakePanel>()!.Pick("/music/b.ogg");
        host.Step();

        host.LoadSceneText(BeatScene, "BeatLoudness");
        host.Step();

        Assert.Same(second, PassSongToScene.passSong);
        Assert.Same(second, host.Find<Loudness>()!.audioSource!.clip);
        // The replaced song is destroyed, so nothing may go on using it after a second pick, while
        // the second song lives through the scene change.
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_beat_scene_entered_before_any_pick_leaves_the_spawner_without_a_song_and_it_spawns_nothing()
    {
        using var host = Host();
        host.LoadSceneText(BeatScene, "BeatLoudness");
        host.Step(10);

        Assert.Null(PassSongToScene.passSong);
        // With nothing picked the player ends up empty; it does not keep the placeholder, which
        // would otherwise be played as if it were the chosen song.
        Assert.Null(host.Find<Loudness>()!.audioSource!.clip);
        // An empty player is reported as a diagnostic and must not stop the scene during the ten
        // frames.
        Assert.Contains(host.Diagnostics, d => d.Contains("holds no song", StringComparison.Ordinal));
    }

    [Fact]
    public void A_carrier_with_nothing_to_carry_changes_nothing()
    {
        using var host = Host();
        var kept = new AudioClip("kept", new float[10], 1, 1000);
        // Set by hand, so that a carrier with no song and no spawner has something it could
        // wrongly overwrite with null.
        PassSongToScene.passSong = kept;
        host.Add("Carrier", new PassSongToScene());
        host.Step(3);
        Assert.Same(kept, PassSongToScene.passSong);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loaded_songs_are_copied_between_the_own_player_and_the_stage_player(bool playSong)
    {
        using var host = Host();
        var stage = new AudioPlayer { clip = new AudioClip("stage", new float[1000], 1, 1000) };
        host.Add("Stage", stage);
        var own = new AudioPlayer();
        var loaded = new PlayLoadedSong { stageSong = stage, playSong = playSong };
        host.Add("Loaded", own, loaded);

        loaded.passSongClip();
        // The component's own player is also published in a static field, where code without a
        // reference to the component can reach it.
        Assert.Same(own, PlayLoadedSong.staticMySong);
        Assert.Same(stage.clip, own.clip);

        var next = new AudioClip("next", new float[1000], 1, 1000);
        // A different clip from the stage's, so the copy back can be told from the copy before it.
        own.clip = next;
        loaded.playPassSong();
        Assert.Same(next, stage.clip);
        // The clip is copied either way; playSong decides only whether the stage player starts.
        Assert.Equal(playSong, stage.isPlaying);
    }
}
