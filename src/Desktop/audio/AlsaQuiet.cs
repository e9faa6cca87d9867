using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// ALSA prints a page of errors to the console when a machine has no sound card. The game says so in one line
/// of its own, so ALSA's messages are muted before the device is opened.
/// </summary>
public static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
        // The remaining variadic arguments are never read.
    }

    public static void Apply()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
            return;
        try
        {
            // A failure only leaves ALSA's messages on, which is no reason to stop.
            _ = SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to mute.
        }
    }
}
