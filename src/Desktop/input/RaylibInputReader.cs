using System.Runtime.InteropServices;
using System.Text;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>Reads Raylib's keyboard, mouse and first gamepad into a <see cref="DeviceSnapshot"/> through the player's key bindings.</summary>
public sealed unsafe class RaylibInputReader
{
    private readonly StringBuilder _typed = new(32);
    private readonly bool _mac = RuntimeInformation.IsOSPlatform(OSPlatform.OSX);

    public KeyBindings Bindings { get; set; } = new();

    /// <summary>Keys that went down this frame, in order, for the settings screen's "press a key" step.</summary>
    public List<KeyboardKey> KeysPressed { get; } = [];

    public void Read(DeviceSnapshot s)
    {
        s.Clear();
        var m = Raylib.GetMousePosition();
        s.pointer = new Vec2(m.X, m.Y);
        s.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.pointerInWindow = Raylib.IsCursorOnScreen();
        s.screenWidth = Raylib.GetScreenWidth();
        s.screenHeight = Raylib.GetScreenHeight();
        s.scrollWheel = Raylib.GetMouseWheelMove();

        var actions = KeyBindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            var keys = Bindings[action];
            for (var i = 0; i < keys.Count; i++)
            {
                s.held[(int)action] |= Raylib.IsKeyDown(keys[i]);
                s.pressed[(int)action] |= Raylib.IsKeyPressed(keys[i]);
            }
        }

        KeysPressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            KeysPressed.Add((KeyboardKey)k);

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
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            s.backspaces = 1;
        s.enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        s.tabPressed = Raylib.IsKeyPressed(KeyboardKey.Tab);
        var command = _mac
            ? Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
            : Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (command && Raylib.IsKeyPressed(KeyboardKey.V))
            s.pasted = OneLine(Raylib.GetClipboardText_());

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            for (var i = 0; i < files.Count; i++)
                s.droppedFiles.Add(Marshal.PtrToStringUTF8((nint)files.Paths[i]) ?? "");
            Raylib.UnloadDroppedFiles(files);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            s.gamepad = true;
            s.stickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            s.stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            s.padFire = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            // Triggers rest at -1 and read +1 fully pulled.
            s.padRightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            s.padStartPressed = Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
            s.padLeftPressed = Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft);
            s.padRightPressed = Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight);
            s.padLeftHeld = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            s.padRightHeld = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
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
