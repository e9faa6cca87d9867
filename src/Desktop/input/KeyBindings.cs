using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The keys of each <see cref="HostAction"/>. Names are Raylib's key names, as the preferences file keeps them.</summary>
public sealed class KeyBindings
{
    private static readonly HostAction[] AllActions = Enum.GetValues<HostAction>();
    private readonly KeyboardKey[][] _keys = new KeyboardKey[AllActions.Length][];

    public KeyBindings()
    {
        foreach (var a in AllActions)
            _keys[(int)a] = Defaults(a);
    }

    public static IReadOnlyList<HostAction> Actions => AllActions;

    public IReadOnlyList<KeyboardKey> this[HostAction action] => _keys[(int)action];

    public static KeyboardKey[] Defaults(HostAction action) => action switch
    {
        HostAction.SteerLeft => [KeyboardKey.Left, KeyboardKey.A],
        HostAction.SteerRight => [KeyboardKey.Right, KeyboardKey.D],
        HostAction.TiltUp => [KeyboardKey.Up, KeyboardKey.W],
        HostAction.TiltDown => [KeyboardKey.Down, KeyboardKey.S],
        HostAction.Fire => [KeyboardKey.Space],
        HostAction.Pause => [KeyboardKey.Escape],
        HostAction.Fullscreen => [KeyboardKey.F11],
        HostAction.Screenshot => [KeyboardKey.F12],
        HostAction.Settings => [KeyboardKey.F10],
        _ => [],
    };

    public static Dictionary<string, string[]> DefaultNames() =>
        AllActions.ToDictionary(a => a.ToString(), a => Defaults(a).Select(k => k.ToString()).ToArray());

    /// <summary>Reads the names from the preferences; unknown actions or keys are reported and that action keeps its defaults.</summary>
    public static KeyBindings FromNames(IReadOnlyDictionary<string, string[]> names, Action<string> report)
    {
        var b = new KeyBindings();
        foreach (var (actionName, keyNames) in names)
        {
            if (!Enum.TryParse<HostAction>(actionName, ignoreCase: false, out var action))
            {
                report($"Settings: no action named '{actionName}'; its keys are ignored.");
                continue;
            }
            var keys = new List<KeyboardKey>();
            var ok = keyNames is { Length: > 0 };
            foreach (var n in keyNames ?? [])
            {
                if (Enum.TryParse<KeyboardKey>(n, ignoreCase: true, out var k) && k != KeyboardKey.Null && Enum.IsDefined(k))
                    keys.Add(k);
                else
                    ok = false;
            }
            if (ok)
                b._keys[(int)action] = [.. keys];
            else
                report($"Settings: the keys of {actionName} ({string.Join(", ", keyNames ?? [])}) are not all known keys; the defaults are used.");
        }
        return b;
    }

    public Dictionary<string, string[]> ToNames() =>
        AllActions.ToDictionary(a => a.ToString(), a => _keys[(int)a].Select(k => k.ToString()).ToArray());

    /// <summary>Puts <paramref name="key"/> first on <paramref name="action"/> and takes it off every other action.</summary>
    public void Bind(HostAction action, KeyboardKey key)
    {
        for (var i = 0; i < _keys.Length; i++)
            _keys[i] = _keys[i].Where(k => k != key).ToArray();
        var own = _keys[(int)action];
        _keys[(int)action] = own.Length == 0 ? [key] : [key, .. own.Skip(1)];
    }

    public void Reset()
    {
        foreach (var a in AllActions)
            _keys[(int)a] = Defaults(a);
    }
}
