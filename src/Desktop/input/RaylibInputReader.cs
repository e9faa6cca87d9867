using System.Runtime.InteropServices;
using System.Text;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Reads Raylib's keyboard, mouse and gamepads into a <see cref="DeviceSnapshot"/> through the player's bindings.
/// Edges come from queues, not from held state alone: key presses from Raylib's key queue, text from its character
/// queue, left-button presses and releases from <see cref="MouseButtonQueue"/>. A key or click that went down and up
/// between two frames therefore still counts, held for one frame.
/// </summary>
public sealed unsafe class RaylibInputReader
{
    private const int Pads = 4;
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    private readonly StringBuilder _typed = new(32);
    private readonly bool _mac = RuntimeInformation.IsOSPlatform(OSPlatform.OSX);
    private readonly bool[] _padSeen = new bool[Pads];
    private readonly Queue<KeyboardKey> _steps = new();
    private bool _everFocused;

    public RaylibInputReader(KeyBindings bindings) => Bindings = bindings;

    public KeyBindings Bindings { get; }

    /// <summary>Keys that went down since the last frame, in order (the settings screen's "press a key" step reads them).</summary>
    public List<KeyboardKey> KeysPressed { get; } = [];

    /// <summary>Pad buttons that went down this frame, for the settings screen's "press a button" step.</summary>
    public List<GamepadButton> PadButtonsPressed { get; } = [];

    /// <summary>The pad the game reads (the first one plugged in), -1 for none.</summary>
    public int Pad { get; private set; } = -1;

    /// <summary>The name the pad gives of itself, when it gives one.</summary>
    public string? PadName { get; private set; }

    /// <summary>A pad was plugged in or out this frame: what to tell the player, else null.</summary>
    public string? PadNotice { get; private set; }

    public void Read(DeviceSnapshot s)
    {
        s.Clear();
        var m = Raylib.GetMousePosition();
        s.pointer = new Vec2(m.X, m.Y);
        // A queued edge first, one a frame, so a click that came and went between frames is seen down and then up.
        s.pointerDown = MouseButtonQueue.Take() ?? Raylib.IsMouseButtonDown(MouseButton.Left);
        s.pointerInWindow = Raylib.IsCursorOnScreen();
        s.screenWidth = Raylib.GetScreenWidth();
        s.screenHeight = Raylib.GetScreenHeight();
        s.scrollWheel = Raylib.GetMouseWheelMove();
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        _everFocused |= focused;
        // Before the window ever had the focus (a display without a window manager) it is not "in the background".
        s.inBackground = _everFocused && !focused;

        KeysPressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            KeysPressed.Add((KeyboardKey)k);
        ReadKeys(s);
        ReadText(s);

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            for (var i = 0; i < files.Count; i++)
                s.droppedFiles.Add(Marshal.PtrToStringUTF8((nint)files.Paths[i]) ?? "");
            Raylib.UnloadDroppedFiles(files);
        }
        ReadPad(s);
    }

    private void ReadKeys(DeviceSnapshot s)
    {
        var actions = KeyBindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            for (var slot = 0; slot < KeyBindings.KeySlots; slot++)
            {
                var key = Bindings.Key(action, slot);
                if (key == KeyboardKey.Null)
                    continue;
                var pressed = KeysPressed.Contains(key);
                if (action != HostAction.Pause)
                    s.pressed[(int)action] |= pressed;
                s.held[(int)action] |= pressed || Raylib.IsKeyDown(key);
            }
        }
        foreach (var key in KeysPressed)
        {
            if (key == KeyboardKey.Backspace)
                s.backspaces++;
            else if (key is KeyboardKey.Tab or KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape || IsPauseKey(key))
                _steps.Enqueue(key);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            s.backspaces++;
        // Tab, Enter and Esc each move the interface one step, so several in one frame are handed out a frame apart.
        if (_steps.TryDequeue(out var step))
        {
            s.tabPressed = step == KeyboardKey.Tab;
            s.enterPressed = step is KeyboardKey.Enter or KeyboardKey.KpEnter;
            s.escapePressed = step == KeyboardKey.Escape;
            s.pressed[(int)HostAction.Pause] = IsPauseKey(step);
        }
    }

    private bool IsPauseKey(KeyboardKey key) => Bindings.Key(HostAction.Pause, 0) == key || Bindings.Key(HostAction.Pause, 1) == key;

    private void ReadText(DeviceSnapshot s)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
                _typed.Append((char)c);
            else
                _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0)
            s.typed = _typed.ToString();
        var command = _mac
            ? Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
            : Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (command && KeysPressed.Contains(KeyboardKey.V))
            s.pasted = OneLine(Raylib.GetClipboardText_());
    }

    private void ReadPad(DeviceSnapshot s)
    {
        PadNotice = null;
        PadButtonsPressed.Clear();
        for (var i = 0; i < Pads; i++)
        {
            var available = Raylib.IsGamepadAvailable(i);
            if (available == _padSeen[i])
                continue;
            _padSeen[i] = available;
            var name = available ? Raylib.GetGamepadName_(i) : null;
            PadNotice = available
                ? $"Gamepad connected: {(string.IsNullOrWhiteSpace(name) ? "gamepad " + (i + 1) : name)}"
                : "Gamepad disconnected";
        }
        var pad = Array.IndexOf(_padSeen, true);
        if (pad != Pad)
            PadName = pad < 0 ? null : Raylib.GetGamepadName_(pad);
        Pad = pad;
        if (Pad < 0)
            return;
        s.gamepad = true;
        s.stickX = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        s.stickY = -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        // Triggers rest at -1 and read +1 fully pulled.
        s.padRightTrigger = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f;
        foreach (var button in AllButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
                PadButtonsPressed.Add(button);
        }
        var actions = KeyBindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            var button = Bindings.Pad(actions[a]);
            if (button == GamepadButton.Unknown)
                continue;
            s.padHeld[a] = Raylib.IsGamepadButtonDown(Pad, button);
            s.padPressed[a] = Raylib.IsGamepadButtonPressed(Pad, button);
        }
    }

    /// <summary>A pasted text keeps its first line only: the game's fields are one line.</summary>
    private static string? OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var cut = text.AsSpan().IndexOfAny('\r', '\n');
        return cut < 0 ? text : text[..cut];
    }
}
