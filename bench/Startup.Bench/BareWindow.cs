using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Duskride.Startup.Bench;

/// <summary>
/// The reference: a bare Raylib-cs window opened with the game's flags, one cleared frame drawn, and the time from
/// process start to that frame printed as the game prints its own ("First frame drawn N ms after start").
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Duskride");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - processStart).TotalMilliseconds:0} ms after start"));
        Raylib.CloseWindow();
        return 0;
    }
}
