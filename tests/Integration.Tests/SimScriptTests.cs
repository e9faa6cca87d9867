/*
 * Writes small scenes and scripts into a temporary folder and plays them through SimRunner to see
 * where script events end up. The first scene holds a ScriptProbe, and a ScriptedAd is added as an
 * overlay; both log what reaches them, while events that find no target show up in the diagnostics
 * writer. The second test expects a scene with an unknown component to be refused.
 */
using Duskride.Sim;

namespace Duskride.Integration.Tests;

/// <summary>The script events that reach platform pieces: a pick for the file-browser panel, an answer for an ad overlay, lane keys.</summary>
public sealed class SimScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskride-script-").FullName;

    [Fact]
    public void Picks_ad_answers_and_lane_keys_reach_the_scene_and_what_finds_nothing_is_only_a_diagnostic()
    {
        File.WriteAllText(Path.Combine(_dir, "Probe.json"), """
        { "settings": { "laneInput": true }, "objects": [ { "name": "Panel", "components": [ { "type": "ScriptProbe" } ] } ] }
        """);
        // The order matters: ScriptedAd closes on its first answer, so "reward" finds it open and
        // the later "close" finds nothing to answer.
        File.WriteAllText(Path.Combine(_dir, "script.json"), """
        [ { "at": 0.1, "pick": "music/song.ogg" },
          { "at": 0.2, "ad": "reward" },
          { "at": 0.3, "key": "laneLeft" },
          { "at": 0.4, "key": "laneRight" },
          { "at": 0.5, "ad": "close" },
          { "at": 0.6, "press": "Nowhere/Button" } ]
        """);
        var diagnostics = new StringWriter();
        var log = Path.Combine(_dir, "run.log");
        using (var runner = new SimRunner(new SimOptions
        {
            Scene = Path.Combine(_dir, "Probe.json"),
            Seconds = 1,
            InputFile = Path.Combine(_dir, "script.json"),
            LogFile = log,
            Diagnostics = diagnostics,
            ComponentAssemblies = [typeof(ScriptProbe).Assembly],
            Configure = engine =>
            {
                // Nothing in the scene opens an ad, so it is added and opened here for the answer
                // at 0.2 s.
                var ad = new ScriptedAd(engine.Log);
                engine.AddOverlay(ad);
                ad.Open();
            },
        }))
        {
            runner.Run();
        }

        // The relative pick arrives as a full path. The lane keys reach the probe as touches,
        // which it tells apart by the half of the screen they fall in.
        Assert.Equal(["picked " + Path.GetFullPath("music/song.ogg"), "ad reward", "lane left", "lane right"], File.ReadAllLines(log));
        var said = diagnostics.ToString();
        Assert.Contains("ad \"close\"", said, StringComparison.Ordinal);
        Assert.Contains("no button at that path", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_does_not_load_stops_the_run_before_it_starts()
    {
        File.WriteAllText(Path.Combine(_dir, "Broken.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        // The constructor alone has to throw, since Run is not called.
        var e = Assert.Throws<SimInputException>(() => new SimRunner(new SimOptions { Scene = Path.Combine(_dir, "Broken.json"), Diagnostics = TextWriter.Null }));
        Assert.Contains("did not load", e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
