using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The desktop's own settings, opened from the title or pause menus (or F10): window mode, frame cap, vsync, the FPS
/// readout, three volumes and the key bindings. Changes apply at once and are saved when the screen closes.
/// It is a modal overlay, so nothing beneath it sees the pointer or the keys while it is open.
/// </summary>
public sealed class HostSettingsScreen : Overlay, IHostSettingsScreen
{
    /// <summary>The screen's heading, the label of the button that opens it; the game's own settings panel is titled apart.</summary>
    public const string Title = "Display & sound";

    private static readonly HostAction[] Bindable =
        [HostAction.SteerLeft, HostAction.SteerRight, HostAction.TiltUp, HostAction.TiltDown, HostAction.Fire, HostAction.Pause, HostAction.Fullscreen, HostAction.Screenshot, HostAction.Settings];

    private readonly RawInput _raw;
    private readonly HostPreferences _prefs;
    private readonly KeyBindings _bindings;
    private readonly Func<IReadOnlyList<KeyboardKey>> _keysPressed;
    private readonly Action _apply;
    private readonly Action _save;
    private HostAction? _capturing;
    private int _dragging = -1;
    private bool _wasDown;

    public HostSettingsScreen(RawInput raw, HostPreferences prefs, KeyBindings bindings, Func<IReadOnlyList<KeyboardKey>> keysPressed, Action apply, Action save)
    {
        _raw = raw;
        _prefs = prefs;
        _bindings = bindings;
        _keysPressed = keysPressed;
        _apply = apply;
        _save = save;
    }

    public override int Order => 100;

    public void Open()
    {
        IsOpen = true;
        _capturing = null;
        _dragging = -1;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        _capturing = null;
        _save();
    }

    /// <summary>Set by the host while the window is fullscreen, so the button names the current mode.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Opens the timing calibration (its own screen) from the sound column.</summary>
    public Action? OpenCalibration { get; set; }

    /// <summary>Asked by the window-mode button; the host switches and reports back through <see cref="Fullscreen"/>.</summary>
    public Action? ToggleFullscreen { get; set; }

    public override void OnGui(ImmediateGui gui, float realDeltaTime)
    {
        var s = gui.Scale;
        var sw = gui.ScreenWidth;
        var sh = gui.ScreenHeight;
        var pressedNow = _raw.pointerDown && !_wasDown;
        _wasDown = _raw.pointerDown;

        if (_capturing is { } action)
        {
            foreach (var key in _keysPressed())
            {
                if (key != KeyboardKey.Escape || action == HostAction.Pause)
                {
                    _bindings.Bind(action, key);
                    _prefs.Keys = _bindings.ToNames();
                }
                _capturing = null;
                break;
            }
        }
        else if (_raw.pausePressed)
        {
            Close();
            return;
        }

        gui.Box(new UiRect(0, 0, sw, sh), new Rgba(0.01f, 0.01f, 0.03f, 0.62f));
        var pw = MathF.Min(sw - 40 * s, 820 * s);
        var ph = MathF.Min(sh - 30 * s, 640 * s);
        var px = (sw - pw) / 2;
        var py = (sh - ph) / 2;
        // Opaque: it opens over the game's settings panel, which must not read through.
        gui.Box(new UiRect(px, py, pw, ph), new Rgba(0.07f, 0.08f, 0.13f, 1f), 18 * s);
        gui.Label(new UiRect(px, py + 14 * s, pw, 48 * s), Title, 34 * s, Rgba.White, TextAlign.Center);

        var col = (pw - 72 * s) / 2;
        var left = px + 24 * s;
        var right = left + col + 24 * s;
        var row = 46 * s;
        var y = py + 78 * s;

        Heading(gui, left, y, col, "Display", s);
        Heading(gui, right, y, col, "Sound", s);
        y += 34 * s;
        var y0 = y;
        if (Row(gui, left, y, col, "Window", Fullscreen ? "Fullscreen" : "Windowed", s))
            ToggleFullscreen?.Invoke();
        y += row;
        if (Row(gui, left, y, col, "Frame cap", FrameCapText(_prefs.FrameCap), s))
        {
            var i = Array.IndexOf(HostPreferences.FrameCaps, _prefs.FrameCap);
            _prefs.FrameCap = HostPreferences.FrameCaps[(i + 1) % HostPreferences.FrameCaps.Length];
            _apply();
        }
        y += row;
        if (Row(gui, left, y, col, "Vertical sync", _prefs.Vsync ? "On" : "Off", s))
        {
            _prefs.Vsync = !_prefs.Vsync;
            _apply();
        }
        y += row;
        if (Row(gui, left, y, col, "Show FPS", _prefs.ShowFps ? "On" : "Off", s))
        {
            _prefs.ShowFps = !_prefs.ShowFps;
            _apply();
        }

        y = y0;
        _prefs.MasterVolume = Volume(gui, 0, right, y, col, "Master", _prefs.MasterVolume, pressedNow, s);
        y += row;
        _prefs.MusicVolume = Volume(gui, 1, right, y, col, "Music", _prefs.MusicVolume, pressedNow, s);
        y += row;
        _prefs.EffectsVolume = Volume(gui, 2, right, y, col, "Effects", _prefs.EffectsVolume, pressedNow, s);
        y += row;
        if (Row(gui, right, y, col, "Timing", $"{CalibrationScreen.Ms(_prefs.AudioOffsetMs)} / {CalibrationScreen.Ms(_prefs.VisualOffsetMs)}", s))
            OpenCalibration?.Invoke();
        if (!_raw.pointerDown)
            _dragging = -1;

        y = y0 + 4 * row + 14 * s;
        Heading(gui, left, y, pw - 48 * s, "Keys", s);
        y += 34 * s;
        for (var i = 0; i < Bindable.Length; i++)
        {
            var a = Bindable[i];
            var x = i % 2 == 0 ? left : right;
            var ry = y + i / 2 * row;
            var text = _capturing == a ? "Press a key…" : KeyNames(a);
            if (Row(gui, x, ry, col, ActionName(a), text, s))
                _capturing = _capturing == a ? null : a;
        }

        var by = py + ph - 62 * s;
        if (gui.Button(new UiRect(px + 24 * s, by, 200 * s, 44 * s), "Reset keys", 22 * s))
        {
            _bindings.Reset();
            _prefs.Keys = _bindings.ToNames();
            _capturing = null;
        }
        if (gui.Button(new UiRect(px + pw - 224 * s, by, 200 * s, 44 * s), "Done", 22 * s))
            Close();
    }

    private static void Heading(ImmediateGui gui, float x, float y, float w, string text, float s) =>
        gui.Label(new UiRect(x, y, w, 28 * s), text, 22 * s, new Rgba(1f, 0.7f, 0.35f, 1f));

    private static bool Row(ImmediateGui gui, float x, float y, float w, string label, string value, float s)
    {
        gui.Label(new UiRect(x, y, w * 0.45f, 38 * s), label, 20 * s, new Rgba(0.86f, 0.88f, 0.94f, 1f));
        return gui.Button(new UiRect(x + w * 0.45f, y, w * 0.55f, 38 * s), value, 19 * s);
    }

    private float Volume(ImmediateGui gui, int id, float x, float y, float w, string label, float value, bool pressedNow, float s)
    {
        gui.Label(new UiRect(x, y, w * 0.3f, 38 * s), label, 20 * s, new Rgba(0.86f, 0.88f, 0.94f, 1f));
        var track = new UiRect(x + w * 0.32f, y + 13 * s, w * 0.52f, 12 * s);
        var hit = new UiRect(track.x - 10 * s, y, track.width + 20 * s, 38 * s);
        if (pressedNow && hit.Contains(_raw.pointer))
            _dragging = id;
        if (_dragging == id)
        {
            value = Math.Clamp((_raw.pointer.x - track.x) / track.width, 0f, 1f);
            value = MathF.Round(value * 20f) / 20f;
            _apply();
        }
        gui.Bar(track, value, Skin.Accent);
        var knob = 20 * s;
        gui.Box(new UiRect(track.x + track.width * value - knob / 2, y + 9 * s, knob, knob), Rgba.White, knob / 2);
        gui.Label(new UiRect(x + w * 0.86f, y, w * 0.14f, 38 * s), Percent(value), 18 * s, Rgba.White, TextAlign.Right);
        return value;
    }

    private static readonly string[] Percents = Enumerable.Range(0, 21).Select(i => (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    private static string Percent(float v) => Percents[Math.Clamp((int)MathF.Round(v * 20f), 0, 20)];

    private static string FrameCapText(int cap) => cap <= 0 ? "Unlimited" : cap switch
    {
        30 => "30 fps",
        60 => "60 fps",
        120 => "120 fps",
        144 => "144 fps",
        _ => "60 fps",
    };

    public static string ActionName(HostAction a) => a switch
    {
        HostAction.SteerLeft => "Steer left",
        HostAction.SteerRight => "Steer right",
        HostAction.TiltUp => "Tilt up",
        HostAction.TiltDown => "Tilt down",
        HostAction.Fire => "Accelerate",
        HostAction.Pause => "Pause",
        HostAction.Fullscreen => "Fullscreen",
        HostAction.Screenshot => "Screenshot",
        HostAction.Settings => "Settings",
        _ => a.ToString(),
    };

    private readonly Dictionary<HostAction, (string Source, string Text)> _keyText = [];

    /// <summary>The action's keys as "Left / A"; kept between frames so an unchanged binding costs nothing.</summary>
    private string KeyNames(HostAction a)
    {
        var keys = _bindings[a];
        var source = string.Join(",", keys);
        if (_keyText.TryGetValue(a, out var cached) && cached.Source == source)
            return cached.Text;
        var text = keys.Count == 0 ? "–" : string.Join(" / ", keys.Select(KeyName));
        _keyText[a] = (source, text);
        return text;
    }

    private static string KeyName(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => "Esc",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        _ => k.ToString(),
    };
}
