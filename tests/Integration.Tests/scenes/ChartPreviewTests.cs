using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The chart made before a ride against what the ride itself spawns.</summary>
public sealed class ChartPreviewTests
{
    /// <summary>The opening 40 seconds of the demo song, as a song of the player's would be.</summary>
    private static AudioClip Song(SceneHost scene)
    {
        var demo = scene.Engine.Content.LoadClip("audio/demo_song.wav");
        return new AudioClip("opening", demo.Data[..(demo.frequency * demo.channels * 40)].ToArray(), demo.channels, demo.frequency);
    }

    /// <summary>
    /// Rides the scene on the carried song for <paramref name="seconds"/>, with frames of <paramref name="frameSeconds"/>
    /// taken in turn, and lists each note at the end of the frame it spawned in.
    /// </summary>
    private static List<ChartNote> Ride(SceneHost scene, string name, AudioClip song, float[] frameSeconds, double seconds)
    {
        PassSongToScene.passSong = song;
        scene.Load(name);
        var host = scene.Host;
        var measured = host.Find<Duskride.Game.Beat.Loudness>()?.audioSource ?? host.Find<Duskride.Game.Beat.AudioProcessor>()!.audioSource!;
        var rider = host.Find<Duskride.Game.Beat.CarBeatController>()!;
        var seen = new HashSet<int>();
        var notes = new List<ChartNote>();
        var elapsed = 0.0;
        for (var frame = 0; elapsed < seconds - 1e-6 && host.Engine.Scenes.activeSceneName == name; frame++)
        {
            rider.playerHealth = 10;
            host.FrameTime = frameSeconds[frame % frameSeconds.Length];
            host.Step();
            elapsed += host.FrameTime;
            foreach (var o in host.World.AllObjects.Where(o => o.IsAlive && o.Tag is "Note" or "NoteEnemy" && seen.Add(o.Id)).ToList())
                notes.Add(new ChartNote(measured.time, o.Tag == "NoteEnemy"));
        }
        return notes;
    }

    [Theory]
    [InlineData("BeatLoudness")]
    [InlineData("BeatDetect")]
    public void The_chart_is_note_for_note_what_the_ride_spawns(string scene)
    {
        using var host = new SceneHost();
        var song = Song(host);
        PassSongToScene.passSong = song;
        var progress = new List<float>();
        var chart = ChartMaker.Make(host.Engine.Content.Root, scene, song, progress.Add);

        var ridden = Ride(host, scene, song, [1f / 60f], (Math.Ceiling(song.length * 60) + 2) / 60);

        Assert.True(chart.Notes.Count > 20, $"{chart.Notes.Count} notes");
        Assert.Contains(chart.Notes, n => n.Enemy);
        Assert.Equal(ridden, chart.Notes);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(40f, chart.Length, 3);
    }

    /// <summary>
    /// The chart is made at 60 frames a second; the ride must spawn its notes, in order, at the rates a desktop runs at,
    /// on a slow machine, and with the uneven frames of a busy one (frame times in milliseconds, taken in turn). A note
    /// may be seen up to a frame after its place in the song, never more. (60 itself is the test above.)
    /// </summary>
    [Theory]
    [InlineData("BeatLoudness", new[] { 1000.0 / 30 })]
    [InlineData("BeatLoudness", new[] { 1000.0 / 144 })]
    [InlineData("BeatLoudness", new[] { 50.0 })]
    [InlineData("BeatLoudness", new[] { 10.0, 23.0 })]
    [InlineData("BeatDetect", new[] { 1000.0 / 30 })]
    [InlineData("BeatDetect", new[] { 1000.0 / 144 })]
    [InlineData("BeatDetect", new[] { 10.0, 23.0 })]
    public void The_ride_spawns_the_chart_s_notes_at_any_frame_rate(string scene, double[] frameMilliseconds)
    {
        using var host = new SceneHost();
        var song = Song(host);
        PassSongToScene.passSong = song;
        var chart = ChartMaker.Make(host.Engine.Content.Root, scene, song).Notes;
        var frames = frameMilliseconds.Select(ms => (float)(ms / 1000)).ToArray();
        var longest = frames.Max();
        // Stops short of the song's end, so every note ridden has its song time and none is cut off on one side only.
        var until = song.length - 1.0;

        var ridden = Ride(host, scene, song, frames, until);

        Assert.True(ridden.Count > 20, $"{ridden.Count} notes");
        Assert.Equal(chart.Take(ridden.Count).Select(n => n.Enemy), ridden.Select(n => n.Enemy));
        // The loudness steps fall on the chart's frame ends; the detector's fall inside them, so the chart may see a
        // note up to one of its frames after the step that spawned it, and a faster ride sooner.
        var earliest = scene == "BeatDetect" ? -1f / 60f : 0f;
        Assert.All(chart.Zip(ridden), p => Assert.InRange(p.Second.Time - p.First.Time, earliest - 1e-3f, longest + 1e-3f));
        // Nothing the chart holds well inside the ridden stretch is missing from the ride (one ridden a frame late may lie
        // past that mark; a note too many fails the order above).
        var inside = chart.Count(n => n.Time < until - 2 * longest);
        Assert.True(ridden.Count >= inside, $"{ridden.Count} notes ridden of the chart's {inside}");
    }

    [Fact]
    public void The_same_song_always_brings_the_same_chart_and_the_detector_s_tempo()
    {
        using var host = new SceneHost();
        var song = ClickTrack.Clip(120, 30);
        PassSongToScene.passSong = song;
        var first = ChartMaker.Make(host.Engine.Content.Root, "BeatDetect", song);
        var again = ChartMaker.Make(host.Engine.Content.Root, "BeatDetect", song);

        Assert.Equal(first.Notes, again.Notes);
        // 120 bpm lies between two of the detector's lags, which read 119 and 121.
        Assert.InRange(first.Bpm!.Value, 119, 121);
        Assert.InRange(first.NotesPerMinute, 20, 150);
    }

    [Fact]
    public void SongPick_charts_a_picked_song_in_the_background_for_both_modes()
    {
        using var scene = new SceneHost();
        scene.Load("SongPick");
        var host = scene.Host;
        host.Step();
        var preview = host.Find<ChartPreview>()!;
        Assert.Null(preview.charts);

        host.Find<Duskride.Platform.FileBrowser.FileBrowserPanel>()!.Pick(Path.Combine(RepositoryRoot.Content(), "audio", "demo_song.wav"));
        host.StepUntil(() => preview.charts is not null, "the charts", TimeSpan.FromSeconds(30));

        var charts = preview.charts!;
        Assert.Equal(2, charts.Count);
        Assert.All(charts, c => Assert.True(c.Notes.Count > 50));
        Assert.Equal(128, charts[1].Bpm);
        Assert.Empty(scene.Problems);
    }

    [Fact]
    public void A_song_handed_over_while_it_still_decodes_is_charted_only_once_it_is_whole()
    {
        using var scene = new SceneHost();
        scene.Load("SongPick");
        var host = scene.Host;
        var preview = host.Find<ChartPreview>()!;
        var decoded = Song(scene);
        var samples = new float[decoded.Data.Length];
        var whole = new TaskCompletionSource();
        // What the importer hands over early: the length is known, the samples past the opening are still silent.
        preview.song!.clip = new AudioClip("filling", samples, decoded.channels, decoded.frequency) { ImportComplete = whole.Task };

        host.Step(30);
        Assert.Null(preview.charts);

        decoded.Data.CopyTo(samples);
        whole.SetResult();
        host.StepUntil(() => preview.charts is not null, "the charts", TimeSpan.FromSeconds(60));

        Assert.Equal(ChartMaker.Make(host.Engine.Content.Root, "BeatLoudness", decoded).Notes, preview.charts![0].Notes);
    }
}
