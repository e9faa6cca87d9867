using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Raylib keeps only each mouse button's current state, so a press and its release between two frames (a quick
/// click, a touchpad tap) leave no trace in it. GLFW reports both; this puts a callback in front of Raylib's that
/// queues the left button's presses and releases, and hands every event on to Raylib unchanged. Raylib's bundled
/// GLFW is not exported, so its callback setter is found in the library's symbol table; where that cannot be done
/// (another platform, a stripped build) <see cref="Installed"/> stays false and clicks come from Raylib's state alone.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "It is the queue of the left button's presses and releases.")]
public static unsafe class MouseButtonQueue
{
    private const int Capacity = 16;
    private const int GlfwPress = 1;

    private static readonly bool[] Queue = new bool[Capacity];
    private static int _head;
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Call once after the window is open. False (and why) when the hook cannot be placed.</summary>
    public static bool Install(out string? problem)
    {
        problem = null;
        if (Installed)
            return true;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only on Linux";
            return false;
        }
        var setter = FindGlfwSetter(out problem);
        if (setter == 0)
            return false;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
        var previous = set((nint)Raylib.GetWindowHandle(), (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (previous == 0)
        {
            // Raylib had no callback there: this is not the library we expect, so put things back as they were.
            set((nint)Raylib.GetWindowHandle(), 0);
            problem = "the window had no mouse callback";
            return false;
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Installed = true;
        return true;
    }

    /// <summary>The oldest left-button edge not yet taken: true a press, false a release; null when none waits.</summary>
    public static bool? Take()
    {
        if (_count == 0)
            return null;
        var pressed = Queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return pressed;
    }

    /// <summary>Forgets waiting edges (the window lost the focus, so the button's state starts afresh).</summary>
    public static void Clear() => _count = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Queued in pairs' room only: a flood of clicks in one frame keeps the first ones, never half of one.
        if (button == (int)MouseButton.Left && _count < Capacity)
        {
            Queue[(_head + _count) % Capacity] = action == GlfwPress;
            _count++;
        }
        _raylibCallback(window, button, action, mods);
    }

    /// <summary>The address of glfwSetMouseButtonCallback inside the loaded Raylib, from its ELF symbol table.</summary>
    private static nint FindGlfwSetter(out string? problem)
    {
        problem = null;
        var path = LoadedRaylibPath();
        if (path is null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
        {
            problem = "Raylib's library was not found";
            return 0;
        }
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return 0;
        }
        var symbols = ElfSymbols.Functions(elf, ["InitWindow", "glfwSetMouseButtonCallback"]);
        if (symbols is null || symbols[0] == 0 || symbols[1] == 0)
        {
            problem = "Raylib's library has no GLFW symbols";
            return 0;
        }
        var baseAddress = initWindow - (nint)symbols[0];
        return baseAddress + (nint)symbols[1];
    }

    private static string? LoadedRaylibPath()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && line.EndsWith(".so", StringComparison.Ordinal) && Path.GetFileName(line[at..]).StartsWith("libraylib", StringComparison.Ordinal))
                    return line[at..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No /proc: no hook.
        }
        return null;
    }
}
