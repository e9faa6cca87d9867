/*
 * Plays the RideSong scene through RidePlay, hands a generated WAV to its file-browser panel and
 * checks the ride before, during and after the song. Each test writes its song into the instance's
 * own temporary folder, steps the scene, picks the file and then waits with StepUntil. That wait
 * has no fixed frame count, because the import runs on a worker in real time; what follows it is
 * measured in played seconds. The tests cover a full ride to the end screen, a retry that brings
 * the same file back, and pausing.
 */
using Duskride.Game.Ride;
using Duskride.Game.Songs;
using Duskride.Platform.AudioImport;
using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>RideSong played from its scene file: the ride waits for a song, starts with it and ends with it.</summary>
public sealed class RideSongTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test has its own folder and the fixed
    /// file name in Song can't clash.
    /// </summary>
    private readonly string _music = Directory.CreateTempSubdirectory("duskride-ridesong-").FullName;

    public void Dispose() => Directory.Delete(_music, recursive: true);

    /// <summary>A mono 16-bit WAV of a quiet tone, <paramref name="seconds"/> long.</summary>
    private string Song(float seconds)
    {
        // The length follows from the sample rate: 6 s gives 264600 samples.
        var samples = new short[(int)(seconds * 44100)];
        // A step of 0.0627 radians per sample at 44100 Hz is a tone of about 440 Hz, and a peak of
        // 3000 stays well inside the range of a short.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(3000 * MathF.Sin(i * 0.0627f));
        var path = Path.Combine(_music, "short song.wav");
        TestWav.Write(path, 1, 44100, samples);
        return path;
    }

    /// <summary>Plays frames until the import (on a worker, in real time) has got there.</summary>
    private static void StepUntil(RidePlay ride, Func<bool> done) => HeadlessHost.StepUntil(() => ride.Step(), done, "the song");

    [Fact]
    public void The_ride_waits_for_a_song_then_counts_down_with_it_playing_and_ends_in_its_own_end_screen_as_it_ends()
    {
        var file = Song(6f);
        using var ride = new RidePlay("RideSong");
        // Held before any song is in, so the checks below also show that three seconds of holding
        // the button don't start the ride.
        ride.Raw.fire1Held = true;
        ride.Play(3f);

        var countdown = ride.Obj("Countdown");
        var start = countdown.GetComponent<CountdownStart>()!;
        Assert.Empty(ride.Diagnostics);
        Assert.False(countdown.ActiveSelf);
        Assert.False(start.enabled);
        Assert.False(ride.StageMove.beginGame);

        ride.Engine.World.FindFirst<FileBrowserPanel>()!.Pick(file);
        var importer = ride.Engine.World.FindFirst<AudioFileImporter>()!;
        StepUntil(ride, () => importer.isDone);
        // One more frame lets the scene act on the finished import before its objects are checked.
        ride.Step();
        var song = ride.Obj("Song").GetComponent<AudioPlayer>()!;
        Assert.True(song.isPlaying);
        Assert.Contains("PLAY SONG " + new string('+', 42), ride.Log);
        Assert.False(ride.Obj("Browser").ActiveSelf);
        Assert.True(countdown.ActiveSelf);
        Assert.True(start.enabled);
        Assert.Equal("6", ride.Obj("HUD/SongPanel/Length").GetComponent<Text>()!.text);

        // GO at 4.2 s on the countdown's clip; the song has played as long by then.
        var go = ride.PlayUntil(() => ride.StageMove.beginGame, 5);
        Assert.InRange(go, 4.1f, 4.4f);
        Assert.True(ride.Obj("Countdown/PauseButton").ActiveInHierarchy);
        // The second wait counts from GO, so go is added to get the time since the song began: 4.2
        // s plus about 1.8 s makes the 6 s of the file.
        var end = go + ride.PlayUntil(() => ride.Scene != "RideSong", 3);
        Assert.Equal("EndSong", ride.Scene);
        Assert.InRange(end, 5.95f, 6.1f);
        ride.Step();
        Assert.Equal("SONG RIDE  ·  RUN OVER", ride.Obj("UI/Results/Kicker").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Ride_again_rides_the_same_song_without_asking_for_it()
    {
        var file = Song(6f);
        using var ride = new RidePlay("RideSong");
        ride.Step();
        ride.Engine.World.FindFirst<FileBrowserPanel>()!.Pick(file);
        // This one wait spans the import, the countdown and the whole ride.
        StepUntil(ride, () => ride.Scene == "EndSong");
        ride.Play(3.2f);
        ride.Click("UI/Results/Retry");
        StepUntil(ride, () => ride.Scene == "RideSong");

        // The same file comes in by itself: the panel goes, the countdown comes and the song plays.
        var select = ride.Engine.World.FindFirst<SelectSong>()!;
        // Nothing was picked since the retry, so checkImport can only turn true if the scene
        // fetched the file itself.
        StepUntil(ride, () => select.checkImport);
        ride.Step();
        Assert.False(ride.Obj("Browser").ActiveSelf);
        Assert.True(ride.Obj("Countdown").ActiveSelf);
        Assert.True(ride.Obj("Song").GetComponent<AudioPlayer>()!.isPlaying);
        Assert.Equal("6", ride.Obj("HUD/SongPanel/Length").GetComponent<Text>()!.text);

        // A song ride started afresh from the title asks for a song again.
        ride.Engine.Scenes.LoadScene("RideSong");
        // Loaded by name and not through the Retry button; the second of play that follows gives a
        // wrongly remembered song time to show itself.
        ride.Play(1f);
        Assert.True(ride.Obj("Browser").ActiveSelf);
        Assert.False(ride.Engine.World.FindFirst<SelectSong>()!.checkImport);
        Assert.DoesNotContain(ride.Diagnostics, d => d.Contains("RideSongAgain", StringComparison.Ordinal) || d.Contains("Cannot load", StringComparison.Ordinal));
    }

    [Fact]
    public void Esc_does_nothing_while_the_panel_waits_and_pauses_the_ride_with_its_song_once_the_song_is_in()
    {
        // With 30 s the song is far from its end when the pause comes, so a silent player below
        // means paused and not finished.
        var file = Song(30f);
        using var ride = new RidePlay("RideSong");
        ride.Step();
        ride.Raw.pausePressed = true;
        ride.Step();
        Assert.Equal(1f, ride.Engine.Time.TimeScale);

        ride.Engine.World.FindFirst<FileBrowserPanel>()!.Pick(file);
        var select = ride.Engine.World.FindFirst<SelectSong>()!;
        StepUntil(ride, () => select.checkImport);
        ride.Play(1f);
        ride.Raw.pausePressed = true;
        ride.Step();
        var song = ride.Obj("Song").GetComponent<AudioPlayer>()!;
        Assert.Equal(0f, ride.Engine.Time.TimeScale);
        // The song is checked apart from the time scale: if it ran on while the ride stood still,
        // the two would be out of step after resuming.
        Assert.False(song.isPlaying);
        Assert.True(ride.Obj("PauseMenu/Panel").ActiveSelf);

        ride.Click("PauseMenu/Panel/Card/ResumeButton");
        ride.Step();
        Assert.Equal(1f, ride.Engine.Time.TimeScale);
        Assert.True(song.isPlaying);
        Assert.True(ride.Obj("Countdown/PauseButton").ActiveSelf);
        Assert.Empty(ride.Diagnostics);
    }
}
