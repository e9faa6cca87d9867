using System.Diagnostics;
using System.Text;
using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>
/// Plays a scene headless: a fixed frame time of 1/fps, a seed, a virtual clock for scaled and real time,
/// scripted input, no window and no audio device, so the same options give the same log and trace.
/// Construction checks every option and loads the first scene; <see cref="Run"/> plays the frames.
/// </summary>
public sealed class SimRunner : IDisposable
{
    private readonly SimOptions _options;
    private readonly InputScript _script;
    private readonly Watch[] _watches;
    private readonly TextWriter? _logFile;
    private readonly TextWriter? _trace;
    private readonly TextWriter _diagnostics;
    private readonly StringBuilder _row = new();
    private readonly string? _dataFolder;
    private readonly (Duskride.Platform.Ads.AdNetworkStandIn Ads, Duskride.Platform.GameServices.GamesServicesStandIn Games)? _standIns;

    public SimRunner(SimOptions options)
    {
        _options = options;
        // The finite check is needed for NaN, which is neither below 1 nor above 10000 and would
        // pass the range test.
        if (!double.IsFinite(options.Fps) || options.Fps is < 1 or > 10_000)
            throw new SimInputException($"--fps {Format.Double(options.Fps)}: give a frame rate from 1 to 10000");
        // Zero is allowed: Run then plays no frames, which suits a caller that steps Engine
        // itself.
        if (!double.IsFinite(options.Seconds) || options.Seconds < 0)
            throw new SimInputException("--seconds: give a duration of 0 seconds or more");
        if (options.ScreenWidth < 1 || options.ScreenHeight < 1)
            throw new SimInputException("--screen: give a size like 1280x720");
        // The repository's content: above the current directory, else above the runner itself (dotnet run from elsewhere).
        var content = options.ContentRoot ?? RepoContent(Directory.GetCurrentDirectory()) ?? RepoContent(AppContext.BaseDirectory)
            ?? throw new SimInputException("no content folder found above the current directory; give --content DIR");
        if (!Directory.Exists(content))
            throw new SimInputException($"--content {content}: no such folder");
        _script = options.InputFile is null ? InputScript.Empty : InputScript.Load(options.InputFile);

        AppStatics.ResetAll();
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = content,
            Seed = options.Seed,
            Deterministic = true,
            WaitForBackgroundWork = true,
            ComponentAssemblies = [.. ComponentTypes.GameAssemblies(), typeof(SimRunner).Assembly, .. options.ComponentAssemblies],
        });
        // ToArray resolves the watches now, so a misspelt one fails before the scene loads and not
        // in the middle of a run.
        _watches = options.Watches.Select(w => Watch.Resolve(w, Engine.Types)).ToArray();
        _diagnostics = options.Diagnostics ?? Console.Error;
        // Attached before the scene starts, because the "did not load" error below points the user
        // to the diagnostics printed here.
        Engine.Log.AddDiagnosticSink(_diagnostics);
        _logFile = options.LogFile is null ? null : Create(options.LogFile, "--log");
        Engine.Log.AddInfoSink(_logFile ?? options.Output ?? Console.Out);
        _trace = options.TraceFile is null ? null : Create(options.TraceFile, "--trace");
        Engine.RawInput.screenWidth = options.ScreenWidth;
        Engine.RawInput.screenHeight = options.ScreenHeight;
        if (options.PlatformStandIns)
        {
            // A fresh store each run, so a run never depends on what an earlier one left behind.
            _dataFolder = Directory.CreateTempSubdirectory("duskride-sim-").FullName;
            Engine.ReadBuildSettings();
            _standIns = Duskride.Platform.StandIns.Install(Engine, _dataFolder, options.Seed);
        }
        // Runs before Start so that hooks are in place when the scene loads; SceneCycle attaches
        // its SceneCensus to the world this way.
        options.Configure?.Invoke(Engine);

        var scene = options.Scene;
        // A .json ending or any slash marks a path, so "ride.json" and "scenes/ride" must exist as
        // files, while "Ride" goes to the engine unchanged as a scene name.
        var byPath = scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || scene.Contains('/', StringComparison.Ordinal) || scene.Contains('\\', StringComparison.Ordinal);
        if (byPath)
        {
            scene = Path.GetFullPath(scene);
            if (!File.Exists(scene))
                throw new SimInputException($"--scene {options.Scene}: no such scene file");
        }
        try
        {
            Engine.Start(scene);
        }
        catch (ContentException e)
        {
            throw new SimInputException(e.Message, e);
        }
        Engine.Log.Flush();
        if (Engine.Scenes.activeSceneName.Length == 0)
            throw new SimInputException($"--scene {options.Scene}: the scene did not load (see the message above)");
    }

    public Engine Engine { get; }

    /// <summary>The ad stand-in the runner installed, or null when the options leave the stand-ins out.</summary>
    public Duskride.Platform.Ads.AdNetworkStandIn? Ads => _standIns?.Ads;

    /// <summary>Plays every frame, writing the log and the trace as it goes.</summary>
    public SimResult Run()
    {
        // Rounds to the nearest whole frame: 10 s at 43.06640625 fps is 430.66, so 431 frames. An
        // exact half goes to the even number, so 0.5 s at 1 fps plays none.
        var frames = (int)Math.Round(_options.Seconds * _options.Fps);
        var frameTime = 1.0 / _options.Fps;
        _trace?.Write("frame,time,scene" + string.Concat(_watches.Select(w => "," + Csv(w.Name))) + "\n");
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Multiplied from the index and not added up, so rounding errors do not pile up over a
            // long run.
            var time = i * frameTime;
            // Held state and one-off events both go in before Engine.Frame, so the frame that
            // starts at this time already sees them.
            _script.ApplyHeld(time, Engine.RawInput);
            foreach (var e in _script.TakeDue(time))
                Happen(e);
            Engine.Frame(frameTime);
            WriteTraceRow();
        }
        clock.Stop();
        Engine.Log.Flush();
        _trace?.Flush();
        return new SimResult(Engine.Time.FrameCount, Engine.Scenes.activeSceneName, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Keys only set flags on RawInput for the coming frame to read, while press, pick and ad act
    /// at once. A missing target is logged as a diagnostic and the run goes on.
    /// </summary>
    private void Happen(InputEvent e)
    {
        var raw = Engine.RawInput;
        switch (e.Kind)
        {
            case InputEventKind.Key when e.Text == "pause":
                raw.pausePressed = true;
                break;
            case InputEventKind.Key:
                // Both flags are written each time, so of two lane events due in the same frame
                // the later one wins.
                raw.laneTapLeft = e.Text == "laneLeft";
                raw.laneTapRight = e.Text == "laneRight";
                break;
            case InputEventKind.Press:
                if (Engine.World.FindByPath(e.Text)?.GetComponent<Button>() is { } button)
                    button.Click();
                else
                    Engine.Log.Diagnostic($"press \"{e.Text}\" at {Format.Double(e.At)} s: no button at that path");
                break;
            case InputEventKind.Pick:
                // A relative file is looked up from the current directory, not from the input
                // script's folder.
                if (Engine.World.FindFirst(typeof(IFileBrowserPanel)) is IFileBrowserPanel panel)
                    panel.Pick(Path.GetFullPath(e.Text));
                else
                    Engine.Log.Diagnostic($"pick \"{e.Text}\" at {Format.Double(e.At)} s: no file-browser panel in the scene");
                break;
            case InputEventKind.Ad:
                var answered = false;
                // Loops over a copy because an answer may close an overlay and change the list.
                foreach (var overlay in Engine.Overlays.ToArray())
                {
                    // The |= still calls Answer after an earlier success, so each open scriptable
                    // overlay gets the text.
                    if (overlay.IsOpen && overlay is IScriptableOverlay scriptable)
                        answered |= scriptable.Answer(e.Text);
                }
                if (!answered)
                    Engine.Log.Diagnostic($"ad \"{e.Text}\" at {Format.Double(e.At)} s: no open overlay took the answer");
                break;
        }
    }

    private void WriteTraceRow()
    {
        if (_trace is null)
            return;
        _row.Clear();
        _row.Append(Format.Int(Engine.Time.FrameCount)).Append(',')
            .Append(Format.Float(Engine.Time.RealtimeSinceStartup)).Append(',')
            .Append(Csv(Engine.Scenes.activeSceneName));
        // Same order as the header. Watch.Read gives an empty text when the component is gone, so
        // the column count stays the same.
        foreach (var w in _watches)
            _row.Append(',').Append(Csv(w.Read(Engine.World)));
        _row.Append('\n');
        _trace.Write(_row);
    }

    /// <summary>
    /// Quotes only when needed: Ride stays as it is, while a,"b" becomes "a,""b""".
    /// </summary>
    private static string Csv(string value) =>
        value.AsSpan().IndexOfAny(",\"\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Makes missing folders and overwrites an existing file. No byte order mark and a fixed line
    /// ending keep the output the same on each platform.
    /// </summary>
    private static StreamWriter Create(string file, string option)
    {
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new StreamWriter(full, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SimInputException($"{option} {file}: cannot write it: {e.Message}");
        }
    }

    /// <summary>The content folder of the repository that holds <paramref name="from"/>, or null.</summary>
    public static string? RepoContent(string from) => RepositoryRoot.TryFind(from) is { } root ? Path.Combine(root, "content") : null;

    public void Dispose()
    {
        _logFile?.Dispose();
        _trace?.Dispose();
        _standIns?.Games.Dispose();
        if (_dataFolder is not null)
        {
            try
            {
                Directory.Delete(_dataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A store still held open leaves a temporary folder behind; harmless.
            }
        }
    }
}
