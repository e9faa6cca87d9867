using System.Globalization;

namespace Duskride.Platform.FileBrowser;

/// <summary>Which files count as songs, and how lengths and sizes read on screen.</summary>
public static class SongFiles
{
    private static readonly HashSet<string> Extensions = new(StringComparer.OrdinalIgnoreCase) { ".wav", ".wave", ".ogg", ".oga", ".opus", ".mp3", ".flac" };

    // Listed rather than hidden, so a player whose library is half AAC sees why those songs do not play.
    private static readonly HashSet<string> AacExtensions = new(StringComparer.OrdinalIgnoreCase) { ".m4a", ".aac", ".m4b", ".mp4a" };

    public const string AacNote = "AAC is not supported";

    public static bool IsSong(string name) => Extensions.Contains(Path.GetExtension(name));

    public static bool IsAac(string name) => AacExtensions.Contains(Path.GetExtension(name));

    /// <summary>"3:07", or "1:02:03" from an hour on.</summary>
    public static string Length(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
            return "";
        var t = TimeSpan.FromSeconds(Math.Round(Math.Min(seconds, 359999)));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    /// <summary>"812 B", "4.2 MB", "1.3 GB".</summary>
    public static string Size(long bytes)
    {
        string[] units = ["B", "KB", "MB", "GB", "TB"];
        double value = Math.Max(0, bytes);
        var unit = 0;
        while (value >= 1000 && unit < units.Length - 1)
        {
            value /= 1000;
            unit++;
        }
        var number = unit == 0 || value >= 100 ? value.ToString("0", CultureInfo.InvariantCulture) : value.ToString("0.0", CultureInfo.InvariantCulture);
        return number + " " + units[unit];
    }
}
