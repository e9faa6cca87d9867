/*
 * Builds the objects a running game shares and wires them to one another, then carries preferences
 * between the saved record and the live parts. ApplyPreferences pushes values out to the engine's
 * audio, the HUD, the beat offsets, the note colours and the window; SavePreferences gathers the
 * window state and key bindings back and stores them. The settings and calibration screens receive
 * both methods as callbacks. The constructor's order matters, since later objects take earlier
 * ones as arguments.
 */
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Everything a running game holds on the desktop, built once by <see cref="GameHost"/> when the window, the engine
/// and the fonts exist: what the frame loop reads input through, draws with and saves preferences into.
/// It disposes what it made; the window and the sound device stay with the host that opened them.
/// </summary>
public sealed class HostSession : IDisposable
{
    /// <summary>
    /// Kept as fields because Dispose releases both fonts itself, after the drawers built on them.
    /// </summary>
    private readonly SdfFont _regular;
    private readonly SdfFont _bold;

    public HostSession(HostOptions options, AppPaths paths, HostReport report, PreferencesStore store, HostPreferences prefs, KeyBindings bindings,
        GameWindow window, Engine engine, DesktopDevice device, AudioOutput audio, FontAtlasData regular, FontAtlasData bold,
        ModelPrefetch? models = null)
    {
        Options = options;
        Paths = paths;
        Report = report;
        Store = store;
        Prefs = prefs;
        Bindings = bindings;
        Window = window;
        Engine = engine;
        Device = device;
        Audio = audio;
        Reader = new RaylibInputReader(bindings);
        // Safe to call this early only because Options, Prefs, Window and Engine are already
        // assigned, and Hud, Latency and Notes come from property initializers, which run before
        // the constructor body.
        ApplyPreferences();

        _regular = new SdfFont(regular);
        _bold = new SdfFont(bold);
        Text = new TextDrawer(_regular, _bold);
        Ui = new UiRenderer(engine, Text);
        Interface = new InterfaceLayer(Text.Draws);
        Scene = new SceneRenderer(engine, models);
        Shots = new ScreenshotService(paths.Pictures, report, Hud);
        // Inside the initializer, the name on the left of ToggleFullscreen is the screen's member
        // and the one on the right is this session's method. Fullscreen and Silent are copied once
        // here, so the audio output must have been started beforehand for Silent to be right.
        Settings = new HostSettingsScreen(engine.RawInput, prefs, bindings, Reader, ApplyPreferences, SavePreferences, report.Write)
        {
            ToggleFullscreen = ToggleFullscreen,
            Fullscreen = window.Fullscreen,
            Silent = !audio.Running && options.BenchFrames is null,
        };
        engine.AddOverlay(Settings);
        engine.Services.Set<IHostSettingsScreen>(Settings);
        Hud.SceneUi = engine.Ui;
        // These are the same two objects ApplyPreferences writes into, so a changed preference
        // alters them in place and they need no second registration.
        engine.Services.Set(Latency);
        engine.Services.Set(Notes);
        Calibration = new CalibrationScreen(engine.RawInput, prefs, engine.Audio, CalibrationClick(engine), ApplyPreferences, SavePreferences, Settings.Open);
        engine.AddOverlay(Calibration);
        // The two screens refer to each other: Calibration takes Settings.Open when it is built,
        // so the link back can only be set once both exist.
        Settings.OpenCalibration = () =>
        {
            Settings.Close();
            Calibration.Open();
        };
    }

    private static AudioClip? CalibrationClick(Engine engine)
    {
        try
        {
            return engine.Content.LoadClip("audio/countdown_beep.wav");
        }
        catch (ContentException)
        {
            // A missing clip is no reason to stop the start-up; the calibration screen is then
            // built with a null click.
            return null;
        }
    }

    public HostOptions Options { get; }
    public AppPaths Paths { get; }
    public HostReport Report { get; }
    public PreferencesStore Store { get; }
    public HostPreferences Prefs { get; }
    public KeyBindings Bindings { get; }
    public GameWindow Window { get; }
    public Engine Engine { get; }
    public DesktopDevice Device { get; }
    public AudioOutput Audio { get; }
    public RaylibInputReader Reader { get; }
    public DeviceSnapshot Snapshot { get; } = new();
    public InputMapper Mapper { get; } = new();
    public HostHud Hud { get; } = new();
    public TextDrawer Text { get; }
    public UiRenderer Ui { get; }
    public InterfaceLayer Interface { get; }
    public SceneRenderer Scene { get; }
    public ScreenshotService Shots { get; }
    public HostSettingsScreen Settings { get; }
    public CalibrationScreen Calibration { get; }

    /// <summary>The calibrated offsets, as the beat scenes read them.</summary>
    public Duskride.Game.Beat.LatencyOffsets Latency { get; } = new();

    /// <summary>The note colours the beat scenes use.</summary>
    public Duskride.Game.Beat.NotePalette Notes { get; } = new();

    public bool Benchmarking => Options.BenchFrames is not null;

    public void ApplyPreferences()
    {
        var audio = Engine.Audio;
        audio.masterVolume = Prefs.MasterVolume;
        audio.musicVolume = Prefs.MusicVolume;
        audio.effectsVolume = Prefs.EffectsVolume;
        Hud.ShowFps = Prefs.ShowFps;
        Latency.AudioMs = Prefs.AudioOffsetMs;
        Latency.VisualMs = Prefs.VisualOffsetMs;
        Notes.HighContrast = Prefs.HighContrastNotes;
        // A benchmark draws uncapped, so the saved frame cap and vsync are left unapplied; the
        // volumes, offsets and colours above still are.
        if (!Benchmarking)
        {
            Window.SetFrameCap(Prefs.FrameCap);
            if (Prefs.Vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void SavePreferences()
    {
        // Only values that live outside Prefs are collected before the save. The size is the
        // windowed one, stored next to the fullscreen flag.
        var (w, h) = Window.WindowedSize;
        Prefs.WindowWidth = w;
        Prefs.WindowHeight = h;
        Prefs.Fullscreen = Window.Fullscreen;
        Prefs.Keys = Bindings.ToNames();
        Prefs.PadButtons = Bindings.ToPadNames();
        Store.Save(Prefs);
    }

    public void ToggleFullscreen()
    {
        Window.ToggleFullscreen();
        // The settings screen holds its own copy of the flag, which would go stale without this
        // line. Nothing is written to disk until SavePreferences runs.
        Settings.Fullscreen = Window.Fullscreen;
    }

    public void Dispose()
    {
        // Users go before what they use: Ui draws through Text, and Text through the two fonts, so
        // the fonts are released last.
        Scene.Dispose();
        Ui.Dispose();
        Interface.Dispose();
        Text.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }
}
