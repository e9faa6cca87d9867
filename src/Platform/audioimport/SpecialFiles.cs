using System.Runtime.InteropServices;
using System.Text;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Tells a named pipe, a device or a socket from a plain file without opening it: opening a pipe waits for a
/// writer that never comes, and a device can stream for ever, so a song file of that kind must be turned away
/// on its type alone. Links are followed, as opening the file would.
/// </summary>
public static class SpecialFiles
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int TypeBits = 0xF000;

    /// <summary>"a named pipe", "a device" or "a socket"; null for a plain file, a folder, a missing file or where the type cannot be had.</summary>
    public static string? Describe(string path)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(path))
            return null;
        try
        {
            var name = Encoding.UTF8.GetBytes(path + "\0");
            if (Statx(AtCurrentFolder, name, 0, WantType, out var buffer) != 0 || (buffer.Mask & WantType) == 0)
                return null;
            return (buffer.Mode & TypeBits) switch
            {
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => null,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (before glibc 2.28): opening stays the only test.
            return null;
        }
    }

    /// <summary>The reason a player reads for such a file, or null when it may be opened.</summary>
    public static string? RefusalReason(string path) =>
        Describe(path) is { } kind ? Reasons.CannotRead($"it is {kind}, not a file") : null;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, out FileTypeBuffer buffer);
}
