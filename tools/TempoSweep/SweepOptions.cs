/*
 * Turns the command line into the immutable settings that Sweep.Run reads. Parse starts from the
 * property defaults and replaces one property for each name and value pair, so an option left out
 * keeps its default. Sweep.Run plays one ride for each combination of rate, window, gThresh, fps
 * and track, so the list lengths multiply: the defaults give 1 × 1 × 1 × 1 × 7 = 7 rides.
 */
using System.Globalization;
using Duskride.Runtime;

namespace Duskride.TempoSweep;

/// <summary>The grid to sweep, from the command line; every list is comma-separated.</summary>
public sealed record SweepOptions
{
    public const string Usage = """
        usage: TempoSweep [--rates 30,60,147] [--windows 1] [--gthresh 5,20] [--fps 60] [--tracks 90,100,120,128,140,160,demo]
                          [--click-seconds 60] [--sample-rate 44100] [--trim 0] [--settle 10] [--jobs 4] [--content DIR] [--timeline on]
          --rates     analysis steps a second (BeatStep.stepsPerSecond); the window is fitted to the step
                      (without --rates or --gthresh the scene file's own value is played)
          --windows   the window as a multiple of the step (1 keeps the tempo line true, 2 halves it)
          --gthresh   the detector's sensitivity (AudioProcessor.gThresh)
          --tracks    click-track tempos, "demo" for the bundled demo song, "demo@T" for it sped up or slowed to T bpm
          --sample-rate  the click tracks' sample rate (the demo song keeps its own)
          --trim      milliseconds cut from the demo song's start, to see how much a reading owes to where the windows fall
          --settle    seconds of each song left out before the lines are counted
          --timeline  on: also print the commonest reading and the notes of every five seconds of each run
        """;

    // NaN: the scene file's own value.
    public IReadOnlyList<double> Rates { get; init; } = [double.NaN];
    /// <summary>
    /// At 44100 Hz and 60 steps a second a step is 735 samples, so a window of 2 sets a buffer of
    /// 1470.
    /// </summary>
    public IReadOnlyList<double> Windows { get; init; } = [1];
    public IReadOnlyList<float> GThresh { get; init; } = [float.NaN];
    public IReadOnlyList<int> Fps { get; init; } = [60];
    public IReadOnlyList<string> Tracks { get; init; } = ["90", "100", "120", "128", "140", "160", "demo"];
    public int ClickSeconds { get; init; } = 60;
    public int SampleRate { get; init; } = ClickTrack.Rate;
    /// <summary>
    /// Converted to whole sample frames before cutting, so channels stay aligned: 250 ms at 44100
    /// Hz drops 11025 samples per channel.
    /// </summary>
    public double TrimMs { get; init; }
    public double SettleSeconds { get; init; } = 10;
    /// <summary>
    /// Becomes MaxDegreeOfParallelism, which takes a positive count or -1 for no limit.
    /// </summary>
    public int Jobs { get; init; } = 4;
    public bool Timeline { get; init; }
    /// <summary>
    /// When null, Sweep.Run uses RepositoryRoot.Content().
    /// </summary>
    public string? Content { get; init; }

    /// <summary>
    /// Throws FormatException for a missing value, an unknown option or a malformed number;
    /// Sweep.Run catches it, prints the usage and returns 2.
    /// </summary>
    public static SweepOptions Parse(string[] args)
    {
        var options = new SweepOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Read before the name is matched, so a last argument without a value reports that
            // even if the option is unknown.
            var value = i + 1 < args.Length ? args[i + 1] : throw new FormatException($"{args[i]} needs a value");
            // Each arm copies the options so far, so a repeated option's last value wins. Numeric
            // tracks are parsed and rewritten, making "090" the column name "90".
            options = args[i] switch
            {
                "--rates" => options with { Rates = List(value, s => double.Parse(s, CultureInfo.InvariantCulture)) },
                "--windows" => options with { Windows = List(value, s => double.Parse(s, CultureInfo.InvariantCulture)) },
                "--gthresh" => options with { GThresh = List(value, s => float.Parse(s, CultureInfo.InvariantCulture)) },
                "--fps" => options with { Fps = List(value, s => int.Parse(s, CultureInfo.InvariantCulture)) },
                "--tracks" => options with { Tracks = List(value, s => s.StartsWith("demo", StringComparison.Ordinal) ? s : double.Parse(s, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)) },
                "--trim" => options with { TrimMs = double.Parse(value, CultureInfo.InvariantCulture) },
                "--sample-rate" => options with { SampleRate = int.Parse(value, CultureInfo.InvariantCulture) },
                "--click-seconds" => options with { ClickSeconds = int.Parse(value, CultureInfo.InvariantCulture) },
                "--settle" => options with { SettleSeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--jobs" => options with { Jobs = int.Parse(value, CultureInfo.InvariantCulture) },
                "--content" => options with { Content = value },
                "--timeline" => options with { Timeline = value == "on" },
                _ => throw new FormatException($"unknown option {args[i]}"),
            };
            // Steps over the value; the loop's own increment then reaches the next option name.
            i++;
        }
        return options;
    }

    /// <summary>
    /// Blank entries are dropped, so "5, ,20" gives 5 and 20. ToList runs the parser at once, which
    /// keeps its exceptions inside Parse.
    /// </summary>
    private static List<T> List<T>(string value, Func<string, T> parse) =>
        value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(parse).ToList();
}
