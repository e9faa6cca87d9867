using System.Globalization;
using Duskride.Game.Beat;
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.TempoSweep;

/// <summary>
/// Plays BeatDetect's detector headless on click tracks and the demo song over a grid of analysis step rates,
/// window sizes, sensitivities and frame rates, and prints what its tempo line reads for each as a Markdown table.
/// The scene is the real one with only the swept values changed, so a row is what a player would see with those
/// values in the scene file.
/// </summary>
public static class Sweep
{
    private const string Scene = "BeatDetect";
    private static readonly Lock StartLock = new();

    public static int Run(string[] args)
    {
        SweepOptions options;
        try
        {
            options = SweepOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(SweepOptions.Usage);
            return 2;
        }
        var content = options.Content ?? RepositoryRoot.Content();
        var demo = new Engine(new EngineOptions { ContentRoot = content, Deterministic = true }).Content.LoadClip("audio/demo_song.wav");
        var cut = (int)Math.Round(options.TrimMs / 1000 * demo.frequency) * demo.channels;
        if (cut > 0)
            demo = new AudioClip(demo.name, demo.Data[cut..].ToArray(), demo.channels, demo.frequency);
        var songs = options.Tracks.Select(t => Track(t, demo, options)).ToList();

        var runs = (from rate in options.Rates
                    from window in options.Windows
                    from g in options.GThresh
                    from fps in options.Fps
                    from song in songs
                    select new Setup(rate, window, g, fps, song)).ToList();
        var results = new Reading[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs },
            i => results[i] = Play(content, runs[i], options.SettleSeconds));

        Console.WriteLine($"Tempo line after {options.SettleSeconds.ToString(CultureInfo.InvariantCulture)} s: the commonest reading, then the share of lines reading the tempo (1×) and twice it (2×); notes a minute after the colon.");
        Console.WriteLine();
        Console.WriteLine("| steps/s | window | gThresh | fps | " + string.Join(" | ", songs.Select(s => s.Name)) + " | worst 1×+2× |");
        Console.WriteLine("|---|---|---|---|" + string.Concat(songs.Select(_ => "---|")) + "---|");
        for (var row = 0; row < runs.Count; row += songs.Count)
        {
            var r = runs[row];
            var cells0 = results[row];
            var cells = results.Skip(row).Take(songs.Count).ToList();
            var worst = cells.Min(c => c.Once + c.Twice);
            Console.WriteLine(FormattableString.Invariant(
                $"| {cells0.Rate} | {r.Window} | {cells0.GThresh} | {r.Fps} | {string.Join(" | ", cells.Select(c => c.Cell))} | {worst:P0} |"));
        }
        if (options.Timeline)
        {
            Console.WriteLine();
            Console.WriteLine("Commonest reading of every five seconds / notes spawned in them:");
            for (var i = 0; i < runs.Count; i++)
                Console.WriteLine(FormattableString.Invariant($"- {results[i].Rate}/s ×{runs[i].Window} g{results[i].GThresh} {runs[i].Fps} fps {runs[i].Song.Name}: {results[i].Timeline}"));
        }
        return 0;
    }

    /// <summary>
    /// A click track at its tempo, "demo" for the demo song, or "demo@T" for the demo song played at tempo T: its
    /// samples told a sample rate T/128 of its own, so it runs faster or slower (and a little higher or lower).
    /// </summary>
    private static Song Track(string name, AudioClip demo, SweepOptions options)
    {
        if (name == "demo")
            return new Song(name, DemoTempo, demo);
        if (name.StartsWith("demo@", StringComparison.Ordinal))
        {
            var tempo = double.Parse(name[5..], CultureInfo.InvariantCulture);
            var rate = (int)Math.Round(demo.frequency * tempo / DemoTempo);
            return new Song(name, DemoTempo * rate / demo.frequency, new AudioClip(name, demo.Data.ToArray(), demo.channels, rate));
        }
        var bpm = double.Parse(name, CultureInfo.InvariantCulture);
        return new Song(name, bpm, ClickTrack.Clip(bpm, options.ClickSeconds, options.SampleRate));
    }

    /// <summary>The demo song's tempo (tools/ContentGen makes it).</summary>
    private const double DemoTempo = 128;

    private static Reading Play(string content, Setup setup, double settleSeconds)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = content,
            Deterministic = true,
            WaitForBackgroundWork = true,
            ComponentAssemblies = ComponentTypes.GameAssemblies(),
        });
        var frameSeconds = (double)(1f / setup.Fps);
        var frames = (int)Math.Ceiling(setup.Song.Clip.length / frameSeconds);
        var frame = 0;
        var settleFrame = (int)(settleSeconds / frameSeconds);
        var all = new List<(int Frame, double Bpm)>();
        var beats = 0;
        var beatFrames = new List<int>();
        engine.Log.LineWritten += line =>
        {
            if (line.EndsWith(" bpm", StringComparison.Ordinal))
                all.Add((frame, double.Parse(line[..^4], CultureInfo.InvariantCulture)));
        };
        var scene = engine.Content.ReadScene(Scene, SceneManager.FileOf(Scene));
        // The carried song is an app-wide value read as the scene is built.
        lock (StartLock)
        {
            PassSongToScene.passSong = setup.Song.Clip;
            engine.Start(readAhead: scene);
            PassSongToScene.passSong = null;
        }
        // Built, not yet started: the values the scene file would give, set before the detector's first step.
        var step = engine.World.FindFirst<BeatStep>()!;
        var processor = engine.World.FindFirst<AudioProcessor>()!;
        if (!double.IsNaN(setup.Rate))
            step.stepsPerSecond = (float)setup.Rate;
        if (!float.IsNaN(setup.GThresh))
            processor.gThresh = setup.GThresh;
        step.maxStepsPerFrame = Math.Max(step.maxStepsPerFrame, (int)Math.Ceiling(step.stepsPerSecond / setup.Fps) + 1);
        // BeatStep fits the window to its step as the scene is built; a multiple of that makes the detector count a
        // step as that many steps' time.
        processor.bufferSize = Math.Max(1, (int)Math.Round(MathF.Round(setup.Song.Clip.frequency / step.stepsPerSecond) * setup.Window));
        processor.onBeat.AddListener(() =>
        {
            beatFrames.Add(frame);
            if (frame >= settleFrame)
                beats++;
        });
        var rider = engine.World.FindFirst<CarBeatController>();
        for (; frame < frames && engine.Scenes.activeSceneName == Scene; frame++)
        {
            // The spikes would end the ride long before the song does.
            if (rider is not null)
                rider.playerHealth = 10;
            engine.Frame(frameSeconds);
        }
        var lines = all.Where(l => l.Frame >= settleFrame).Select(l => l.Bpm).ToList();
        var chunk = (int)Math.Round(5 / frameSeconds);
        var timeline = string.Join(" ", all.GroupBy(l => l.Frame / chunk)
            .Select(g => FormattableString.Invariant($"{Commonest(g.Select(l => l.Bpm))}/{beatFrames.Count(f => f / chunk == g.Key)}")));
        var rate = step.stepsPerSecond / setup.Window;
        var tempo = setup.Song.Tempo;
        var minutes = Math.Max(1e-9, (frames - settleFrame) * frameSeconds / 60);
        return new Reading(
            step.stepsPerSecond,
            processor.gThresh,
            Share(lines, l => Near(l, tempo, rate)),
            Share(lines, l => Near(l, 2 * tempo, rate)),
            lines.Count == 0 ? double.NaN : Commonest(lines),
            lines.Count == 0 ? 0 : lines.GroupBy(l => l).Max(g => g.Count()) / (double)lines.Count,
            beats / minutes,
            timeline);
    }

    /// <summary>
    /// Whether a reading is the given tempo within the detector's resolution: neighbouring lags at that tempo read
    /// about tempo² ÷ (60 × steps a second) apart, and the line is rounded to a whole number.
    /// </summary>
    private static bool Near(double reading, double tempo, double stepsPerSecond) =>
        Math.Abs(reading - tempo) <= tempo * tempo / (60 * stepsPerSecond) + 1;

    private static double Commonest(IEnumerable<double> lines) => lines.GroupBy(l => l).MaxBy(g => g.Count())!.Key;

    private static double Share(List<double> lines, Func<double, bool> test) =>
        lines.Count == 0 ? 0 : lines.Count(test) / (double)lines.Count;

    private sealed record Song(string Name, double Tempo, AudioClip Clip);

    private sealed record Setup(double Rate, double Window, float GThresh, int Fps, Song Song);

    private sealed record Reading(float Rate, float GThresh, double Once, double Twice, double Top, double TopShare, double NotesPerMinute, string Timeline)
    {
        public string Cell => FormattableString.Invariant($"{Top} ({TopShare:P0}) 1× {Once:P0} 2× {Twice:P0} : {NotesPerMinute:F0}");
    }
}
