using System.Globalization;
using Duskride.Game.Beat;
using Duskride.Game.Songs;
using Duskride.Runtime;
using Duskride.Sim;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>BeatDetect on the player's own song, and its tempo line at the frame rates players run.</summary>
public sealed class BeatDetectSongTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskride-beats-").FullName;

    public void Dispose()
    {
        PassSongToScene.passSong = null;
        Directory.Delete(_dir, recursive: true);
    }

    private static IEnumerable<string> TempoLines(IEnumerable<string> log) => log.Where(l => l.EndsWith(" bpm", StringComparison.Ordinal));

    /// <summary>The share of tempo lines from <paramref name="after"/> on that read the given text.</summary>
    private static double Share(List<string> lines, string text, int after) =>
        lines.Skip(after).Count(l => l == text) / (double)Math.Max(1, lines.Count - after);

    [Fact]
    public void The_song_picked_in_song_pick_reaches_both_players_of_beat_detect_through_ride_the_beats_in_the_headless_runner()
    {
        var song = Path.Combine(_dir, "click120.wav");
        ClickTrack.WriteWav(song, 120, 40);
        var script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, $$"""[ { "at": 0.5, "pick": {{System.Text.Json.JsonSerializer.Serialize(song)}} }, { "at": 2, "press": "Bar/Strip/Beats" } ]""");
        var log = Path.Combine(_dir, "run.log");
        var trace = Path.Combine(_dir, "trace.csv");
        SimResult result;
        using (var runner = new SimRunner(new SimOptions
        {
            Scene = "SongPick",
            Seconds = 36,
            InputFile = script,
            LogFile = log,
            TraceFile = trace,
            Watches = ["CarriedSong.carried", "AudioProcessor.audioSource.clip.name", "AudioProcessor.audioPlay.clip.name"],
            Diagnostics = TextWriter.Null,
        }))
        {
            result = runner.Run();
        }

        Assert.Equal("BeatDetect", result.Scene);
        var last = File.ReadLines(trace).Last().Split(',');
        Assert.Equal(["BeatDetect", "True", "click120", "click120"], last[2..]);
        // The detector hears the picked song: once settled it reads its tempo (120 bpm lies between two of its lags).
        var tempo = TempoLines(File.ReadLines(log)).ToList();
        Assert.True(Share(tempo, "119 bpm", tempo.Count / 2) + Share(tempo, "121 bpm", tempo.Count / 2) > 0.9, string.Join(" ", tempo.TakeLast(40)));
    }

    [Fact]
    public void After_a_picked_song_was_ridden_and_restarted_the_titles_beat_demo_rides_the_demo_song()
    {
        var song = Path.Combine(_dir, "click120.wav");
        ClickTrack.WriteWav(song, 120, 40);
        var script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, $$"""
            [ { "at": 0.5, "pick": {{System.Text.Json.JsonSerializer.Serialize(song)}} },
              { "at": 2, "press": "Bar/Strip/Beats" },
              { "at": 6, "press": "HUD/PauseSlot/PauseButton" },
              { "at": 6.5, "press": "PauseMenu/Panel/Card/Restart" },
              { "at": 10, "press": "HUD/PauseSlot/PauseButton" },
              { "at": 10.5, "press": "PauseMenu/Panel/Card/Leave" },
              { "at": 14, "press": "UI/StartPrompt" },
              { "at": 15, "press": "UI/Menu/BeatDemo" } ]
            """);
        var trace = Path.Combine(_dir, "trace.csv");
        using (var runner = new SimRunner(new SimOptions
        {
            Scene = "SongPick",
            Seconds = 20,
            InputFile = script,
            TraceFile = trace,
            Watches = ["CarriedSong.carried", "AudioProcessor.audioPlay.clip.name", "AudioProcessor.audioPlay.time"],
            Diagnostics = TextWriter.Null,
        }))
        {
            runner.Run();
        }

        var rows = File.ReadLines(trace).Skip(1).Select(row => row.Split(',')).ToList();
        var visits = rows.Select(row => string.Join(",", row[2..5])).Where((visit, i) => i == 0 || visit != string.Join(",", rows[i - 1][2..5]));
        Assert.Equal(["SongPick,,", "BeatDetect,True,click120", "Title,,", "BeatDetect,False,demo_song"], visits);
        // The restart rode the pick again: the heard song started over once on the same clip.
        var restarts = rows.Zip(rows.Skip(1)).Count(pair => pair.First[4] == "click120" && pair.Second[4] == "click120"
            && float.Parse(pair.Second[5], CultureInfo.InvariantCulture) < float.Parse(pair.First[5], CultureInfo.InvariantCulture));
        Assert.Equal(1, restarts);
    }

    [Theory]
    [InlineData("BeatEnd", null)]
    [InlineData("EndSun", "UI/Bonus/ChooseBeat")]
    public void The_bonus_ride_beat_demo_of_an_end_screen_rides_the_demo_song_with_a_picked_song_in_hand(string scene, string? choose)
    {
        using var scenes = new SceneHost();
        PassSongToScene.passSong = ClickTrack.Clip(120, 10);
        scenes.Load(scene);
        scenes.Host.StepSeconds(3.1f);
        if (choose is not null)
            scenes.Click(choose);
        scenes.Click("UI/Bonus/Watch");
        scenes.Ads.Overlay.Answer("reward");
        scenes.Host.StepSeconds(1);

        Assert.Equal("BeatDetect", scenes.Scenes.activeSceneName);
        scenes.Host.Step();
        Assert.False(scenes.Host.Find<CarriedSong>()!.carried);
        Assert.Equal("demo_song", scenes.Host.Find<AudioProcessor>()!.audioPlay!.clip!.name);
    }

    [Fact]
    public void With_no_song_in_hand_beat_detect_keeps_the_demo_song()
    {
        using var scene = new SceneHost();
        scene.Load("BeatDetect");
        scene.Host.Step();
        Assert.False(scene.Host.Find<CarriedSong>()!.carried);
        Assert.Equal("demo_song", scene.Host.Find<AudioProcessor>()!.audioSource!.clip!.name);
    }

    /// <summary>Plays BeatDetect on a song for some seconds at a frame rate and returns its tempo lines.</summary>
    private static List<string> Play(AudioClip? song, int fps, float seconds)
    {
        using var scene = new SceneHost(frameTime: 1f / fps);
        PassSongToScene.passSong = song;
        scene.Load("BeatDetect");
        var host = scene.Host;
        host.Engine.Log.Captured!.Clear();
        // The rider would lose its health to the spikes long before the tempo settles.
        var rider = host.Find<CarBeatController>()!;
        for (var i = 0; i < (int)(seconds * fps); i++)
        {
            rider.playerHealth = 10;
            host.Step();
        }
        return TempoLines(host.LogLines).ToList();
    }

    /// <summary>
    /// Settled click tracks at 60 fps. The line counts whole lags of a 147th of a second, so a tempo between two lags
    /// reads as either neighbour (120 bpm is 73.5 lags: "119 bpm" or "121 bpm"); what must never come is a half, a
    /// third or a seventh of the tempo, which the detector read on 90, 140 and 160 bpm with slower steps.
    /// </summary>
    [Theory]
    [InlineData(90, "90 bpm")]
    [InlineData(100, "100 bpm")]
    [InlineData(120, "119 bpm", "121 bpm")]
    [InlineData(128, "128 bpm")]
    [InlineData(140, "140 bpm")]
    [InlineData(160, "160 bpm", "161 bpm")]
    public void At_60_fps_the_tempo_line_of_a_click_track_reads_its_tempo(double bpm, params string[] readings)
    {
        var lines = Play(ClickTrack.Clip(bpm, 40), 60, 36);

        // One analysis step every 147th of a second, whatever the frame rate.
        Assert.InRange(lines.Count, 36 * 147 - 2, 36 * 147 + 1);
        var settled = lines.Skip(lines.Count / 2).ToList();
        Assert.True(settled.Count(readings.Contains) > 0.95 * settled.Count, string.Join(" ", settled.Distinct()));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(8)] // software drawing on a loaded machine: many steps fall in one frame
    public void The_demo_song_reads_128_bpm_most_of_the_time_at_the_frame_rates_players_run(int fps)
    {
        var lines = Play(null, fps, 121);

        // One analysis step every 147th of a second, whatever the frame rate.
        Assert.InRange(lines.Count, 121 * 147 - 2, 121 * 147 + 1);
        // The running autocorrelation takes about ten seconds to settle; the song's break near 70 s unsettles it briefly.
        Assert.True(Share(lines, "128 bpm", 0) > 0.8, string.Join(" ", lines.Where((_, i) => i % 147 == 0)));
        Assert.True(Share(lines, "128 bpm", 80 * 147) > 0.95, string.Join(" ", lines.TakeLast(40)));
    }
}
