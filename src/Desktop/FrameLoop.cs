using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The frame on the desktop: read input → engine update → sound → draw → end of frame, until the player quits.</summary>
public sealed class FrameLoop : IDisposable
{
    /// <summary>Frames a second while the window is in the background (its menus still answer, its ride is paused).</summary>
    public const int BackgroundFps = 10;

    /// <summary>Frames a second while the scene rests behind the pause menu or a full-screen ad: enough for the menu's hover and clicks.</summary>
    public const int RestingFps = 30;

    /// <summary>At rest with nobody at the controls, the interface is drawn again this often.</summary>
    public const int RestHeartbeatFps = 4;

    /// <summary>Seconds the interface keeps being drawn after the last input at rest.</summary>
    public const double SettleSeconds = 0.4;

    private readonly HostSession _s;
    private readonly DateTime _processStart;
    private readonly StillFrame _still = new();
    private bool _screenshotAsked;
    private bool _inBackground;
    private bool _resting;
    private bool _stillShows;
    private bool _settled;
    private int _key;
    private int _slowFps;
    private double _undrawn;
    private double _quiet;
    private Vec2 _lastPointer;
    private bool _lastDown;
    private (int Width, int Height) _lastSize;

    public FrameLoop(HostSession session, DateTime processStart)
    {
        _s = session;
        _processStart = processStart;
    }

    /// <summary>Called once the first frame is on screen, to start what that frame did not need.</summary>
    public Action? FirstFrameDrawn { get; init; }

    /// <summary>Runs frames until the window closes, the game quits or --frames is reached; the exit code.</summary>
    public int Run()
    {
        var options = _s.Options;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        var limit = options.Frames;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 || options.FixedStep ? 1.0 / 60.0 : now - last;
            last = now;
            var final = limit is { } n && frames + 1 >= n;
            Frame(dt, final ? options.ScreenshotNoUi : SeriesShot(options, frames, now), final ? options.Screenshot : null);
            _s.Hud.Tick(clock.Elapsed.TotalSeconds, dt);
            if (frames == 0)
            {
                _s.Report.Write(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - _processStart).TotalMilliseconds:0} ms after start"));
                FirstFrameDrawn?.Invoke();
                if (_s.Settings.Silent)
                    _s.Hud.Notify("No sound device was found: the game runs silent");
            }
            frames++;
            if (final || _s.Window.CloseRequested || _s.Device.QuitRequested)
                break;
        }
        _s.SavePreferences();
        return 0;
    }

    /// <summary>One whole frame; the two paths, when given, receive the frame without and with the interface.</summary>
    public void Frame(double dt, string? shotWithoutUi = null, string? shot = null)
    {
        var started = Stopwatch.GetTimestamp();
        ReadInput(dt);
        _s.Engine.Update(dt);
        _s.Audio.Pump(silent: _s.Engine.SceneSuspended);
        var resting = SceneRest.IsResting(_s.Engine);
        if (resting != _resting)
            _s.Report.Write(!resting ? "The scene runs again" : _s.Engine.SceneSuspended ? "The scene rests behind a full-screen ad" : "The scene rests: paused");
        _resting = resting;
        // The paused world still moves by frames (the vehicle's creep, the camera's pitch), so the held picture is
        // shown only while it is the world as it stands. While the world moves the scene is drawn as it runs, and it is
        // taken again once it has stood still for a frame (reading the picture back every frame costs more than drawing).
        var key = resting ? PictureKey.Of(_s.Engine.Render) : 0;
        _stillShows = resting && _still.Matches(key);
        _settled = resting && key == _key;
        _key = key;
        _undrawn += dt;
        if (MustDraw(dt) || shotWithoutUi is not null || shot is not null)
        {
            Draw((float)_undrawn, shotWithoutUi, shot);
            _undrawn = 0;
        }
        else
        {
            // Nothing on screen can have changed: the window keeps the last picture, and only the events are read.
            Raylib.PollInputEvents();
        }
        _s.Engine.EndFrame();
        Pace(started);
    }

    /// <summary>
    /// Playing, every frame is drawn. At rest a frame is drawn while the player is doing something (and a moment
    /// after, for hover and press looks to settle), while a notice shows, and a few times a second for what changes
    /// by itself (a pop-up, a countdown in the interface).
    /// </summary>
    private bool MustDraw(double dt)
    {
        var s = _s.Snapshot;
        var active = s.pointer.x != _lastPointer.x || s.pointer.y != _lastPointer.y || s.pointerDown != _lastDown
            || s.screenWidth != _lastSize.Width || s.screenHeight != _lastSize.Height
            || _s.Reader.KeysPressed.Count > 0 || _s.Reader.PadButtonsPressed.Count > 0 || s.typed.Length > 0 || s.scrollWheel != 0
            || InputMapper.Stick(s.stickX) != 0 || InputMapper.Stick(s.stickY) != 0;
        _lastPointer = s.pointer;
        _lastDown = s.pointerDown;
        _lastSize = (s.screenWidth, s.screenHeight);
        _quiet = active ? 0 : _quiet + dt;
        if (!_resting || !_stillShows || _screenshotAsked || _s.Hud.Busy || _s.Benchmarking)
            return true;
        return _quiet < SettleSeconds || _undrawn >= 1.0 / RestHeartbeatFps;
    }

    private void ReadInput(double dt)
    {
        var engine = _s.Engine;
        var snapshot = _s.Snapshot;
        _s.Reader.Read(snapshot);
        if (_s.Reader.PadNotice is { } notice)
            _s.Hud.Notify(notice);
        var textEntry = engine.Ui.FocusedWidget is InputField || engine.Gui.HasKeyboardFocus;
        // The host's own keys wait while the settings screen waits for a key to bind, and are letters like any while typing.
        if (!_s.Settings.Capturing)
        {
            if (HostKey(HostAction.Fullscreen, textEntry))
                _s.ToggleFullscreen();
            if (HostKey(HostAction.Settings, textEntry))
            {
                if (_s.Settings.IsOpen)
                {
                    _s.Settings.Close();
                }
                else
                {
                    // A ride does not go on under the screen where the player cannot steer.
                    _s.Settings.Open();
                    engine.RawInput.pauseRequested = true;
                }
            }
        }
        _screenshotAsked = !_s.Settings.Capturing && HostKey(HostAction.Screenshot, textEntry);
        // A slider that has the focus (Tab) moves with the steering keys.
        if (engine.Ui.FocusedWidget is Slider { interactable: true } slider)
        {
            if (snapshot.PressedAny(HostAction.SteerLeft))
                slider.Nudge(-1);
            if (snapshot.PressedAny(HostAction.SteerRight))
                slider.Nudge(1);
        }
        _s.Mapper.Map(snapshot, engine.RawInput, (float)Math.Min(dt, Clock.MaxFrame), engine.Scenes.ActiveSettings.laneInput, textEntry);
    }

    private bool HostKey(HostAction action, bool textEntry) =>
        (!textEntry && _s.Snapshot.Pressed(action)) || _s.Snapshot.padPressed[(int)action];

    /// <summary>--shots-every: this frame's file of the series, named by frame and time, or null.</summary>
    private static string? SeriesShot(HostOptions options, int frame, double seconds)
    {
        if (options.ShotsEvery is not { } every || options.Screenshot is not { } file || frame % every != 0)
            return null;
        var stem = Path.Combine(Path.GetDirectoryName(file) ?? ".", Path.GetFileNameWithoutExtension(file));
        return string.Create(CultureInfo.InvariantCulture, $"{stem}-{frame:00000}-{seconds * 1000:0}.png");
    }

    private void Draw(float dt, string? shotWithoutUi, string? shot)
    {
        var engine = _s.Engine;
        var window = _s.Window;
        var shake = _s.Device.Shake(dt);
        engine.Render.shake = shake;
        Raylib.BeginDrawing();
        // The interface is written down first: when it is the same as the last frame's, the picture's finishing pass
        // lays it on from its layer, and it is not blended over the window again.
        _s.Interface.Start();
        _s.Text.Begin();
        _s.Ui.DrawScene();
        _s.Ui.DrawCommands(engine.Gui.GameLayer, engine.Gui.Scale);
        _s.Ui.DrawCommands(engine.Gui.OverlayLayer, engine.Gui.Scale);
        _s.Hud.Draw(_s.Text, window.Width, window.Height, dt);
        _s.Text.End();
        // At rest the picture cannot change by the game's time: the one taken there is shown again while it still holds.
        var resting = _resting && shotWithoutUi is null;
        // The still picture and the shot without the interface need the picture alone; only post-processing's
        // finishing pass can lay the layer on.
        var layered = !_resting && shotWithoutUi is null && engine.Render.MainCamera?.PostProcessingOn == true
            && window.Width == window.PixelWidth && window.Height == window.PixelHeight;
        var layer = _s.Interface.Layer(layered, window.PixelWidth, window.PixelHeight);
        var inPicture = false;
        if (resting && _stillShows)
        {
            _still.Draw(window.Width, window.Height);
        }
        else
        {
            inPicture = _s.Scene.Draw(window.Width, window.Height, window.PixelWidth, window.PixelHeight, Shake(shake), layer);
            if (resting && _settled)
                _still.Take(_key);
            else
                _still.Release();
        }
        if (shotWithoutUi is not null)
            _s.Shots.Save(shotWithoutUi, quiet: true);
        if (!inPicture)
            _s.Interface.DrawOnWindow();
        if (shot is not null)
            _s.Shots.Save(shot, quiet: true);
        _s.Shots.BeforeSwap(_screenshotAsked);
        Raylib.EndDrawing();
        _s.Shots.AfterSwap();
    }

    /// <summary>
    /// Frame pacing. Playing, Raylib keeps the player's cap (its wait ends in a short spin, for even frames). At rest
    /// (paused, behind an ad) and in the background the host sleeps the frame out itself at a lower rate, spinning
    /// never: nothing on screen moves by the game's time then, and the menus still answer.
    /// </summary>
    private void Pace(long frameStarted)
    {
        if (_s.Benchmarking)
            return;
        var background = _s.Snapshot.inBackground;
        var fps = background ? BackgroundFps : _resting ? RestingFps : 0;
        if (background != _inBackground)
        {
            // Buttons held when the focus went are not held any more when it comes back.
            MouseButtonQueue.Clear();
            _inBackground = background;
            _s.Report.Write(background ? "The window went to the background" : "The window is in front again");
        }
        if (fps != _slowFps)
        {
            _slowFps = fps;
            _s.Window.SetFrameCap(fps > 0 ? 0 : _s.Prefs.FrameCap);
        }
        if (fps <= 0)
            return;
        var left = 1.0 / fps - Stopwatch.GetElapsedTime(frameStarted).TotalSeconds;
        if (left > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>A vibration as a small random jolt of the camera, strongest at its start.</summary>
    private Vector3 Shake(float strength)
    {
        if (strength <= 0)
            return Vector3.Zero;
        var r = _s.Engine.EffectsRandom;
        var a = 0.12f * strength * strength;
        return new Vector3(r.Range(-a, a), r.Range(-a, a), r.Range(-a, a));
    }

    public void Dispose() => _still.Dispose();
}
