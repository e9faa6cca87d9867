/*
 * Follows a picked file from the file browser through the importer to the two audio players of a
 * beat ride. The measured player runs first and its sound brings the notes; the heard player
 * starts the same song two seconds later, which is the time a note needs to reach the rider. The
 * tests check that hand-over between scenes, the refusal of a file that is not audio, and the
 * timing of notes against sound. Imports finish in their own time, so each test steps until a
 * condition holds before it looks at the result.
 */
using Duskride.Game.Beat;
using Duskride.Game.Songs;
using Duskride.Platform.AudioImport;
using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The scenes that take the player's song: SongPick into BeatLoudness, and BeatPlay.</summary>
public sealed class SongScenesTests : IDisposable
{
    private static readonly string DemoSong = Path.Combine(RepositoryRoot.Content(), "audio", "demo_song.wav");
    /// <summary>
    /// A fresh folder for each test case, for files a test writes itself; Dispose removes it with
    /// its contents.
    /// </summary>
    private readonly string _music = Directory.CreateTempSubdirectory("duskride-scenes-").FullName;

    public void Dispose() => Directory.Delete(_music, recursive: true);

    private static Button ButtonAt(HeadlessHost host, string path) => host.FindObject(path)!.GetComponent<Button>()!;

    [Fact]
    public void A_song_picked_in_song_pick_is_heard_there_and_is_the_song_beat_loudness_measures_and_plays()
    {
        using var scene = new SceneHost();
        scene.Load("SongPick");
        var host = scene.Host;
        host.Step();
        var play = ButtonAt(host, "Bar/Strip/Play");
        Assert.False(play.interactable);

        host.Find<FileBrowserPanel>()!.Pick(DemoSong);
        var importer = host.Find<AudioFileImporter>()!;
        host.StepUntil(() => importer.isDone, "the import");
        // The import is done, but the scene needs one more frame to take the clip, play it and
        // enable the button.
        host.Step();
        var song = host.FindObject("Song")!.GetComponent<AudioPlayer>()!;
        // Kept to compare by reference later: BeatLoudness must get this very clip, not a second
        // import of the same file.
        var picked = song.clip!;
        Assert.True(song.isPlaying);
        Assert.True(play.interactable);

        play.Click();
        Assert.False(host.FindObject("Browser")!.ActiveSelf);
        Assert.True(host.FindObject("Loading")!.ActiveSelf);
        host.StepUntil(() => host.Engine.Scenes.activeSceneName == "BeatLoudness", "the change to BeatLoudness");
        host.Step();

        var measured = host.Find<Loudness>()!.audioSource!;
        Assert.Same(picked, measured.clip);
        Assert.True(measured.isPlaying);
        // The countdown's GO puts the same song on the heard player two seconds on.
        var heard = host.FindObject("Music")!.GetComponent<AudioPlayer>()!;
        Assert.False(heard.isPlaying);
        // 2.1 s is just past the two-second countdown, so the heard player has started by now.
        host.StepSeconds(2.1f);
        Assert.Same(picked, heard.clip);
        Assert.True(heard.isPlaying);
        Assert.NotEmpty(host.World.FindAllWithTag("Note").Concat(host.World.FindAllWithTag("NoteEnemy")));
        Assert.Empty(scene.Problems);
    }

    [Fact]
    public void In_beat_play_a_file_that_is_not_audio_leaves_the_scene_waiting_with_the_reason_and_a_song_then_starts_the_ride()
    {
        // The name ends in .wav but the content is plain text, so looking at the extension alone
        // would not refuse it.
        var notes = Path.Combine(_music, "notes.wav");
        File.WriteAllText(notes, "a shopping list, not a song");
        using var scene = new SceneHost();
        scene.Load("BeatPlay");
        var host = scene.Host;
        host.Step();
        var panel = host.Find<FileBrowserPanel>()!;
        var importer = host.Find<AudioFileImporter>()!;

        panel.Pick(notes);
        host.StepUntil(() => importer.error is not null, "the refusal");
        // Another second of frames shows that the refusal does not start the ride late.
        host.StepSeconds(1f);
        Assert.Equal("BeatPlay", host.Engine.Scenes.activeSceneName);
        Assert.StartsWith("notes.wav: ", panel.MessageLine, StringComparison.Ordinal);
        Assert.True(panel.sceneObject.ActiveSelf);
        Assert.All(["Rider", "Spawner", "Score", "HUD"], name => Assert.False(host.FindObject(name)!.ActiveSelf));

        panel.Pick(DemoSong);
        host.StepUntil(() => host.Find<PlaySong>()!.checkImport, "the import");
        Assert.False(panel.sceneObject.ActiveSelf);
        Assert.All(["Rider", "Spawner", "Score", "HUD"], name => Assert.True(host.FindObject(name)!.ActiveSelf));
        var heard = host.FindObject("Song")!.GetComponent<AudioPlayer>()!;
        // 1.9 s and then 0.2 s more bracket the start at two seconds: still silent before it,
        // playing at 2.1 s.
        host.StepSeconds(1.9f);
        Assert.False(heard.isPlaying);
        host.StepSeconds(0.2f);
        Assert.True(heard.isPlaying);
        // The length is shown in whole seconds: 122 is the 2:02 of the song card's clock.
        Assert.Equal("122", host.FindObject("HUD/SongCard/Length")!.GetComponent<Text>()!.text);
        // A good import clears the error the refused file left behind.
        Assert.Null(importer.error);
    }

    [Fact]
    public void In_beat_play_the_notes_reach_the_rider_as_their_sound_is_heard_and_none_comes_during_the_countdown()
    {
        using var scene = new SceneHost();
        scene.Load("BeatPlay");
        var host = scene.Host;
        host.Step();
        host.Find<FileBrowserPanel>()!.Pick(DemoSong);
        host.StepUntil(() => host.Find<PlaySong>()!.checkImport, "the import");
        var heard = host.FindObject("Song")!.GetComponent<AudioPlayer>()!;
        var measured = host.Find<Loudness>()!.audioSource!;
        var time = host.FindObject("HUD/SongCard/Time")!.GetComponent<Text>()!;
        // Maps a note's id to the measured player's time when the note was first seen, which is
        // the moment in the song that brought it.
        var spawnedAt = new Dictionary<int, float>();
        var arrived = new HashSet<int>();
        var arrivals = new List<(float Measured, float Heard, bool Playing)>();
        var countdownTexts = new HashSet<string>();
        // Eight seconds at 60 frames each: two for the countdown, the rest for notes to arrive
        // while the song is heard.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            if (!heard.isPlaying)
                countdownTexts.Add(time.text);
            foreach (var note in host.World.FindAllWithTag("Note").Concat(host.World.FindAllWithTag("NoteEnemy")))
            {
                if (arrived.Contains(note.Id))
                    continue;
                // TryAdd keeps the first time; later frames of the same note must not overwrite
                // it.
                spawnedAt.TryAdd(note.Id, measured.time);
                // The rider's volume reaches 1 unit ahead of it and a note's 0.6 behind its centre: there they touch.
                if (note.Position.z <= 1.6f && arrived.Add(note.Id))
                    arrivals.Add((spawnedAt[note.Id], heard.time, heard.isPlaying));
            }
        }

        // Assert.All passes on an empty list, so without this check a run with no notes would
        // pass.
        Assert.NotEmpty(arrivals);
        Assert.All(arrivals, a => Assert.True(a.Playing, "a note arrived before its song was heard"));
        // The tolerance is three frames: a note first seen at 3.00 s of the measured song must
        // arrive with the heard song between 2.95 and 3.05 s.
        Assert.All(arrivals, a => Assert.InRange(a.Heard - a.Measured, -0.05f, 0.05f));
        // The set holds each distinct text once, so a clock that moved during the countdown would
        // add a second entry and fail here.
        Assert.Equal(["0:00 / 2:02"], countdownTexts);
    }
}
