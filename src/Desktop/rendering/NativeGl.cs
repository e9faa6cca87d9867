using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The OpenGL calls Raylib does not offer: clearing depth alone, for a camera whose clear mode keeps the colour of the
/// cameras drawn before it, turning a depth texture into a comparing one, for filtered shadow lookups, and copying
/// part of one depth target into another. Found in the system's GL library at first use (the copy in Raylib's own).
/// </summary>
public static unsafe partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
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

    /// <summary>Copies the depth of <paramref name="rect"/> from one framebuffer into the same texels of another.</summary>
    public static void CopyDepth(uint from, uint to, TexelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        int x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        BlitFramebuffer(rect.X, rect.Y, x1, y1, rect.X, rect.Y, x1, y1, (int)DepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments. The native function hands them to glBlitFramebuffer as
    // they are: corners, not the widths its own parameter names suggest.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
