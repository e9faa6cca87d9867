using System.Runtime.InteropServices;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// The game's wiring on the desktop, in one place: folders, log and preferences, the window, the engine with the
/// game's and the platform's components, the platform services, sound and the fonts, put together once into a
/// <see cref="HostSession"/> that the <see cref="FrameLoop"/> (or the <see cref="FrameBenchmark"/>) runs.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly AppPaths _paths;
    private readonly LogTail _tail;
    private readonly DateTime _processStart;
    private readonly DesktopDevice _device = new();

    // Opened when the first frame is on screen: the work that frame does not need (the in-process high-score list, the
    // games-services store, the song decoders' warm-up) waits for it, so the Title appears sooner. Cancelled on close.
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // What the host opened, in order; closed the other way round, before the log.
    private readonly List<IDisposable> _opened = [];
    private SessionLog? _logFile;
    private Log? _engineLog;

    public GameHost(HostOptions options, AppPaths paths, LogTail tail, DateTime processStart)
    {
        _options = options;
        _paths = paths;
        _tail = tail;
        _processStart = processStart;
    }

    /// <summary>Runs the game until the player quits; the process exit code.</summary>
    public int Run()
    {
        var content = FindContent(_options.Content);
        if (content is null)
        {
            Console.Error.WriteLine(_options.Content is null
                ? "Duskride cannot find its content folder (content/build.json) next to the executable or in a folder above it; pass --content DIR."
                : $"The content folder '{_options.Content}' has no build.json.");
            return 2;
        }
        // The preferences are read while the log opens; what the read has to say waits for the log.
        HostReport? report = null;
        var notes = new List<string>();
        var store = new PreferencesStore(_paths.SettingsFile, line =>
        {
            if (report is null)
                notes.Add(line);
            else
                report.Write(line);
        });
        var prefsTask = Task.Run(store.Load);
        var opened = OpenLog();
        var prefs = prefsTask.GetAwaiter().GetResult();
        report = opened;
        foreach (var line in notes)
            report.Write(line);
        var bindings = KeyBindings.FromNames(prefs.Keys, prefs.PadButtons, report.Write);

        // Work that needs no window runs on workers while it opens: the fonts' atlases, the first scene's models, the engine,
        // the sound device and that scene's file. Not sooner, as it would slow the preferences' read, which the window waits for.
        var models = ModelPrefetch.ForFirstScene(content, _options.Scene);
        var fonts = Path.Combine(_paths.Cache, "fonts");
        var regularTask = Task.Run(() => FontAtlasCache.Load(Path.Combine(content, "fonts", "NotoSans-Regular.ttf"), fonts, out _));
        var boldTask = Task.Run(() => FontAtlasCache.Load(Path.Combine(content, "fonts", "NotoSans-Bold.ttf"), fonts, out _));
        var bench = _options.BenchFrames is not null;
        // Until it is joined, this worker alone writes to the log.
        var earlyTask = Task.Run(() => StartEngine(content, store, prefs, report, sound: !bench));

        var width = _options.Width ?? (bench ? 1280 : prefs.WindowWidth);
        var height = _options.Height ?? (bench ? 720 : prefs.WindowHeight);
        var fullscreen = prefs.Fullscreen && !_options.Windowed && _options.Width is null && _options.Frames is null;
        var window = Own(new GameWindow(width, height, fullscreen, prefs.Vsync, prefs.FrameCap, bench));

        var early = earlyTask.GetAwaiter().GetResult();
        var engine = early.Engine;
        Own(early.HighScores);
        if (!MouseButtonQueue.Install(out var noQueue))
            report.Write($"Clicks are read from the mouse button's state alone ({noQueue}): a click shorter than a frame may be missed.");
        var audio = Own(early.Audio);

        var regular = regularTask.Result;
        var bold = boldTask.Result;
        if (regular is null || bold is null)
        {
            Console.Error.WriteLine($"The interface font is missing or unreadable under {Path.Combine(content, "fonts")}.");
            return 2;
        }
        var session = Own(new HostSession(_options, _paths, report, store, prefs, bindings, window, engine, _device, audio, regular, bold, models));

        if (_options.Shadows)
        {
            // Read by the scene's ShadowMode components before their first frame, as a switch in the settings would be.
            Duskride.Game.Settings.ShadowMode.firstStart = true;
            Duskride.Game.Settings.ShadowMode.shadowValue = true;
        }
        if (_options.ReducedAnimation)
            Duskride.Game.Settings.NoAnimation.lowDevice = true;
        if (_options.NoPost)
        {
            Duskride.Game.Settings.PostMode.firstStart = true;
            Duskride.Game.Settings.PostMode.postValue = false;
        }
        if (_options.RenderScale is { } renderScale)
        {
            Duskride.Game.Settings.GraphicQuality.firstStart = true;
            Duskride.Game.Settings.GraphicQuality.qualityValue = renderScale;
        }
        if (!StartScene(early))
            return 2;
        // Ctrl+C in a terminal or a session's SIGTERM ends the run like the close button, settings saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        var loop = Own(new FrameLoop(session, _processStart) { FirstFrameDrawn = () => _firstFrame.TrySetResult() });
        return _options.BenchFrames is { } frames
            ? new FrameBenchmark(session, loop, _processStart).Run(frames, _options.BenchBare)
            : loop.Run();
    }

    private T Own<T>(T thing)
        where T : IDisposable
    {
        _opened.Add(thing);
        return thing;
    }

    private void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _device.Quit();
    }

    private HostReport OpenLog()
    {
        var early = new List<string>();
        foreach (var (label, dir) in new[] { ("Data", _paths.Data), ("Config", _paths.Config), ("Log", _paths.Logs) })
        {
            if (!AppPaths.Ensure(dir, out var problem))
                early.Add($"{label} folder {dir} cannot be made: {problem}");
        }
        _logFile = SessionLog.Open(_paths.Logs, out var logProblem);
        var report = new HostReport(_tail, _logFile);
        foreach (var line in early)
            report.Write(line);
        report.Write($"Data folder: {_paths.Data}");
        report.Write($"Config folder: {_paths.Config}");
        report.Write(_logFile is null ? $"Log folder: {_paths.Logs}" : $"Log file: {_logFile.FirstPath}");
        report.Write($"Screenshot folder: {_paths.Pictures}");
        if (logProblem is not null)
            report.Write($"The log folder {_paths.Logs} cannot be written ({logProblem}); the log goes to the console only.");
        return report;
    }

    /// <summary>The engine with the platform services and the sound device, and the first scene read: all of start-up that needs no window.</summary>
    private EarlyStart StartEngine(string content, PreferencesStore store, HostPreferences prefs, HostReport report, bool sound)
    {
        var engine = CreateEngine(content);
        report.Attach(engine.Log);
        _engineLog = engine.Log;
        var highScores = RegisterPlatformServices(engine, store, prefs, report);
        // Raylib's sound device is apart from its window, so it opens as well while the window does.
        var audio = new AudioOutput(engine.Audio);
        if (sound)
            audio.Start(engine.Log);
        var (scene, problem) = FirstScene(engine);
        return new EarlyStart
        {
            Engine = engine,
            HighScores = highScores,
            Audio = audio,
            Scene = scene,
            Problem = problem,
            ReadAhead = problem is null ? engine.ReadFirstScene(scene) : null,
        };
    }

    private Engine CreateEngine(string content)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = content,
            Seed = _options.Seed,
            ComponentAssemblies = ComponentTypes.GameAssemblies(),
            Device = _device,
        });
        engine.Log.AddInfoSink(Console.Out);
        engine.Log.AddDiagnosticSink(Console.Error);
        if (_logFile is not null)
        {
            engine.Log.AddInfoSink(_logFile);
            engine.Log.AddDiagnosticSink(_logFile);
        }
        engine.Log.AddInfoSink(_tail);
        engine.Log.AddDiagnosticSink(_tail);
        return engine;
    }

    /// <summary>
    /// PLATFORM SERVICES: the desktop stand-ins for the phone's services are registered here, on
    /// <see cref="Engine.Services"/> and as overlays (<see cref="Engine.AddOverlay"/>) where they draw —
    /// the ad network, the games services, the high-score client, the audio file importer and its song decoder.
    /// </summary>
    private HighScoreConnection RegisterPlatformServices(Engine engine, PreferencesStore store, HostPreferences prefs, HostReport report)
    {
        engine.ReadBuildSettings();
        Duskride.Platform.StandIns.Install(engine, _paths.Data, _options.Seed, startAfter: _firstFrame.Task);
        engine.Services.Set<IPlayerProfile>(new Duskride.Platform.Profile.PlayerProfileStore(
            Path.Combine(_paths.Data, "personal-bests.json"), prefs.RiderTag, prefs.LastName, (tag, last) =>
            {
                prefs.RiderTag = tag;
                prefs.LastName = last;
                store.Save(prefs);
            }, report.Write));
        var highScores = HighScoreConnection.Connect(engine.BuildSettings["highscores.url"], _paths.Data, engine.Log, _firstFrame.Task);
        var uploader = new Duskride.Platform.HighScores.HighScoreUploader(highScores.Client, engine.Log, Path.Combine(_paths.Data, "unsent-scores.json"));
        engine.Services.Set(uploader);
        engine.AddTicker(uploader);
        return highScores;
    }

    /// <summary>The first scene as the engine takes it, or why there is none.</summary>
    private (string? Scene, string? Problem) FirstScene(Engine engine)
    {
        try
        {
            engine.Scenes.ReadBuildList();
        }
        catch (ContentException e)
        {
            return (null, e.Message);
        }
        var scene = _options.Scene;
        if (scene is not null && engine.Scenes.IndexOf(scene) < 0 && !File.Exists(scene) && !engine.Content.Exists(scene))
            return (null, $"There is no scene '{scene}' in the build list ({string.Join(", ", engine.Scenes.BuildList)}) and no such scene file.");
        if (scene is null && engine.Scenes.BuildList.Count == 0)
            return (null, "The build list content/build.json names no scenes.");
        if (scene is not null && engine.Content.Exists(scene))
            scene = engine.Content.FullPath(scene);
        else if (scene is not null && File.Exists(scene))
            scene = Path.GetFullPath(scene);
        return (scene, null);
    }

    private static bool StartScene(EarlyStart early)
    {
        if (early.Problem is not null)
        {
            Console.Error.WriteLine(early.Problem);
            return false;
        }
        var engine = early.Engine;
        engine.Start(early.Scene, early.ReadAhead);
        if (engine.Scenes.activeSceneName.Length == 0)
        {
            Console.Error.WriteLine("The first scene could not be built; the log above says why.");
            return false;
        }
        return true;
    }

    /// <summary>The content folder: given, next to the executable, or in the working folder or one above either.</summary>
    public static string? FindContent(string? given)
    {
        if (given is not null)
            return File.Exists(Path.Combine(given, "build.json")) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json")))
                    return candidate;
            }
        }
        return null;
    }

    public void Dispose()
    {
        _firstFrame.TrySetCanceled();
        for (var i = _opened.Count - 1; i >= 0; i--)
            _opened[i].Dispose();
        _opened.Clear();
        _engineLog?.Flush();
        _logFile?.Dispose();
        _logFile = null;
    }
}
