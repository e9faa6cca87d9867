/*
 * Runs an immediate-mode settings panel: the whole panel is drawn, and its clicks are answered,
 * inside one `OnGui` call per frame, with only a few fields carried between frames. Display and
 * sound edits go straight into the preferences object and call the apply callback, while control
 * edits go to the bindings first and are then copied into the preferences as names. Changing a
 * control takes several frames: `Capture` marks a slot as waiting, `TakeCapturedInput` takes the
 * answer, and a clash is held in `Conflict` until `Settle`. The save callback runs only from
 * `Close`, so until then edits live in memory.
 */
using System.Globalization;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The desktop's own settings, opened from the title or pause menus (or F10), on two pages: "Display & sound"
/// (window mode, frame cap, vsync, the FPS readout, three volumes) and "Controls" (two keys and a pad button per
/// action, with conflicts shown for the player to swap or cancel). Changes apply at once and are saved when the
/// screen closes. It is a modal overlay, so nothing beneath it sees the pointer or the keys while it is open.
/// </summary>
public sealed class HostSettingsScreen : Overlay, IHostSettingsScreen
{
    /// <summary>The first page's heading, the label of the button that opens it; the game's own settings panel is titled apart.</summary>
    public const string Title = "Display & sound";

    private static readonly Rgba Dim = new(0.01f, 0.01f, 0.03f, 0.78f);
    private static readonly Rgba Body = new(0.07f, 0.08f, 0.13f, 1f);
    private static readonly Rgba Ink = new(0.86f, 0.88f, 0.94f, 1f);
    private static readonly Rgba Muted = new(0.62f, 0.64f, 0.74f, 1f);
    private static readonly Rgba Warning = new(1f, 0.72f, 0.45f, 1f);
    /// <summary>
    /// The 21 labels from "0%" to "100%" in steps of five, built once so that drawing a slider
    /// makes no new string each frame. The index is the volume times 20, the same step that
    /// `Volume` rounds to.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 21).Select(i => (i * 5).ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private readonly RawInput _raw;
    private readonly HostPreferences _prefs;
    private readonly KeyBindings _bindings;
    private readonly RaylibInputReader _reader;
    private readonly Action _apply;
    private readonly Action _save;
    private readonly Action<string> _report;
    /// <summary>
    /// Button labels for the Controls page: one row per entry of `KeyBindings.Actions`, in that
    /// order, with the key slots first and the pad button in the last column, at index `KeySlots`.
    /// </summary>
    private readonly string[,] _slotText = new string[KeyBindings.Actions.Count, KeyBindings.KeySlots + 1];
    /// <summary>
    /// The bindings version that `_slotText` was filled from; -1 means it has not been filled yet.
    /// </summary>
    private int _textVersion = -1;
    private bool _controlsPage;
    /// <summary>
    /// The slot waiting for input, or null. A `Slot` equal to `KeySlots` means the pad button, a
    /// lower one a key. It is not set together with `Conflict`: `Capture` clears the conflict, and
    /// `Stored` ends the wait when a conflict arises.
    /// </summary>
    private (HostAction Action, int Slot)? _capturing;
    /// <summary>
    /// The volume slider being dragged (0 master, 1 music, 2 effects), or -1 for none.
    /// </summary>
    private int _dragging = -1;
    /// <summary>
    /// Whether the pointer was down at the last `OnGui`, kept to tell a new press from one that is
    /// still held.
    /// </summary>
    private bool _wasDown;

    /// <param name="report">Where the screen notes what the player changed (the log), for a bug report's sake.</param>
    public HostSettingsScreen(RawInput raw, HostPreferences prefs, KeyBindings bindings, RaylibInputReader reader, Action apply, Action save, Action<string> report)
    {
        _report = report;
        _raw = raw;
        _prefs = prefs;
        _bindings = bindings;
        _reader = reader;
        _apply = apply;
        _save = save;
    }

    public override int Order => 100;

    /// <summary>Set by the host while the window is fullscreen, so the button names the current mode.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by the host when no sound device could be opened; the sound column says so.</summary>
    public bool Silent { get; set; }

    /// <summary>Opens the timing calibration (its own screen) from the sound column.</summary>
    public Action? OpenCalibration { get; set; }

    /// <summary>Asked by the window-mode button; the host switches and reports back through <see cref="Fullscreen"/>.</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>A key or pad button is awaited for a slot: the host's own keys wait too.</summary>
    public bool Capturing => _capturing is not null;

    /// <summary>The binding the player asked for that another action holds, shown until they swap or cancel.</summary>
    public BindingConflict? Conflict { get; private set; }

    public bool ShowingControls => _controlsPage;

    public void Open() => Open(controls: false);

    /// <summary>
    /// Calling this while the screen is already open only changes the page and drops any pending
    /// capture, conflict or drag; the opening is not reported again.
    /// </summary>
    public void Open(bool controls)
    {
        if (!IsOpen)
            _report(controls ? "Display & sound opened on Controls" : "Display & sound opened");
        IsOpen = true;
        _controlsPage = controls;
        _capturing = null;
        Conflict = null;
        _dragging = -1;
    }

    /// <summary>Esc settles a conflict by cancelling it, else closes; while a key is awaited that key is the answer (Esc can be bound).</summary>
    public override void Back()
    {
        // With a slot waiting and no conflict, neither branch runs, which leaves Esc to
        // `TakeCapturedInput`.
        if (Conflict is not null)
            Conflict = null;
        else if (_capturing is null)
            Close();
    }

    public void Close()
    {
        // Without this check a second call would save and report again. A conflict still pending
        // on a real close is dropped, not swapped.
        if (!IsOpen)
            return;
        IsOpen = false;
        _capturing = null;
        Conflict = null;
        _save();
        _report("Display & sound closed, settings saved");
    }

    /// <summary>Starts waiting for a key (slot 0 or 1) or a pad button (slot 2) for the action, as a click on that slot does.</summary>
    public void Capture(HostAction action, int slot)
    {
        Conflict = null;
        _capturing = (action, slot);
        _report($"Controls: waiting for {(slot == KeyBindings.KeySlots ? "a pad button" : "a key")} for {BindingNames.Action(action)}");
    }

    /// <summary>The player's answer to the conflict: true swaps the two bindings, false leaves both as they were.</summary>
    public void Settle(bool swap)
    {
        if (Conflict is { } c && swap)
        {
            // Read before the swap, because afterwards the asking action's slot no longer holds
            // it. If Jump has A and asks for B, `given` is A, the one the holder ends up with.
            var given = Given(c);
            _bindings.Swap(c);
            // The preferences keep the bindings as names, so each change to `_bindings` has to be
            // followed by these two copies or the preferences would still hold the former names.
            _prefs.Keys = _bindings.ToNames();
            _prefs.PadButtons = _bindings.ToPadNames();
            _report($"Controls: swapped, {BindingNames.Action(c.Action)} has {Name(c)} and {BindingNames.Action(c.Holder)} has {given}");
        }
        else if (Conflict is not null)
        {
            _report("Controls: the change was cancelled");
        }
        Conflict = null;
    }

    public override void OnGui(ImmediateGui gui, float realDeltaTime)
    {
        var s = gui.Scale;
        var sw = gui.ScreenWidth;
        var sh = gui.ScreenHeight;
        // True only on the frame the pointer goes down. It is worked out on both pages, so a press
        // begun on Controls and still held does not count as new on the sliders.
        var pressedNow = _raw.pointerDown && !_wasDown;
        _wasDown = _raw.pointerDown;
        // Taken before anything is drawn, so this frame already shows the new binding or the
        // conflict card. A slot clicked further down starts waiting now and gets its first look at
        // input on the next frame.
        TakeCapturedInput();

        gui.Box(new UiRect(0, 0, sw, sh), Dim);
        // The panel is at most 880 by 660 scaled units and shrinks to keep a margin. At scale 1 a
        // 1280 by 720 window gives 880 by 660 at (200, 30); an 800-wide one gives a width of 760.
        var pw = MathF.Min(sw - 40 * s, 880 * s);
        var ph = MathF.Min(sh - 30 * s, 660 * s);
        var px = (sw - pw) / 2;
        var py = (sh - ph) / 2;
        gui.Box(new UiRect(px, py, pw, ph), Body, 18 * s);
        var tabW = 230 * s;
        var tabY = py + 18 * s;
        if (Tab(gui, new UiRect(px + pw / 2 - tabW - 6 * s, tabY, tabW, 46 * s), Title, !_controlsPage, s))
            SwitchPage(controls: false);
        if (Tab(gui, new UiRect(px + pw / 2 + 6 * s, tabY, tabW, 46 * s), "Controls", _controlsPage, s))
            SwitchPage(controls: true);

        // The page area between the tabs (86 units at the top) and the bottom buttons (78 units).
        // A full panel of 880 by 660 leaves 832 by 496.
        var content = new UiRect(px + 24 * s, py + 86 * s, pw - 48 * s, ph - 86 * s - 78 * s);
        if (_controlsPage)
            ControlsPage(gui, content, s);
        else
            DisplayPage(gui, content, pressedNow, s);

        var by = py + ph - 62 * s;
        if (_controlsPage && gui.Button(new UiRect(px + 24 * s, by, 220 * s, 44 * s), "Reset to defaults", 21 * s, Conflict is null))
        {
            _bindings.Reset();
            _prefs.Keys = _bindings.ToNames();
            _prefs.PadButtons = _bindings.ToPadNames();
            // A slot that was waiting stops waiting, or the next key pressed would change the
            // defaults just restored.
            _capturing = null;
        }
        if (gui.Button(new UiRect(px + pw - 224 * s, by, 200 * s, 44 * s), "Done", 22 * s, Conflict is null))
            Close();
        // Drawn last so that it lies over the page, and tested afresh because a tab or "Done" may
        // have cleared the conflict earlier in this frame.
        if (Conflict is { } conflict)
            ConflictCard(gui, conflict, px, py, pw, ph, s);
    }

    private static string Name(BindingConflict c) => c.IsPad ? BindingNames.Pad(c.Button) : BindingNames.Key(c.Key);

    /// <summary>What the asking action has there now: the holder gets it on a swap.</summary>
    private string Given(BindingConflict c) => c.IsPad ? BindingNames.Pad(_bindings.Pad(c.Action)) : BindingNames.Key(_bindings.Key(c.Action, c.Slot));

    /// <summary>
    /// Clicking the tab of the current page also comes here: nothing is reported, but a waiting
    /// slot or conflict is still dropped.
    /// </summary>
    private void SwitchPage(bool controls)
    {
        if (controls != _controlsPage)
            _report(controls ? "Display & sound: the Controls page" : "Display & sound: the Display & sound page");
        _controlsPage = controls;
        _capturing = null;
        Conflict = null;
    }

    private bool Tab(ImmediateGui gui, UiRect r, string label, bool current, float s)
    {
        var clicked = gui.Button(r, label, 23 * s, Conflict is null);
        if (current)
            gui.Box(new UiRect(r.x + 18 * s, r.y + r.height + 4 * s, r.width - 36 * s, 4 * s), UiPalette.Accent, 2 * s);
        return clicked;
    }

    // ---- Display & sound ----

    private void DisplayPage(ImmediateGui gui, UiRect area, bool pressedNow, float s)
    {
        // Two equal columns with a gap of 24 units: an 832-wide area gives columns of 404, the
        // right one starting 428 in.
        var col = (area.width - 24 * s) / 2;
        var left = area.x;
        var right = left + col + 24 * s;
        var row = 50 * s;
        var y = area.y + 10 * s;
        Heading(gui, left, y, col, "Display", s);
        Heading(gui, right, y, col, "Sound", s);
        y += 38 * s;
        // Remembered so that the sound column starts level with the first display row.
        var y0 = y;
        if (Row(gui, left, y, col, "Window", Fullscreen ? "Fullscreen" : "Windowed", s))
            ToggleFullscreen?.Invoke();
        y += row;
        if (Row(gui, left, y, col, "Frame cap", FrameCapText(_prefs.FrameCap), s))
        {
            // Steps to the next cap and wraps round after the last. A cap that is not in the list
            // gives index -1, so the click moves it to the first entry.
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
        y += row;
        if (Row(gui, left, y, col, "Beat notes", _prefs.HighContrastNotes ? "High contrast" : "Standard", s))
        {
            _prefs.HighContrastNotes = !_prefs.HighContrastNotes;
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
        y += row;
        if (Silent)
            gui.Label(new UiRect(right, y, col, 38 * s), "No sound device was found: the game runs silent.", 18 * s, Warning);
        // Comes after the sliders, so on the frame of release the dragged one still follows the
        // pointer once more before letting go.
        if (!_raw.pointerDown)
            _dragging = -1;
    }

    private static void Heading(ImmediateGui gui, float x, float y, float w, string text, float s) =>
        gui.Label(new UiRect(x, y, w, 28 * s), text, 22 * s, UiPalette.Accent);

    /// <summary>
    /// Only the value, in the right 55% of the row, is a button; the label does not react. Returns
    /// true on the frame it is clicked, and the caller makes the change.
    /// </summary>
    private static bool Row(ImmediateGui gui, float x, float y, float w, string label, string value, float s)
    {
        gui.Label(new UiRect(x, y, w * 0.45f, 40 * s), label, 20 * s, Ink);
        return gui.Button(new UiRect(x + w * 0.45f, y, w * 0.55f, 40 * s), value, 19 * s);
    }

    /// <summary>
    /// Returns the slider's value, changed or not, which the caller stores each frame. A drag
    /// starts only with a new press inside the hit area, then follows the pointer wherever it goes,
    /// since from there only `_dragging` is checked.
    /// </summary>
    private float Volume(ImmediateGui gui, int id, float x, float y, float w, string label, float value, bool pressedNow, float s)
    {
        gui.Label(new UiRect(x, y, w * 0.3f, 40 * s), label, 20 * s, Ink);
        var track = new UiRect(x + w * 0.32f, y + 14 * s, w * 0.52f, 12 * s);
        // Taller than the track and 10 units longer at each end, so that 0% and 100% can be
        // grabbed without exact aim.
        var hit = new UiRect(track.x - 10 * s, y, track.width + 20 * s, 40 * s);
        if (pressedNow && hit.Contains(_raw.pointer))
            _dragging = id;
        if (_dragging == id)
        {
            // Position along the track, held to 0..1 and then rounded to steps of 0.05. With a
            // track starting at 129 and 210 wide, a pointer at 200 gives 0.338, times 20 is 6.76,
            // rounded to 7, so 0.35.
            value = Math.Clamp((_raw.pointer.x - track.x) / track.width, 0f, 1f);
            value = MathF.Round(value * 20f) / 20f;
            _apply();
        }
        gui.Bar(track, value, UiPalette.Accent);
        var knob = 20 * s;
        gui.Box(new UiRect(track.x + track.width * value - knob / 2, y + 10 * s, knob, knob), Rgba.White, knob / 2);
        gui.Label(new UiRect(x + w * 0.86f, y, w * 0.14f, 40 * s), Percent(value), 18 * s, Rgba.White, TextAlign.Right);
        return value;
    }

    /// <summary>
    /// Clamped because the preference may hold a value outside 0..1, which would otherwise index
    /// past the table. 0.35 gives index 7, "35%".
    /// </summary>
    private static string Percent(float v) => Percents[Math.Clamp((int)MathF.Round(v * 20f), 0, 20)];

    /// <summary>
    /// Any positive cap without its own arm reads as "60 fps", so a new entry in
    /// `HostPreferences.FrameCaps` needs one here too.
    /// </summary>
    private static string FrameCapText(int cap) => cap switch
    {
        <= 0 => "Unlimited",
        30 => "30 fps",
        120 => "120 fps",
        144 => "144 fps",
        _ => "60 fps",
    };

    // ---- Controls ----

    private void ControlsPage(ImmediateGui gui, UiRect area, float s)
    {
        RefreshTexts();
        var actions = KeyBindings.Actions;
        var labelW = area.width * 0.28f;
        // Three columns, two keys and a pad button, each with a 12-unit gap before it. The 3 here,
        // the headings and their loop are fixed numbers, so a change to `KeySlots` has to reach
        // them as well.
        var slotW = (area.width - labelW - 3 * 12 * s) / 3;
        // Rows shrink when the actions would not fit: the heading row and all the actions share
        // the height left after 96 units for the lines below. With ten actions in 496 units that
        // is 400 / 11, about 36 instead of 44.
        var row = MathF.Min(44 * s, (area.height - 96 * s) / (actions.Count + 1));
        var y = area.y;
        gui.Label(new UiRect(area.x, y, labelW, row), "Action", 18 * s, Fade(Muted));
        string[] heads = ["Key", "Second key", "Gamepad"];
        for (var c = 0; c < 3; c++)
            gui.Label(new UiRect(area.x + labelW + 12 * s + c * (slotW + 12 * s), y, slotW, row), heads[c], 18 * s, Fade(c == 2 ? UiPalette.Accent : Muted), TextAlign.Center);
        y += row;
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            gui.Label(new UiRect(area.x, y, labelW, row - 6 * s), BindingNames.Action(action), 20 * s, Fade(Ink));
            // Runs up to and including `KeySlots`, since that last index is the pad column.
            for (var slot = 0; slot <= KeyBindings.KeySlots; slot++)
            {
                var r = new UiRect(area.x + labelW + 12 * s + slot * (slotW + 12 * s), y, slotW, row - 6 * s);
                var waiting = _capturing == (action, slot);
                var text = waiting ? (slot == KeyBindings.KeySlots ? "Press a button…" : "Press a key…") : _slotText[a, slot];
                if (waiting)
                    gui.Box(new UiRect(r.x - 2 * s, r.y - 2 * s, r.width + 4 * s, r.height + 4 * s), UiPalette.Accent, 10 * s);
                if (gui.Button(r, text, 18 * s, Conflict is null))
                {
                    // A second click on the waiting slot calls the wait off and leaves its binding
                    // as it was.
                    if (waiting)
                        _capturing = null;
                    else
                        Capture(action, slot);
                }
            }
            y += row;
        }
        y += 8 * s;
        var hint = _capturing is { Slot: KeyBindings.KeySlots }
            ? "Press a pad button for it. Backspace clears the slot, Esc cancels."
            : _capturing is not null
                ? "Press the key for it. Backspace clears the slot, Esc cancels (on Pause / back, Esc is taken)."
                : "Click a slot to change it. A key another action has is offered as a swap.";
        gui.Label(new UiRect(area.x, y, area.width, 26 * s), hint, 17 * s, Fade(Muted));
        y += 28 * s;
        var pad = _reader.Pad >= 0 ? "Gamepad: " + PadName() + " — the left stick steers, the right trigger accelerates too." : "No gamepad connected. Plug one in at any time.";
        gui.Label(new UiRect(area.x, y, area.width, 26 * s), pad, 17 * s, Fade(_reader.Pad >= 0 ? Ink : Muted));
    }

    // Text is drawn above the boxes, so the shade behind the conflict card does not reach it: it is dimmed here instead.
    private Rgba Fade(Rgba c) => Conflict is null ? c : new Rgba(c.r * 0.4f, c.g * 0.4f, c.b * 0.4f, c.a);

    /// <summary>
    /// Pads count from 0, so an unnamed pad 0 is shown as "gamepad 1".
    /// </summary>
    private string PadName() => _reader.PadName is { Length: > 0 } n ? n : "gamepad " + (_reader.Pad + 1).ToString(CultureInfo.InvariantCulture);

    private void RefreshTexts()
    {
        // Rebuilds the labels only when the bindings' version has moved on, so drawing the page on
        // other frames makes no new names.
        if (_textVersion == _bindings.Version)
            return;
        _textVersion = _bindings.Version;
        var actions = KeyBindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            for (var slot = 0; slot < KeyBindings.KeySlots; slot++)
                _slotText[a, slot] = BindingNames.Key(_bindings.Key(actions[a], slot));
            _slotText[a, KeyBindings.KeySlots] = BindingNames.Pad(_bindings.Pad(actions[a]));
        }
    }

    /// <summary>While a slot waits: the first key (or pad button) pressed is its answer.</summary>
    private void TakeCapturedInput()
    {
        if (_capturing is not { } c)
            return;
        var pad = c.Slot == KeyBindings.KeySlots;
        foreach (var key in _reader.KeysPressed)
        {
            // These two always clear the waiting slot, so neither can be bound from this screen.
            // They work for a pad slot too.
            if (key is KeyboardKey.Backspace or KeyboardKey.Delete)
            {
                if (pad)
                    _bindings.ClearPad(c.Action);
                else
                    _bindings.ClearKey(c.Action, c.Slot);
                Stored();
                return;
            }
            // Esc leaves the binding alone and stores nothing, except in a key slot of Pause,
            // where it falls through and is bound like any other key.
            if (key == KeyboardKey.Escape && (pad || c.Action != HostAction.Pause))
            {
                _capturing = null;
                return;
            }
            // A pad slot ignores all other keys and goes on waiting.
            if (!pad)
            {
                // Null when the key was free; otherwise the clash, which brings up the card and
                // leaves the decision to `Settle`.
                Conflict = _bindings.SetKey(c.Action, c.Slot, key);
                Stored();
                return;
            }
        }
        if (pad && _reader.PadButtonsPressed.Count > 0)
        {
            // If several buttons went down in the same frame, the first in the list is taken.
            Conflict = _bindings.SetPad(c.Action, _reader.PadButtonsPressed[0]);
            Stored();
        }
    }

    /// <summary>
    /// Ends a capture after a set or a clear, whether or not it met a conflict. The report needs
    /// `_capturing` and `Conflict`, so it comes before the wait is cleared.
    /// </summary>
    private void Stored()
    {
        if (_capturing is { } c)
        {
            _report(Conflict is { } conflict
                ? $"Controls: {Name(conflict)} already belongs to {BindingNames.Action(conflict.Holder)}"
                : $"Controls: {BindingNames.Action(c.Action)} {SlotName(c.Slot)} is {(c.Slot == KeyBindings.KeySlots ? BindingNames.Pad(_bindings.Pad(c.Action)) : BindingNames.Key(_bindings.Key(c.Action, c.Slot)))}");
        }
        _capturing = null;
        _prefs.Keys = _bindings.ToNames();
        _prefs.PadButtons = _bindings.ToPadNames();
    }

    private static string SlotName(int slot) => slot switch
    {
        0 => "key",
        1 => "second key",
        _ => "pad button",
    };

    private void ConflictCard(ImmediateGui gui, BindingConflict c, float px, float py, float pw, float ph, float s)
    {
        // Shades the panel's boxes under the card; `Fade` dims the page's text to match.
        gui.Box(new UiRect(px, py, pw, ph), new Rgba(0.01f, 0.01f, 0.03f, 0.6f), 18 * s);
        var w = MathF.Min(pw - 60 * s, 600 * s);
        var h = 230 * s;
        var card = new UiRect(px + (pw - w) / 2, py + (ph - h) / 2, w, h);
        gui.Box(card, new Rgba(0.12f, 0.13f, 0.2f, 1f), 16 * s);
        var what = (c.IsPad ? "Pad button " : "") + Name(c);
        var given = Given(c);
        gui.Label(new UiRect(card.x, card.y + 20 * s, card.width, 36 * s), "Already in use", 28 * s, Warning, TextAlign.Center);
        gui.Label(new UiRect(card.x + 20 * s, card.y + 66 * s, card.width - 40 * s, 30 * s),
            $"{what} already belongs to {BindingNames.Action(c.Holder)}.", 21 * s, Rgba.White, TextAlign.Center);
        // An empty slot on the asking side means the holder receives nothing in return, so the
        // wording changes to say that it ends up with none.
        gui.Label(new UiRect(card.x + 20 * s, card.y + 98 * s, card.width - 40 * s, 30 * s),
            given == BindingNames.None
                ? $"Swap: {BindingNames.Action(c.Action)} takes it and {BindingNames.Action(c.Holder)} has none there."
                : $"Swap: {BindingNames.Action(c.Action)} takes it, {BindingNames.Action(c.Holder)} gets {given}.",
            18 * s, Muted, TextAlign.Center);
        var bw = 180 * s;
        if (gui.Button(new UiRect(card.x + card.width / 2 - bw - 10 * s, card.yMax - 70 * s, bw, 48 * s), "Swap", 22 * s))
            Settle(swap: true);
        // Still drawn on the frame "Swap" is clicked; by then `Conflict` is null, and a further
        // `Settle` would do nothing.
        if (gui.Button(new UiRect(card.x + card.width / 2 + 10 * s, card.yMax - 70 * s, bw, 48 * s), "Cancel", 22 * s))
            Settle(swap: false);
    }
}
