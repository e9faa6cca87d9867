/*
 * Plays the runner's sample scene for three seconds at 60 frames per second and compares its log
 * and trace with known lines. Play writes both files under a given name in the temporary folder
 * and Lines reads them back, so Play has to come first with the same name. The song test builds
 * its own runner because it needs another scene and script. The remaining tests feed bad scripts,
 * arguments and watches to the parsers and the runner, and expect a SimInputException that tells
 * the reason.
 */
using Duskride.Runtime;
using Duskride.Sim;

namespace Duskride.Integration.Tests;

/// <summary>The runner's sample scene played through the library, as the real scenes' integration tests play theirs.</summary>
public sealed class SimSampleTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("duskride-sim-").FullName;

    private static string Samples()
    {
        return Path.Combine(RepositoryRoot.Find(), "tools", "Sim", "samples");
    }

    /// <summary>
    /// A null input runs without a script. The watches become trace columns in the order given,
    /// after frame, time and scene.
    /// </summary>
    private SimResult Play(string name, string? input = "input.json", params string[] watches)
    {
        using var runner = new SimRunner(new SimOptions
        {
            Scene = Path.Combine(Samples(), "Sample.json"),
            Seconds = 3,
            Fps = 60,
            Seed = 7,
            InputFile = input is null ? null : Path.Combine(Samples(), input),
            Watches = watches,
            LogFile = Path.Combine(_out, name + ".log"),
            TraceFile = Path.Combine(_out, name + ".csv"),
            Diagnostics = TextWriter.Null,
        });
        return runner.Run();
    }

    private string[] Lines(string file) => File.ReadAllLines(Path.Combine(_out, file));

    [Fact]
    public void The_sample_plays_its_input_script_and_writes_exactly_the_games_lines()
    {
        var result = Play("run", "input.json", "SampleRider.speed", "SampleRider.tilt.x", "SampleRider.body.velocity", "SampleRider._paused");

        // 3 s at 60 frames per second is 180 frames.
        Assert.Equal((180, "Sample"), (result.Frames, result.Scene));
        // Wall time differs from run to run, so only its form with two decimals is checked.
        Assert.Matches(@"^frames=180 scene=Sample wall=\d+\.\d\ds$", result.Summary);
        Assert.Equal(["Ready", "Go", "Touch Began at 640 120", "Touch Ended at 640 120", "Hit Wall", "Boost to 15", "Paused", "Resumed"], Lines("run.log"));

        var trace = Lines("run.csv");
        Assert.Equal("frame,time,scene,SampleRider.speed,SampleRider.tilt.x,SampleRider.body.velocity,SampleRider._paused", trace[0]);
        // One header and 180 frames make 181 lines, so trace[n] is the row of frame n.
        Assert.Equal(181, trace.Length);
        // The quoted vector holds commas of its own, so splitting a row on commas gives the right
        // field only for the columns before it: 3 is the speed and 4 the tilt. The last column is
        // therefore tested with EndsWith.
        Assert.Equal("1,0.01666667,Sample,0,0,\"(0, 0, 0)\",False", trace[1]);
        // Row 45 is at 0.75 s, inside the event, and row 70 at about 1.17 s, after it.
        Assert.Equal("0.3", trace[45].Split(',')[4]); // the tilt event holds from 0.5 s to 1 s
        Assert.Equal("0", trace[70].Split(',')[4]);
        // Paused from 2 s to 2.5 s: the speed stands still while the time scale is 0.
        var paused = trace[125..148].Select(row => row.Split(',')[3]).Distinct();
        // The range takes frames 125 to 147, about 2.08 s to 2.45 s, which keeps a few frames
        // clear of both ends of the pause.
        Assert.Single(paused);
        // A private field reads as well as a public one.
        Assert.All(trace[125..148], row => Assert.EndsWith(",True", row, StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_options_give_the_same_log_and_trace()
    {
        // Two names keep the second run from overwriting the files of the first.
        Play("first", "input.json", "SampleRider.speed");
        Play("second", "input.json", "SampleRider.speed");
        Assert.Equal(Lines("first.log"), Lines("second.log"));
        Assert.Equal(Lines("first.csv"), Lines("second.csv"));
    }

    [Fact]
    public void A_song_picked_by_script_reaches_the_beat_mode_on_the_same_frame_in_every_run()
    {
        var content = RepositoryRoot.Content();
        // The path written into this script gets forward slashes, since a backslash would start an
        // escape in JSON.
        var script = Path.Combine(_out, "pick.json");
        // The Play button works only once the import is done; a run must not depend on how fast the machine decodes.
        File.WriteAllText(script, $$"""
            [ { "at": 0.5, "pick": "{{Path.Combine(content, "audio", "demo_song.wav").Replace("\\", "/", StringComparison.Ordinal)}}" },
              { "at": 0.6, "press": "Bar/Strip/Play" } ]
            """);
        string[] Run(string name)
        {
            using var runner = new SimRunner(new SimOptions
            {
                Scene = "SongPick",
                Seconds = 3,
                Fps = 60,
                Seed = 7,
                InputFile = script,
                TraceFile = Path.Combine(_out, name + ".csv"),
                LogFile = Path.Combine(_out, name + ".log"),
                Diagnostics = TextWriter.Null,
            });
            runner.Run();
            // Read while the runner still exists, so the trace has to be complete as soon as Run
            // returns.
            return Lines(name + ".csv");
        }

        var first = Run("song1");
        var second = Run("song2");
        // Each row carries frame, time and scene, so equal traces mean that the scene changed on
        // the same frame.
        Assert.Equal(first, second);
        // Without this check, two runs that both stayed in SongPick would pass as equal.
        Assert.Contains(first, row => row.Split(',')[2] == "BeatLoudness");
    }

    [Fact]
    public void Without_a_script_nothing_happens_but_the_start()
    {
        Play("idle", input: null);
        Assert.Equal(["Ready", "Go"], Lines("idle.log"));
    }

    /// <summary>
    /// Each row pairs a faulty script with a fragment of the message it must cause. Events are
    /// numbered from 0 in those messages.
    /// </summary>
    [Theory]
    [InlineData("""[ { "at": 1, "jump": true } ]""", "event 0: unknown key 'jump'")]
    [InlineData("""[ { "at": 1, "hold": "Fire1" } ]""", "needs \"for\"")]
    [InlineData("""[ { "at": 1, "for": 1, "hold": "Fire2" } ]""", "\"Fire1\"")]
    [InlineData("""[ { "at": 1, "for": 1, "tilt": [1, 2] } ]""", "array of 3 numbers")]
    [InlineData("""[ { "at": 1, "ad": "maybe" } ]""", "\"reward\", \"close\"")]
    [InlineData("""[ { "at": 1, "key": "jump" } ]""", "\"pause\"")]
    [InlineData("""[ { "for": 1, "touch": [1, 2] } ]""", "needs \"at\"")]
    [InlineData("""[ { "at": -1, "press": "A" } ]""", "0 or more")]
    [InlineData("""{ "at": 1 }""", "JSON array")]
    [InlineData("""[ { "at": 1, """, "broken JSON")]
    public void A_bad_input_script_is_refused_with_the_reason(string json, string reason)
    {
        // Parse gets the text itself; the file name only has to appear at the start of the
        // message, and no such file is written.
        var e = Assert.Throws<SimInputException>(() => InputScript.Parse(json, "script.json"));
        Assert.StartsWith("script.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--seconds", "3" }, "--scene is required")]
    [InlineData(new[] { "--scene", "A", "--speed", "3" }, "unknown argument '--speed'")]
    [InlineData(new[] { "--scene", "A", "--screen", "wide" }, "1280x720")]
    [InlineData(new[] { "--scene", "A", "--fps" }, "--fps needs a value")]
    [InlineData(new[] { "--scene", "A", "--seed", "x" }, "not a whole number")]
    [InlineData(new[] { "--scene", "A", "--fps", "fast" }, "--fps fast: not a number")]
    public void Bad_arguments_are_refused_with_the_reason(string[] args, string reason) =>
        Assert.Contains(reason, Assert.Throws<SimInputException>(() => CommandLine.Parse(args)).Message, StringComparison.Ordinal);

    [Fact]
    public void The_arguments_fill_every_option()
    {
        // A repeated --watch adds to the list in order, and 800x600 fills two options. The frame
        // rate is 43 + 17/256, which a double holds exactly, so it can be compared without a
        // tolerance.
        var o = CommandLine.Parse(["--scene", "RideSun", "--seconds", "30", "--fps", "43.06640625", "--seed", "7", "--screen", "800x600",
            "--input", "s.json", "--watch", "A.b", "--watch", "C.d.e", "--log", "run.log", "--trace", "t.csv"])!;
        Assert.Equal(("RideSun", 30.0, 43.06640625, 7, 800, 600), (o.Scene, o.Seconds, o.Fps, o.Seed, o.ScreenWidth, o.ScreenHeight));
        Assert.Equal(("s.json", "run.log", "t.csv"), (o.InputFile, o.LogFile, o.TraceFile));
        Assert.Equal(["A.b", "C.d.e"], o.Watches);
        // Asking for help gives null instead of options, and does so without the otherwise
        // required --scene.
        Assert.Null(CommandLine.Parse(["--help"]));
    }

    [Theory]
    [InlineData("NoSuchClass.speed", "unknown component class")]
    [InlineData("SampleRider.nothing", "no field or property 'nothing'")]
    [InlineData("SampleRider", "Class.field")]
    public void A_watch_that_names_nothing_is_refused(string watch, string reason)
    {
        // Play both builds and runs the runner, so the refusal may come from either step. No input
        // script is given, which leaves the watch as the thing refused.
        var e = Assert.Throws<SimInputException>(() => Play("bad", null, watch));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_out, recursive: true);
}
