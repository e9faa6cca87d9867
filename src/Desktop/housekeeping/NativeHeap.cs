using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// The software GL driver allocates and frees several megabytes of C heap in every frame. glibc hands the freed top
/// of the heap back to the system each time and takes it again in the next frame, and every page taken again is a
/// page fault: on a software renderer that was a tenth of the process's time. Keeping a generous top of the heap
/// makes those frames reuse their memory.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    public static void KeepFreedMemory()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
            return;
        try
        {
            _ = MallOpt(TrimThreshold, 256 << 20);
            _ = MallOpt(TopPad, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own habits stay.
        }
    }
}
