using Duskride.Platform.Ads;
using Duskride.Runtime;

namespace Duskride.Sim.Soak;

/// <summary>
/// Plays a <see cref="SoakRoute"/> over and over under the headless runner, the way a player spends an evening:
/// the run to its end, a few seconds on the results, then the run again. Leak checks read the census and the
/// ad stand-in between cycles.
/// </summary>
public sealed class SceneCycle : IDisposable
{
    public const int Fps = 60;

    /// <summary>Seconds on the results scene before the retry, about as long as a player reads a score.</summary>
    public const double ResultsSeconds = 6;

    // A run that has not ended after this long is stuck: a broken route, not a long ride.
    private const double LongestRunSeconds = 30 * 60;
    private const double LongestLoadSeconds = 60;

    private readonly SimRunner _runner;
    private readonly SoakRoute _route;
    private double _inScene;
    private string _scene;
    private bool _retried;

    /// <param name="diagnostics">where the runtime's diagnostics go; nowhere by default</param>
    public SceneCycle(SoakRoute route, int seed = 1, TextWriter? diagnostics = null)
    {
        _route = route;
        SceneCensus? census = null;
        _runner = new SimRunner(new SimOptions
        {
            Scene = route.RunScene,
            Seconds = 0,
            Fps = Fps,
            Seed = seed,
            Output = TextWriter.Null,
            Diagnostics = diagnostics ?? TextWriter.Null,
            Configure = engine => census = new SceneCensus(engine.World),
        });
        Census = census!;
        _scene = Engine.Scenes.activeSceneName;
    }

    public Engine Engine => _runner.Engine;

    public SceneCensus Census { get; }

    /// <summary>The stand-in ad network's ads still held (loading, loaded, on show).</summary>
    public int StandInAds => _runner.Ads?.Ads.Count ?? 0;

    public AdNetworkStandIn? Ads => _runner.Ads;

    /// <summary>Round trips completed: times the run scene has loaded again.</summary>
    public int Cycles { get; private set; }

    public double VirtualSeconds => Engine.Time.FrameCount / (double)Fps;

    /// <summary>Plays whole cycles; returns at the first frame of the run scene after the last of them.</summary>
    public void PlayCycles(int count)
    {
        var target = Cycles + count;
        while (Cycles < target)
            Step();
    }

    /// <summary>Plays until the virtual clock has moved on by the given seconds.</summary>
    public void PlayFor(double seconds)
    {
        var end = Engine.Time.FrameCount + (long)Math.Round(seconds * Fps);
        while (Engine.Time.FrameCount < end)
            Step();
    }

    private void Step()
    {
        Engine.RawInput.fire1Held = _route.HoldFire1 && _scene == _route.RunScene;
        Engine.Frame(1.0 / Fps);
        _inScene += 1.0 / Fps;
        var now = Engine.Scenes.activeSceneName;
        if (now != _scene)
        {
            if (now == _route.RunScene)
                Cycles++;
            _scene = now;
            _inScene = 0;
            _retried = false;
            return;
        }
        if (now == _route.ResultsScene && !_retried && _inScene >= ResultsSeconds)
        {
            _retried = true;
            Retry();
        }
        else if (now == _route.RunScene && _inScene > LongestRunSeconds)
        {
            throw new InvalidOperationException($"{_route.RunScene} did not end within {LongestRunSeconds} s; the soak route '{_route.Name}' is stuck ({State()}).");
        }
        else if (now == _route.ResultsScene && _inScene > ResultsSeconds + LongestLoadSeconds)
        {
            throw new InvalidOperationException($"{_route.ResultsScene} did not give way to {_route.RunScene} within {LongestLoadSeconds} s of the retry; the soak route '{_route.Name}' is stuck ({State()}).");
        }
        else if (now != _route.RunScene && now != _route.ResultsScene)
        {
            throw new InvalidOperationException($"The soak route '{_route.Name}' left its scenes for '{now}'.");
        }
    }

    // What a stuck route looks like, for the message: the time scale and whatever overlay holds the screen.
    private string State()
    {
        var open = Engine.Overlays.Where(o => o.IsOpen).Select(o => o.GetType().Name + (o.Modal ? " (modal)" : ""));
        return $"at {Format.Double(VirtualSeconds)} s of play, cycle {Cycles}, time scale {Format.Float(Engine.Time.TimeScale)}, overlays open: {string.Join(", ", open.DefaultIfEmpty("none"))}";
    }

    private void Retry()
    {
        if (_route.RetryButton is null)
        {
            Engine.Scenes.LoadScene(_route.RunScene);
            return;
        }
        var button = Engine.World.FindByPath(_route.RetryButton)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{_route.ResultsScene} has no button at '{_route.RetryButton}'.");
        button.Click();
    }

    public void Dispose() => _runner.Dispose();
}
