using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// The OpenGL calls Raylib does not offer: clearing depth alone, for a camera whose clear mode keeps the colour of the
/// cameras drawn before it, and turning a depth texture into a comparing one, for filtered shadow lookups. Found in
/// the system's GL library at first use.
/// </summary>
public static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint CompareRefToTexture = 0x884E;
    private const uint TextureCompareFunc = 0x884D;
    private const uint Lequal = 0x0203;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint Linear = 0x2601;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static bool _looked;

    private static void Look()
    {
        if (_looked)
            return;
        _looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                _clear = (delegate* unmanaged<uint, void>)fn;
                if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param))
                {
                    _bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                    _texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Makes a depth texture answer a shadow sampler with the filtered result of comparing against it (2 × 2 taps
    /// blended by the driver in one lookup); false when the GL library could not be found.
    /// </summary>
    public static bool MakeComparingDepth(uint texture)
    {
        Look();
        if (_texParameteri == null)
            return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
        _texParameteri(Texture2D, TextureMinFilter, (int)Linear);
        _texParameteri(Texture2D, TextureMagFilter, (int)Linear);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>False when the GL library could not be found; the caller then leaves the depth as it is.</summary>
    public static bool ClearDepth()
    {
        Look();
        if (_clear == null)
            return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }
}
