/*
 * Runs the scenes named in build.json with a fixed seed and input script, and compares the full
 * text of log and trace between runs. BuildList turns the build list into test cases, and Play
 * makes one run and returns what it wrote. A second test checks that the game services answer in
 * the expected order within five seconds.
 */
using System.Text.Json;
using Duskride.Runtime;
using Duskride.Sim;

namespace Duskride.Integration.Tests;

/// <summary>The runner's promise, scene by scene: the same arguments give the same log and trace, however busy the machine is.</summary>
public sealed class SimRepeatTests : IDisposable
{
    /// <summary>
    /// The events overlap on purpose of coverage: Fire1 is held from 0.5 s to 8.5 s, so the tilt,
    /// the touches and the lane key all arrive while it is down.
    /// </summary>
    private const string Script = """
        [ { "at": 0.5, "for": 8, "hold": "Fire1" },
          { "at": 2, "for": 1, "tilt": [0.3, 0, 0] },
          { "at": 3, "for": 0.1, "touch": [200, 360] },
          { "at": 4, "key": "laneRight" },
          { "at": 6, "for": 0.1, "touch": [1000, 360] } ]
        """;

    private readonly string _out = Directory.CreateTempSubdirectory("duskride-repeat-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    /// <summary>
    /// The names come from the build list itself, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> BuildList()
    {
        var content = RepositoryRoot.Content();
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")));
        var scenes = new TheoryData<string>();
        foreach (var scene in build.RootElement.GetProperty("scenes").EnumerateArray())
            scenes.Add(scene.GetString()!);
        return scenes;
    }

    private (string log, string trace) Play(string scene, int run, double seconds = 20, string? script = Script)
    {
        var input = Path.Combine(_out, "input.json");
        // A null script becomes an empty event list, so the runner is given an input file either
        // way.
        File.WriteAllText(input, script ?? "[]");
        var name = $"{scene}-{run}";
        // The block disposes the runner before its files are read; a using declaration would do so
        // only after both reads.
        using (var runner = new SimRunner(new SimOptions
        {
            Scene = scene,
            Seconds = seconds,
            Seed = 7,
            InputFile = input,
            Watches = ["PassScore.internalScore"],
            LogFile = Path.Combine(_out, name + ".log"),
            TraceFile = Path.Combine(_out, name + ".csv"),
            Diagnostics = TextWriter.Null,
        }))
        {
            runner.Run();
        }
        return (File.ReadAllText(Path.Combine(_out, name + ".log")), File.ReadAllText(Path.Combine(_out, name + ".csv")));
    }

    [Theory]
    [MemberData(nameof(BuildList))]
    public void Five_runs_of_a_scene_give_the_same_log_and_trace(string scene)
    {
        // Run 1 is the reference for runs 2 to 5. The tuples compare both texts whole, so one
        // differing character fails the scene.
        var first = Play(scene, 1);
        for (var run = 2; run <= 5; run++)
            Assert.Equal(first, Play(scene, run));
    }

    [Fact]
    public void The_games_services_answer_within_a_short_run_at_their_due_time()
    {
        // Sign-in answers 0.15 s after the start, the two automatic score reports 1 s and 2 s in.
        var (log, _) = Play("EndSun", 1, seconds: 5, script: null);
        // Other log lines are filtered out, but order and repeats still count: the second score
        // report has to come after the wait.
        string[] services = ["Sign in success", "Report score success", "From wait"];
        Assert.Equal(["Sign in success", "Report score success", "From wait", "Report score success"],
            log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(services.Contains));
    }
}
