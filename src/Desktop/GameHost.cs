using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The game's wiring on the desktop, in one place: folders, log and preferences, the window, the engine with the
/// game's and the platform's components, the platform services, sound, and the frame loop
/// (read input → engine update → draw → end of frame).
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly AppPaths _paths;
    private readonly LogTail _tail;
    private readonly DateTime _processStart;
    private readonly DesktopDevice _device = new();
    private readonly DeviceSnapshot _snapshot = new();
    private readonly InputMapper _mapper = new();
    private readonly RaylibInputReader _reader = new();
    private readonly HostHud _hud = new();
    private readonly Log _bootLog = new();
    private StreamWriter? _logFile;
    private PreferencesStore? _store;
    private HostPreferences _prefs = new();
    private KeyBindings _bindings = new();
    private GameWindow? _window;
    private Engine? _engine;
    private AudioOutput? _audio;
    private SceneRenderer? _scene;
    private TextDrawer? _text;
    private SdfFont? _regular;
    private SdfFont? _bold;
    private UiRenderer? _ui;
    private HostSettingsScreen? _settings;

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
        // Rasterising the fonts is CPU work that needs no window, so it runs while the window opens.
        var content = FindContent(_options.Content);
        if (content is null)
        {
            Console.Error.WriteLine(_options.Content is null
                ? "Duskride cannot find its content folder (content/build.json) next to the executable or in a folder above it; pass --content DIR."
                : $"The content folder '{_options.Content}' has no build.json.");
            return 2;
        }
        var regularTask = Task.Run(() => FontAtlasData.Load(Path.Combine(content, "fonts", "NotoSans-Regular.ttf"), out _));
        var boldTask = Task.Run(() => FontAtlasData.Load(Path.Combine(content, "fonts", "NotoSans-Bold.ttf"), out _));

        OpenLog();
        _store = new PreferencesStore(_paths.SettingsFile, Report);
        _prefs = _store.Load();
        _bindings = KeyBindings.FromNames(_prefs.Keys, Report);
        _reader.Bindings = _bindings;

        var bench = _options.BenchFrames is not null;
        var width = _options.Width ?? (bench ? 1280 : _prefs.WindowWidth);
        var height = _options.Height ?? (bench ? 720 : _prefs.WindowHeight);
        var fullscreen = _prefs.Fullscreen && !_options.Windowed && _options.Width is null && _options.Frames is null;
        _window = new GameWindow(width, height, fullscreen, _prefs.Vsync, _prefs.FrameCap, bench);

        _engine = CreateEngine(content);
        RegisterPlatformServices(_engine, _paths.Data, _options.Seed);
        _audio = new AudioOutput(_engine.Audio);
        if (!bench)
            _audio.Start(_engine.Log);
        ApplyPreferences();

        var regular = regularTask.Result;
        var bold = boldTask.Result;
        if (regular is null || bold is null)
        {
            Console.Error.WriteLine($"The interface font is missing or unreadable under {Path.Combine(content, "fonts")}.");
            return 2;
        }
        _regular = new SdfFont(regular);
        _bold = new SdfFont(bold);
        _text = new TextDrawer(_regular, _bold);
        _ui = new UiRenderer(_engine, _text);
        _scene = new SceneRenderer(_engine);

        _settings = new HostSettingsScreen(_engine.RawInput, _prefs, _bindings, () => _reader.KeysPressed, ApplyPreferences, SavePreferences)
        {
            ToggleFullscreen = ToggleFullscreen,
            Fullscreen = _window.Fullscreen,
        };
        _engine.AddOverlay(_settings);
        _engine.Services.Set<IHostSettingsScreen>(_settings);

        if (!StartScene())
            return 2;
        // Ctrl+C in a terminal or a session's SIGTERM ends the run like the close button, settings saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        return bench ? Benchmark(_options.BenchFrames!.Value) : Loop();
    }

    private void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _device.Quit();
    }

    // ---- wiring ----

    private Engine CreateEngine(string content)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = content,
            Seed = _options.Seed,
            ComponentAssemblies = [typeof(Duskride.Game.Settings.SettingSteps).Assembly, typeof(Duskride.Platform.HostSettings.OpenHostSettings).Assembly],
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
    private static void RegisterPlatformServices(Engine engine, string dataFolder, int? seed)
    {
        engine.ReadBuildSettings();
        Duskride.Platform.StandIns.Install(engine, dataFolder, seed);
        var uploader = new Duskride.Platform.HighScores.HighScoreUploader(HighScoreList.Connect(engine.BuildSettings["highscores.url"], dataFolder, engine.Log), engine.Log);
        engine.Services.Set(uploader);
        engine.AddTicker(uploader);
    }

    private bool StartScene()
    {
        var engine = _engine!;
        try
        {
            engine.Scenes.ReadBuildList();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
        var scene = _options.Scene;
        if (scene is not null && engine.Scenes.IndexOf(scene) < 0 && !File.Exists(scene) && !engine.Content.Exists(scene))
        {
            Console.Error.WriteLine($"There is no scene '{scene}' in the build list ({string.Join(", ", engine.Scenes.BuildList)}) and no such scene file.");
            return false;
        }
        if (scene is null && engine.Scenes.BuildList.Count == 0)
        {
            Console.Error.WriteLine("The build list content/build.json names no scenes.");
            return false;
        }
        if (scene is not null && engine.Content.Exists(scene))
            scene = engine.Content.FullPath(scene);
        else if (scene is not null && File.Exists(scene))
            scene = Path.GetFullPath(scene);
        engine.Start(scene);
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

    private void OpenLog()
    {
        foreach (var (label, dir) in new[] { ("Data", _paths.Data), ("Config", _paths.Config), ("Log", _paths.Logs), ("Screenshot", _paths.Pictures) })
        {
            if (label != "Screenshot" && !AppPaths.Ensure(dir, out var problem))
                Report($"{label} folder {dir} cannot be made: {problem}");
        }
        _logFile = LogFile.Open(_paths.LogFile, out var logProblem);
        Report($"Data folder: {_paths.Data}");
        Report($"Config folder: {_paths.Config}");
        Report($"Log folder: {_paths.Logs}");
        Report($"Screenshot folder: {_paths.Pictures}");
        if (logProblem is not null)
            Report($"The log file {_paths.LogFile} cannot be written ({logProblem}); the log goes to the console only.");
    }

    /// <summary>A host notice: to the console, the log file and the crash tail, before and after the engine exists.</summary>
    private void Report(string message)
    {
        if (_engine is not null)
        {
            _engine.Log.Diagnostic(message);
            return;
        }
        Console.Error.WriteLine(message);
        _logFile?.WriteLine(message);
        _logFile?.Flush();
        _tail.WriteLine(message);
    }

    private void ApplyPreferences()
    {
        var audio = _engine!.Audio;
        audio.masterVolume = _prefs.MasterVolume;
        audio.musicVolume = _prefs.MusicVolume;
        audio.effectsVolume = _prefs.EffectsVolume;
        _hud.ShowFps = _prefs.ShowFps;
        if (_options.BenchFrames is null)
        {
            _window!.SetFrameCap(_prefs.FrameCap);
            if (_prefs.Vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void SavePreferences()
    {
        var (w, h) = _window!.WindowedSize;
        _prefs.WindowWidth = w;
        _prefs.WindowHeight = h;
        _prefs.Fullscreen = _window.Fullscreen;
        _prefs.Keys = _bindings.ToNames();
        _store!.Save(_prefs);
    }

    private void ToggleFullscreen()
    {
        _window!.ToggleFullscreen();
        _settings!.Fullscreen = _window.Fullscreen;
    }

    // ---- the frame ----

    private int Loop()
    {
        var engine = _engine!;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        var limit = _options.Frames;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 ? 1.0 / 60.0 : now - last;
            last = now;
            ReadInput(dt);
            engine.Update(dt);
            _audio!.Pump();
            var final = limit is { } n && frames + 1 >= n;
            DrawFrame((float)dt, final ? _options.ScreenshotNoUi : null, final ? _options.Screenshot : null);
            engine.EndFrame();
            _hud.Tick(clock.Elapsed.TotalSeconds, dt);
            if (frames == 0)
                Report(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - _processStart).TotalMilliseconds:0} ms after start"));
            frames++;
            if (final || _window!.CloseRequested || _device.QuitRequested)
                break;
        }
        SavePreferences();
        return 0;
    }

    private void ReadInput(double dt)
    {
        var engine = _engine!;
        _reader.Read(_snapshot);
        if (_snapshot.Pressed(HostAction.Fullscreen))
            ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F10))
        {
            if (_settings!.IsOpen)
                _settings.Close();
            else
                _settings.Open();
        }
        var textEntry = engine.Ui.FocusedWidget is InputField || engine.Gui.HasKeyboardFocus;
        // A slider that has the focus (Tab) moves with the steering keys.
        if (engine.Ui.FocusedWidget is Slider { interactable: true } slider)
        {
            if (_snapshot.Pressed(HostAction.SteerLeft))
                slider.Nudge(-1);
            if (_snapshot.Pressed(HostAction.SteerRight))
                slider.Nudge(1);
        }
        _mapper.Map(_snapshot, engine.RawInput, (float)Math.Min(dt, Clock.MaxFrame), engine.Scenes.ActiveSettings.laneInput, textEntry);
    }

    private void DrawFrame(float dt, string? shotWithoutUi, string? shot)
    {
        var engine = _engine!;
        var window = _window!;
        var shake = _device.Shake(dt);
        engine.Render.shake = shake;
        Raylib.BeginDrawing();
        _scene!.Draw(window.Width, window.Height, window.PixelWidth, window.PixelHeight, Shake(shake));
        if (shotWithoutUi is not null)
            SaveShot(shotWithoutUi, quiet: true);
        _text!.Begin();
        _ui!.DrawScene();
        _ui.DrawCommands(engine.Gui.GameLayer, engine.Gui.Scale);
        _ui.DrawCommands(engine.Gui.OverlayLayer, engine.Gui.Scale);
        _hud.Draw(_text, window.Width, window.Height, dt);
        _text.End();
        if (shot is not null)
            SaveShot(shot, quiet: true);
        if (_snapshot.Pressed(HostAction.Screenshot))
        {
            var path = Screenshots.NewPath(_paths.Pictures, DateTime.Now);
            if (SaveShot(path, quiet: false))
                _hud.Notify($"Screenshot saved to {path}");
        }
        var f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
        var since = DateTime.UtcNow.AddSeconds(-1);
        Raylib.EndDrawing();
        if (f12)
            Screenshots.RemoveRaylibCopies(since);
    }

    private bool SaveShot(string path, bool quiet)
    {
        var problem = Screenshots.Save(path);
        if (problem is null)
        {
            if (!quiet)
                Report($"Screenshot saved to {path}");
            return true;
        }
        Report($"The screenshot {path} could not be saved: {problem}");
        _hud.Notify("The screenshot could not be saved");
        return false;
    }

    /// <summary>A vibration as a small random jolt of the camera, strongest at its start.</summary>
    private Vector3 Shake(float strength)
    {
        if (strength <= 0)
            return Vector3.Zero;
        var r = _engine!.EffectsRandom;
        var a = 0.12f * strength * strength;
        return new Vector3(r.Range(-a, a), r.Range(-a, a), r.Range(-a, a));
    }

    // ---- benchmark ----

    /// <summary>Draws frames uncapped and prints the frame times; with --bench-bare, alternates with a bare Raylib loop.</summary>
    private int Benchmark(int frames)
    {
        var engine = _engine!;
        var window = _window!;
        var full = new FrameStats();
        var bare = new FrameStats();
        var allocatingFrames = 0;
        var mostAllocated = 0L;
        for (var i = 0; i < 60; i++)
            BenchFrame();
        Report(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - _processStart).TotalMilliseconds:0} ms after start (with 60 warm-up frames)"));
        const int Block = 50;
        while (full.Count < frames || (_options.BenchBare && bare.Count < frames))
        {
            for (var i = 0; i < Block && full.Count < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                BenchFrame();
                full.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (engine.LastFrameAllocatedBytes > 0)
                {
                    allocatingFrames++;
                    mostAllocated = Math.Max(mostAllocated, engine.LastFrameAllocatedBytes);
                }
            }
            for (var i = 0; _options.BenchBare && i < Block && bare.Count < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                _scene!.DrawBare(window.PixelWidth, window.PixelHeight);
                Raylib.EndDrawing();
                bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench scene {engine.Scenes.activeSceneName}  {window.PixelWidth}x{window.PixelHeight}  meshes drawn {_scene!.DrawnMeshes}  fog {(engine.Render.fog ? "on" : "off")}  post {(engine.Render.MainCamera?.PostProcessingOn == true ? "on" : "off")}  render scale {engine.Render.renderScale:0.##}"));
        Console.WriteLine(full.Summary("full"));
        if (_options.BenchBare)
        {
            Console.WriteLine(bare.Summary("bare"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio  full/bare median {full.Median / bare.Median:0.00}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc  {allocatingFrames} of {full.Count} frames allocated managed memory (most {mostAllocated} bytes)"));
        return 0;

        void BenchFrame()
        {
            ReadInput(1.0 / 60.0);
            engine.Update(1.0 / 60.0);
            DrawFrame(1f / 60f, null, null);
            engine.EndFrame();
        }
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _ui?.Dispose();
        _text?.Dispose();
        _regular?.Dispose();
        _bold?.Dispose();
        _audio?.Dispose();
        _window?.Dispose();
        _engine?.Log.Flush();
        _logFile?.Dispose();
    }
}
