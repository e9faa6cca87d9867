/*
 * Tests what happens between picking a song file and hearing it, for PlaySong, ImportSong and
 * SelectSong. FakePanel raises the pick, and FakeImporter ends the import either when Finish is
 * called or at once if finishAtOnce was set beforehand. The PlaySong tests load the beat scene
 * from a fixture and follow its counter from minus the delay up to the song's length, where
 * BeatEnd loads. The other tests build a small scene in code through PickScene. Unless the import
 * ends at once, a test must step the host before it can see the result of a pick.
 */
using Duskride.Game.Beat;
using Duskride.Game.Ride;
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

public sealed class SongPickingTests
{
    /// <summary>
    /// At 1000 mono samples a second the array length is the song's length in milliseconds:
    /// Song(2f) holds 2000 samples, and Song(0f) has an empty array for the zero-length case.
    /// </summary>
    private static AudioClip Song(float seconds) => new("song", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Both JSON files are written before the scene loads, so that BeatEnd can be loaded when the
    /// song ends. The setup callback runs after loading but before the first step, so a changed
    /// timeDelay is in place when the first frame runs. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost PlaySongScene(Action<PlaySong>? setup = null)
    {
        var host = new HeadlessHost();
        host.WriteContent("scenes/BeatEnd.json", """{ "objects": [] }""");
        host.WriteContent("build.json", """{ "scenes": ["BeatPlay", "BeatEnd"] }""");
        host.LoadSceneText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "songs", "fixtures", "PlaySong.json")), "BeatPlay");
        setup?.Invoke(host.Find<PlaySong>()!);
        host.Step();
        return host;
    }

    private static string TextOf(HeadlessHost host, string path) => host.FindObject(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_beat_scene_waits_for_the_import_then_wakes_its_objects_hides_the_panel_and_plays_after_the_delay()
    {
        using var host = PlaySongScene();
        var play = host.Find<PlaySong>()!;
        var importer = host.Find<FakeImporter>()!;
        var panel = host.FindObject("Browser")!;
        Assert.Equal(-4f, play.counter);
        Assert.Equal(-1, host.Device.SleepTimeout);

        panel.GetComponent<FakePanel>()!.Pick("/music/song.ogg");
        // Thirty frames without a result show that the pick alone moves nothing. The counter has
        // to hold at -4 until the import is done, or a slow import would use up the delay.
        host.Step(30);
        Assert.Equal(["/music/song.ogg"], importer.imports);
        Assert.False(play.checkImport);
        Assert.Equal(-4f, play.counter);
        Assert.True(panel.ActiveSelf);
        Assert.False(host.FindObject("Spawner")!.ActiveSelf);

        var song = Song(10f);
        importer.Finish(song);
        host.Step();

        Assert.True(play.checkImport);
        Assert.Equal(10f, play.songLength);
        Assert.False(panel.ActiveSelf);
        Assert.All(["Spawner", "Rider", "Score", "Toggle"], (string name) => Assert.True(host.FindObject(name)!.ActiveSelf));
        var mySong = host.FindObject("Song")!.GetComponent<AudioPlayer>()!;
        Assert.Same(song, mySong.clip);
        Assert.Same(song, host.Find<Loudness>()!.audioSource!.clip);
        host.Step();
        Assert.Equal("10", TextOf(host, "HUD/Length"));
        Assert.Equal("--", TextOf(host, "HUD/Counter"));
        Assert.False(mySong.isPlaying);
        // The counter needs 4 s to climb from -4 to 0; the extra 0.02 s leaves room for the frame
        // in which it crosses.
        host.StepSeconds(4.02f);
        Assert.True(mySong.isPlaying);
    }

    [Fact]
    public void The_counter_text_stays_empty_until_half_a_second_and_the_level_loads_when_the_song_has_played()
    {
        using var host = PlaySongScene(p => p.timeDelay = 0f);
        var play = host.Find<PlaySong>()!;
        host.Find<FakeImporter>()!.finishAtOnce = Song(2f);
        host.FindObject("Browser")!.GetComponent<FakePanel>()!.Pick("/music/song.ogg");

        var texts = new List<(float Counter, string Text)>();
        // The cap of 200 frames ends the loop if the level never loads.
        while (host.Engine.Scenes.activeSceneName == "BeatPlay" && texts.Count < 200)
        {
            host.Step();
            // The step may just have loaded BeatEnd, which has no objects, so reading HUD/Counter
            // there would hit null.
            if (host.Engine.Scenes.activeSceneName == "BeatPlay")
                texts.Add((play.counter, TextOf(host, "HUD/Counter")));
        }

        // Counters from 0.49 to 0.51 are left unchecked, because a tiny float error there decides
        // between an empty text and "1".
        Assert.All(texts.Where(t => t.Counter < 0.49f), t => Assert.Equal("", t.Text));
        // The text is the counter rounded to a whole number: 1.2 shows "1" and 1.7 shows "2".
        Assert.All(texts.Where(t => t.Counter > 0.51f), t => Assert.Equal(t.Counter < 1.5f ? "1" : "2", t.Text));
        Assert.Equal("BeatEnd", host.Engine.Scenes.activeSceneName);
        // Two seconds at about 60 frames a second take some 120 steps, and the step that loads
        // BeatEnd is not recorded.
        Assert.InRange(texts.Count, 118, 120);
    }

    [Fact]
    public void A_song_of_length_zero_ends_the_scene_when_the_counter_reaches_zero()
    {
        using var host = PlaySongScene();
        host.Find<FakeImporter>()!.finishAtOnce = Song(0f);
        host.FindObject("Browser")!.GetComponent<FakePanel>()!.Pick("/music/empty.wav");
        // 3.9 s stops just short of the 4 s delay; the 0.15 s below makes 4.05 s and passes it.
        host.StepSeconds(3.9f);
        Assert.Equal("BeatPlay", host.Engine.Scenes.activeSceneName);
        host.StepSeconds(0.15f);
        Assert.Equal("BeatEnd", host.Engine.Scenes.activeSceneName);
    }

    /// <summary>
    /// Player is not added to the host here, because each test puts it on a Song object together
    /// with the component under test.
    /// </summary>
    private sealed class PickScene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly FakePanel Panel = new();
        public readonly FakeImporter Importer = new();
        public readonly AudioPlayer Player = new();

        public PickScene()
        {
            Host.Add("Browser", Panel);
            Host.Add("Importer", Importer);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Each_pick_after_a_finished_import_frees_the_song_in_hand_and_plays_the_new_one_at_once()
    {
        using var s = new PickScene();
        var sceneClip = Song(1f);
        s.Player.clip = sceneClip;
        s.Host.Add("Song", s.Player, new ImportSong { browser = s.Panel, importer = s.Importer, audioSource = s.Player });
        s.Host.Step();

        var first = Song(5f);
        // With finishAtOnce set the import ends inside Pick, so the asserts below need no step in
        // between.
        s.Importer.finishAtOnce = first;
        s.Panel.Pick("/music/a.ogg");
        // The first pick of the scene frees nothing: no import had finished.
        Assert.False(sceneClip.IsDestroyed);
        Assert.Same(first, s.Player.clip);
        Assert.True(s.Player.isPlaying);
        Assert.True(s.Panel.sceneObject.ActiveSelf);

        var second = Song(6f);
        s.Importer.finishAtOnce = second;
        s.Panel.Pick("/music/b.ogg");
        Assert.True(first.IsDestroyed);
        Assert.Same(second, s.Player.clip);
    }

    [Fact]
    public void A_second_pick_while_an_import_runs_frees_nothing_and_both_routines_finish_on_the_next_done()
    {
        using var s = new PickScene();
        var select = new SelectSong { browser = s.Panel, importer = s.Importer, mySong = s.Player, playSound = true };
        s.Host.Add("Song", s.Player, select);
        s.Host.Step();

        s.Panel.Pick("/music/a.ogg");
        s.Host.Step(3);
        // The first routine is still waiting, so no import has finished and this pick has no song
        // to free. The single Finish below then releases both routines, which is why the log line
        // is counted twice.
        s.Panel.Pick("/music/b.ogg");
        s.Host.Step(3);
        var song = Song(3f);
        s.Importer.Finish(song);
        s.Host.Step();

        Assert.Equal(["/music/a.ogg", "/music/b.ogg"], s.Importer.imports);
        Assert.False(song.IsDestroyed);
        Assert.Equal(2, s.Host.LogLines.Count(l => l == "PLAY SONG ++++++++++++++++++++++++++++++++++++++++++"));
        Assert.True(s.Player.isPlaying);
    }

    [Fact]
    public void Select_song_without_play_sound_puts_the_song_on_the_player_silently_and_still_starts_the_countdown()
    {
        using var s = new PickScene();
        // The display and the countdown both start switched off, so finding them on after the pick
        // proves that SelectSong did it.
        var display = s.Host.Add("Countdown321");
        display.SetActive(false);
        var countdown = new CountdownStart { enabled = false };
        var controller = s.Host.Add("Countdown", countdown);
        var select = new SelectSong { browser = s.Panel, importer = s.Importer, mySong = s.Player, countdown321 = display, countdownController = controller };
        s.Host.Add("Song", s.Player, select);
        s.Host.Step();

        var song = Song(3f);
        s.Importer.finishAtOnce = song;
        s.Panel.Pick("/music/a.ogg");

        Assert.Same(song, s.Player.clip);
        Assert.False(s.Player.isPlaying);
        Assert.DoesNotContain(s.Host.LogLines, l => l.StartsWith("PLAY SONG", StringComparison.Ordinal));
        Assert.True(display.ActiveSelf);
        Assert.True(countdown.enabled);
        Assert.False(s.Panel.sceneObject.ActiveSelf);
        Assert.True(select.checkImport);
    }
}
