using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// The one OpenGL call Raylib does not offer: clearing depth alone, for a camera whose clear mode keeps the colour
/// of the cameras drawn before it. Found in the system's GL library at first use.
/// </summary>
public static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    /// <summary>False when the GL library could not be found; the caller then leaves the depth as it is.</summary>
    public static bool ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _clear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
        }
        if (_clear == null)
            return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }
}
