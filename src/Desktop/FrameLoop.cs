using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The frame on the desktop: read input → engine update → sound → draw → end of frame, until the player quits.</summary>
public sealed class FrameLoop
{
    private readonly HostSession _s;
    private readonly DateTime _processStart;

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
            var dt = frames == 0 ? 1.0 / 60.0 : now - last;
            last = now;
            var final = limit is { } n && frames + 1 >= n;
            Frame(dt, final ? options.ScreenshotNoUi : null, final ? options.Screenshot : null);
            _s.Hud.Tick(clock.Elapsed.TotalSeconds, dt);
            if (frames == 0)
            {
                _s.Report.Write(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - _processStart).TotalMilliseconds:0} ms after start"));
                FirstFrameDrawn?.Invoke();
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
        ReadInput(dt);
        _s.Engine.Update(dt);
        _s.Audio.Pump();
        Draw((float)dt, shotWithoutUi, shot);
        _s.Engine.EndFrame();
    }

    private void ReadInput(double dt)
    {
        var engine = _s.Engine;
        var snapshot = _s.Snapshot;
        _s.Reader.Read(snapshot);
        if (snapshot.Pressed(HostAction.Fullscreen))
            _s.ToggleFullscreen();
        if (snapshot.Pressed(HostAction.Settings))
        {
            if (_s.Settings.IsOpen)
                _s.Settings.Close();
            else
                _s.Settings.Open();
        }
        var textEntry = engine.Ui.FocusedWidget is InputField || engine.Gui.HasKeyboardFocus;
        // A slider that has the focus (Tab) moves with the steering keys.
        if (engine.Ui.FocusedWidget is Slider { interactable: true } slider)
        {
            if (snapshot.Pressed(HostAction.SteerLeft))
                slider.Nudge(-1);
            if (snapshot.Pressed(HostAction.SteerRight))
                slider.Nudge(1);
        }
        _s.Mapper.Map(snapshot, engine.RawInput, (float)Math.Min(dt, Clock.MaxFrame), engine.Scenes.ActiveSettings.laneInput, textEntry);
    }

    private void Draw(float dt, string? shotWithoutUi, string? shot)
    {
        var engine = _s.Engine;
        var window = _s.Window;
        var shake = _s.Device.Shake(dt);
        engine.Render.shake = shake;
        Raylib.BeginDrawing();
        _s.Scene.Draw(window.Width, window.Height, window.PixelWidth, window.PixelHeight, Shake(shake));
        if (shotWithoutUi is not null)
            _s.Shots.Save(shotWithoutUi, quiet: true);
        _s.Text.Begin();
        _s.Ui.DrawScene();
        _s.Ui.DrawCommands(engine.Gui.GameLayer, engine.Gui.Scale);
        _s.Ui.DrawCommands(engine.Gui.OverlayLayer, engine.Gui.Scale);
        _s.Hud.Draw(_s.Text, window.Width, window.Height, dt);
        _s.Text.End();
        if (shot is not null)
            _s.Shots.Save(shot, quiet: true);
        _s.Shots.BeforeSwap(_s.Snapshot.Pressed(HostAction.Screenshot));
        Raylib.EndDrawing();
        _s.Shots.AfterSwap();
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
}
