using System.Diagnostics;
using System.Globalization;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Timing calibration, opened from the settings screen. First the sound: a steady click, and the player taps (Space,
/// a click or the pad's A) on every click they hear; then the picture: a silent flashing marker, tapped the same way.
/// The median of at least <see cref="TapOffsets.Needed"/> taps against the beat becomes the audio or the visual
/// offset in the host preferences. Without an audio device only the picture can be calibrated, and the screen says so.
/// </summary>
public sealed class CalibrationScreen : Overlay
{
    private const double Period = 0.6;
    private const double FirstBeat = 1.2;
    private const double FlashSeconds = 0.09;
    private const int MaxOffsetMs = 500;

    private readonly RawInput _raw;
    private readonly HostPreferences _prefs;
    private readonly AudioMixer _mixer;
    private readonly AudioClip? _click;
    private readonly Action _apply;
    private readonly Action _save;
    private readonly Action _closed;
    private readonly TapOffsets _taps = new();
    private readonly Stopwatch _clock = new();
    private bool _visualStep;
    private int _beatsSounded;
    private bool _wasHeld;
    private double _tapGlowUntil = -1;

    public CalibrationScreen(RawInput raw, HostPreferences prefs, AudioMixer mixer, AudioClip? click, Action apply, Action save, Action closed)
    {
        _raw = raw;
        _prefs = prefs;
        _mixer = mixer;
        _click = click;
        _apply = apply;
        _save = save;
        _closed = closed;
    }

    public override int Order => 110;

    /// <summary>Whether the sound can be calibrated: there is a device to hear the click on.</summary>
    public bool CanHear => _mixer.DeviceAttached && _click is not null;

    public void Open()
    {
        IsOpen = true;
        // The game's music would drown the click; the volumes come back with the preferences on close.
        _mixer.musicVolume = 0f;
        StartStep(visual: !CanHear);
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        _clock.Reset();
        _apply();
        _closed();
    }

    private void StartStep(bool visual)
    {
        _visualStep = visual;
        _taps.Clear();
        _beatsSounded = 0;
        _tapGlowUntil = -1;
        _wasHeld = true;
        _clock.Restart();
    }

    public override void OnGui(ImmediateGui gui, float realDeltaTime)
    {
        if (_raw.pausePressed)
        {
            Close();
            return;
        }
        var now = _clock.Elapsed.TotalSeconds;
        var beat = (int)Math.Floor((now - FirstBeat) / Period);
        if (!_visualStep && beat >= _beatsSounded && now >= FirstBeat)
        {
            _mixer.PlayOneShot(_click!, 1f, AudioChannel.Effects);
            _beatsSounded = beat + 1;
        }

        var s = gui.Scale;
        var sw = gui.ScreenWidth;
        var sh = gui.ScreenHeight;
        gui.Box(new UiRect(0, 0, sw, sh), new Rgba(0.01f, 0.01f, 0.03f, 0.78f));
        var pw = MathF.Min(sw - 40 * s, 760 * s);
        var ph = MathF.Min(sh - 30 * s, 560 * s);
        var px = (sw - pw) / 2;
        var py = (sh - ph) / 2;
        gui.Box(new UiRect(px, py, pw, ph), new Rgba(0.07f, 0.08f, 0.13f, 0.98f), 18 * s);
        gui.Label(new UiRect(px, py + 14 * s, pw, 48 * s), _visualStep ? "Timing: the picture" : "Timing: the sound", 32 * s, Rgba.White, TextAlign.Center);
        var dim = new Rgba(0.8f, 0.82f, 0.9f, 1f);
        var say = _visualStep
            ? "Tap Space, click or press A each time the marker flashes."
            : "Tap Space, click or press A on every click you hear. Close your eyes if it helps.";
        gui.Label(new UiRect(px + 24 * s, py + 66 * s, pw - 48 * s, 30 * s), say, 20 * s, dim, TextAlign.Center);
        if (!CanHear)
        {
            gui.Label(new UiRect(px + 24 * s, py + 100 * s, pw - 48 * s, 26 * s),
                "Calibrating the sound needs an audio device, and none is playing.", 18 * s, UiPalette.Accent, TextAlign.Center);
        }

        // The marker: it flashes on the beat for the picture, and glows back at each tap for the sound.
        var size = 150 * s;
        var marker = new UiRect(px + (pw - size) / 2, py + 146 * s, size, size);
        var sinceBeat = now - FirstBeat - Math.Max(0, beat) * Period;
        var lit = _visualStep ? now >= FirstBeat && sinceBeat < FlashSeconds : now < _tapGlowUntil;
        gui.Box(marker, lit ? Rgba.White : new Rgba(0.18f, 0.2f, 0.3f, 1f), size / 2);

        var buttons = new[]
        {
            new UiRect(px + 24 * s, py + ph - 64 * s, 150 * s, 44 * s),
            new UiRect(px + pw / 2 - 75 * s, py + ph - 64 * s, 150 * s, 44 * s),
            new UiRect(px + pw - 174 * s, py + ph - 64 * s, 150 * s, 44 * s),
        };
        var pointerOnButton = Array.Exists(buttons, b => b.Contains(_raw.pointer));
        var held = _raw.fire1Held || (_raw.pointerDown && !pointerOnButton);
        if (held && !_wasHeld && now >= FirstBeat - Period / 2)
        {
            _taps.Add(now, FirstBeat, Period);
            _tapGlowUntil = now + FlashSeconds;
        }
        _wasHeld = held;

        // One dot per tap still needed.
        var dot = 18 * s;
        var dotsWidth = TapOffsets.Needed * dot * 1.6f;
        for (var i = 0; i < TapOffsets.Needed; i++)
        {
            var r = new UiRect(px + (pw - dotsWidth) / 2 + i * dot * 1.6f, py + 320 * s, dot, dot);
            gui.Box(r, i < _taps.Count ? UiPalette.Accent : new Rgba(1, 1, 1, 0.15f), dot / 2);
        }
        var result = _taps.Count == 0 ? "No taps yet" : _taps.Enough
            ? $"Your taps come {Against(_taps.MedianMs)} ({_taps.Count} taps)"
            : $"{_taps.Count} of {TapOffsets.Needed} taps";
        gui.Label(new UiRect(px, py + 354 * s, pw, 34 * s), result, 22 * s, Rgba.White, TextAlign.Center);
        gui.Label(new UiRect(px, py + 394 * s, pw, 28 * s),
            $"Kept now: sound {Ms(_prefs.AudioOffsetMs)}, picture {Ms(_prefs.VisualOffsetMs)}", 18 * s, dim, TextAlign.Center);

        if (gui.Button(buttons[0], "Close", 22 * s))
        {
            Close();
            return;
        }
        if (gui.Button(buttons[1], "Again", 22 * s, _taps.Count > 0))
            StartStep(_visualStep);
        if (gui.Button(buttons[2], _visualStep ? "Keep" : "Keep, next", 22 * s, _taps.Enough))
            Keep();
    }

    private void Keep()
    {
        var ms = Math.Clamp(_taps.MedianMs, -MaxOffsetMs, MaxOffsetMs);
        if (_visualStep)
        {
            _prefs.VisualOffsetMs = ms;
            _save();
            Close();
            return;
        }
        _prefs.AudioOffsetMs = ms;
        _apply();
        _save();
        _mixer.musicVolume = 0f;
        StartStep(visual: true);
    }

    private static string Against(int ms) => ms switch
    {
        > 0 => string.Create(CultureInfo.InvariantCulture, $"{ms} ms after the beat"),
        < 0 => string.Create(CultureInfo.InvariantCulture, $"{-ms} ms before the beat"),
        _ => "right on the beat",
    };

    /// <summary>Milliseconds with their sign: "+42 ms", "-8 ms", "0 ms".</summary>
    public static string Ms(int ms) => ms > 0
        ? string.Create(CultureInfo.InvariantCulture, $"+{ms} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{ms} ms");
}
