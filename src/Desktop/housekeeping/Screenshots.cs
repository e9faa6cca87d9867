using System.Globalization;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>Saving what the window shows as a PNG.</summary>
public static unsafe class Screenshots
{
    /// <summary>The name of a screenshot taken now, in <paramref name="folder"/>.</summary>
    public static string NewPath(string folder, DateTime now)
    {
        var stem = "duskride-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var i = 2; File.Exists(path); i++)
            path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    /// <summary>Reads the frame drawn so far (call before the buffers swap) and writes it; the reason on failure.</summary>
    public static string? Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path) ? null : "the image could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Raylib saves its own screenshot000.png in the working folder when F12 goes down; the game's shot is the one
    /// in the pictures folder, so such copies written since <paramref name="since"/> are removed again (older files
    /// of that name are the player's and stay).
    /// </summary>
    public static void RemoveRaylibCopies(DateTime since)
    {
        foreach (var dir in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            try
            {
                foreach (var f in Directory.EnumerateFiles(dir, "screenshot???.png"))
                {
                    if (File.GetLastWriteTimeUtc(f) >= since)
                        File.Delete(f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Leftovers are harmless.
            }
        }
    }
}
