using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The native window: resizable, vsync and a frame cap, borderless fullscreen on F11. Drawing happens in the
/// window's own units; on a Retina Mac Raylib maps them onto the finer framebuffer, elsewhere the window is
/// opened larger on a high-DPI monitor so the game does not look tiny.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private int _windowedWidth;
    private int _windowedHeight;
    private readonly float _grown = 1f;

    public GameWindow(int width, int height, bool fullscreen, bool vsync, int frameCap, bool bench)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync && !bench)
            flags |= ConfigFlags.VSyncHint;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Duskride");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: no display, or no OpenGL 3.3 driver.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        _grown = FitToMonitor(width, height);
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        SetFrameCap(bench ? 0 : frameCap);
        if (fullscreen && !bench)
            ToggleFullscreen();
    }

    /// <summary>Drawing units across the window (pixels except on Retina Macs).</summary>
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public int PixelWidth => Raylib.GetRenderWidth();

    public int PixelHeight => Raylib.GetRenderHeight();

    public bool Fullscreen { get; private set; }

    /// <summary>The size to remember for the next run: the last windowed size, before any growth for a high-DPI monitor.</summary>
    public (int Width, int Height) WindowedSize
    {
        get
        {
            var (w, h) = Fullscreen ? (_windowedWidth, _windowedHeight) : (Width, Height);
            return ((int)MathF.Round(w / _grown), (int)MathF.Round(h / _grown));
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void SetFrameCap(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
    }

    /// <summary>
    /// On a high-DPI monitor (without Raylib's own scaling) grows the window by the monitor's scale, if it still
    /// fits; returns the factor applied (1 when none), which the saved size is divided by again.
    /// </summary>
    private static float FitToMonitor(int width, int height)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return 1f;
        var dpi = Raylib.GetWindowScaleDPI();
        var scale = MathF.Min(dpi.X, dpi.Y);
        if (scale < 1.2f)
            return 1f;
        var m = Raylib.GetCurrentMonitor();
        var w = (int)(width * scale);
        var h = (int)(height * scale);
        if (w > Raylib.GetMonitorWidth(m) * 0.95f || h > Raylib.GetMonitorHeight(m) * 0.9f)
            return 1f;
        Raylib.SetWindowSize(w, h);
        return scale;
    }

    public void Dispose() => Raylib.CloseWindow();
}
