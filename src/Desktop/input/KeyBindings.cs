using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// What the player has bound to each <see cref="HostAction"/>: two key slots and one pad button. A key or a pad
/// button belongs to one slot at most; binding one that another action holds is a <see cref="BindingConflict"/>
/// the player settles (swap or cancel) before anything changes. Names are Raylib's, as the preferences keep them.
/// </summary>
public sealed class KeyBindings
{
    public const int KeySlots = 2;

    private static readonly HostAction[] AllActions = Enum.GetValues<HostAction>();
    private readonly KeyboardKey[,] _keys = new KeyboardKey[AllActions.Length, KeySlots];
    private readonly GamepadButton[] _pad = new GamepadButton[AllActions.Length];

    public KeyBindings() => Reset();

    public static IReadOnlyList<HostAction> Actions => AllActions;

    /// <summary>Bumped on every change, so a screen that shows the bindings knows when to redo its texts.</summary>
    public int Version { get; private set; }

    /// <summary>The action's keys, empty slots left out.</summary>
    public IReadOnlyList<KeyboardKey> this[HostAction action]
    {
        get
        {
            var keys = new List<KeyboardKey>(KeySlots);
            for (var slot = 0; slot < KeySlots; slot++)
            {
                if (_keys[(int)action, slot] != KeyboardKey.Null)
                    keys.Add(_keys[(int)action, slot]);
            }
            return keys;
        }
    }

    public KeyboardKey Key(HostAction action, int slot) => _keys[(int)action, slot];

    /// <summary>The action's pad button; <see cref="GamepadButton.Unknown"/> when it has none.</summary>
    public GamepadButton Pad(HostAction action) => _pad[(int)action];

    public static (KeyboardKey First, KeyboardKey Second) DefaultKeys(HostAction action) => action switch
    {
        HostAction.SteerLeft => (KeyboardKey.Left, KeyboardKey.A),
        HostAction.SteerRight => (KeyboardKey.Right, KeyboardKey.D),
        HostAction.TiltUp => (KeyboardKey.Up, KeyboardKey.W),
        HostAction.TiltDown => (KeyboardKey.Down, KeyboardKey.S),
        HostAction.Fire => (KeyboardKey.Space, KeyboardKey.Null),
        HostAction.Pause => (KeyboardKey.Escape, KeyboardKey.Null),
        HostAction.Fullscreen => (KeyboardKey.F11, KeyboardKey.Null),
        HostAction.Screenshot => (KeyboardKey.F12, KeyboardKey.Null),
        HostAction.Settings => (KeyboardKey.F10, KeyboardKey.Null),
        _ => (KeyboardKey.Null, KeyboardKey.Null),
    };

    public static GamepadButton DefaultPad(HostAction action) => action switch
    {
        HostAction.SteerLeft => GamepadButton.LeftFaceLeft,
        HostAction.SteerRight => GamepadButton.LeftFaceRight,
        HostAction.TiltUp => GamepadButton.LeftFaceUp,
        HostAction.TiltDown => GamepadButton.LeftFaceDown,
        HostAction.Fire => GamepadButton.RightFaceDown,
        HostAction.Pause => GamepadButton.MiddleRight,
        HostAction.Settings => GamepadButton.MiddleLeft,
        _ => GamepadButton.Unknown,
    };

    public void Reset()
    {
        foreach (var a in AllActions)
        {
            (_keys[(int)a, 0], _keys[(int)a, 1]) = DefaultKeys(a);
            _pad[(int)a] = DefaultPad(a);
        }
        Version++;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the slot. When another action holds it, nothing changes and the conflict is
    /// returned for the player to settle; moving a key between an action's own slots just swaps them.
    /// </summary>
    public BindingConflict? SetKey(HostAction action, int slot, KeyboardKey key)
    {
        if (key != KeyboardKey.Null && FindKey(key) is { } owner && owner.Action != action)
            return new BindingConflict(action, slot, owner.Action, owner.Slot, key, GamepadButton.Unknown);
        if (key != KeyboardKey.Null && FindKey(key) is { } own)
            _keys[(int)action, own.Slot] = _keys[(int)action, slot];
        _keys[(int)action, slot] = key;
        Version++;
        return null;
    }

    public BindingConflict? SetPad(HostAction action, GamepadButton button)
    {
        if (button != GamepadButton.Unknown && FindPad(button) is { } owner && owner != action)
            return new BindingConflict(action, -1, owner, -1, KeyboardKey.Null, button);
        _pad[(int)action] = button;
        Version++;
        return null;
    }

    public void ClearKey(HostAction action, int slot) => SetKey(action, slot, KeyboardKey.Null);

    public void ClearPad(HostAction action) => SetPad(action, GamepadButton.Unknown);

    /// <summary>Settles a conflict by swapping: the action gets the key or button, the other action what the slot held before.</summary>
    public void Swap(BindingConflict c)
    {
        if (c.IsPad)
        {
            (_pad[(int)c.Holder], _pad[(int)c.Action]) = (_pad[(int)c.Action], c.Button);
        }
        else
        {
            _keys[(int)c.Holder, c.HolderSlot] = _keys[(int)c.Action, c.Slot];
            _keys[(int)c.Action, c.Slot] = c.Key;
        }
        Version++;
    }

    private (HostAction Action, int Slot)? FindKey(KeyboardKey key)
    {
        foreach (var a in AllActions)
        {
            for (var slot = 0; slot < KeySlots; slot++)
            {
                if (_keys[(int)a, slot] == key)
                    return (a, slot);
            }
        }
        return null;
    }

    private HostAction? FindPad(GamepadButton button)
    {
        foreach (var a in AllActions)
        {
            if (_pad[(int)a] == button)
                return a;
        }
        return null;
    }

    // ---- the preferences file: "keys": { "Fire": ["Space", ""] }, "pad": { "Fire": "RightFaceDown" } ----

    public static Dictionary<string, string[]> DefaultNames() => new KeyBindings().ToNames();

    public static Dictionary<string, string> DefaultPadNames() => new KeyBindings().ToPadNames();

    public Dictionary<string, string[]> ToNames() => AllActions.ToDictionary(
        a => a.ToString(),
        a => Enumerable.Range(0, KeySlots).Select(slot => _keys[(int)a, slot] == KeyboardKey.Null ? "" : _keys[(int)a, slot].ToString()).ToArray());

    public Dictionary<string, string> ToPadNames() => AllActions.ToDictionary(
        a => a.ToString(),
        a => _pad[(int)a] == GamepadButton.Unknown ? "" : _pad[(int)a].ToString());

    /// <summary>
    /// Reads the bindings from the preferences. An unknown action, key or button, or a key bound twice, is reported
    /// and that action keeps its defaults; an action the file does not name keeps them quietly.
    /// </summary>
    public static KeyBindings FromNames(IReadOnlyDictionary<string, string[]> keys, IReadOnlyDictionary<string, string>? pad, Action<string> report)
    {
        var b = new KeyBindings();
        var given = new KeyboardKey[AllActions.Length, KeySlots];
        var known = new bool[AllActions.Length];
        foreach (var (actionName, keyNames) in keys)
        {
            if (!Enum.TryParse<HostAction>(actionName, ignoreCase: false, out var action))
            {
                report($"Settings: no action named '{actionName}'; its keys are ignored.");
                continue;
            }
            var names = keyNames ?? [];
            var ok = names.Length is > 0 and <= KeySlots;
            for (var slot = 0; ok && slot < names.Length; slot++)
            {
                if (names[slot].Length == 0)
                    continue;
                if (Enum.TryParse<KeyboardKey>(names[slot], ignoreCase: true, out var k) && k != KeyboardKey.Null && Enum.IsDefined(k))
                    given[(int)action, slot] = k;
                else
                    ok = false;
            }
            if (ok)
                known[(int)action] = true;
            else
                report($"Settings: the keys of {actionName} ({string.Join(", ", names)}) are not all known keys; the defaults are used.");
        }
        foreach (var a in AllActions)
        {
            if (!known[(int)a])
                continue;
            for (var slot = 0; slot < KeySlots; slot++)
                b._keys[(int)a, slot] = given[(int)a, slot];
        }
        foreach (var (actionName, buttonName) in pad ?? new Dictionary<string, string>())
        {
            if (!Enum.TryParse<HostAction>(actionName, ignoreCase: false, out var action))
            {
                report($"Settings: no action named '{actionName}'; its pad button is ignored.");
                continue;
            }
            if (string.IsNullOrEmpty(buttonName))
                b._pad[(int)action] = GamepadButton.Unknown;
            else if (Enum.TryParse<GamepadButton>(buttonName, ignoreCase: true, out var button) && button != GamepadButton.Unknown && Enum.IsDefined(button))
                b._pad[(int)action] = button;
            else
                report($"Settings: the pad button of {actionName} ('{buttonName}') is not a known button; the default is used.");
        }
        b.MendDuplicates(report);
        return b;
    }

    // A hand-edited file can give one key to two actions: the later one loses it, and if that leaves it none, it gets its free defaults.
    private void MendDuplicates(Action<string> report)
    {
        var seenKeys = new HashSet<KeyboardKey>();
        var seenPad = new HashSet<GamepadButton>();
        foreach (var a in AllActions)
        {
            for (var slot = 0; slot < KeySlots; slot++)
            {
                var k = _keys[(int)a, slot];
                if (k != KeyboardKey.Null && !seenKeys.Add(k))
                {
                    report($"Settings: {k} is bound twice; {a} loses it.");
                    _keys[(int)a, slot] = KeyboardKey.Null;
                }
            }
            if (_keys[(int)a, 0] == KeyboardKey.Null && _keys[(int)a, 1] == KeyboardKey.Null)
            {
                var (first, second) = DefaultKeys(a);
                if (first != KeyboardKey.Null && !seenKeys.Contains(first) && FindKey(first) is null)
                    _keys[(int)a, 0] = first;
                if (second != KeyboardKey.Null && !seenKeys.Contains(second) && FindKey(second) is null)
                    _keys[(int)a, 1] = second;
            }
            var p = _pad[(int)a];
            if (p != GamepadButton.Unknown && !seenPad.Add(p))
            {
                report($"Settings: pad button {p} is bound twice; {a} loses it.");
                _pad[(int)a] = GamepadButton.Unknown;
            }
        }
        Version++;
    }
}
