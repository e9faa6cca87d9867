using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Duskride.Desktop;

/// <summary>What an unhandled exception leaves behind: a text file with the error, the machine, and the log's last lines.</summary>
public static class CrashReport
{
    /// <summary>Writes the report into <paramref name="folder"/> (or the temp folder when that fails); returns its path, or null.</summary>
    public static string? Write(string folder, Exception error, IReadOnlyList<string> logTail, DateTime now)
    {
        var text = new StringBuilder();
        text.Append("Duskride stopped because of an unexpected error.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\n");
        text.Append(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}\n\n");
        text.Append("Error:\n").Append(error).Append("\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Last {logTail.Count} log lines:\n");
        foreach (var line in logTail)
            text.Append(line).Append('\n');
        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        foreach (var dir in new[] { folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, name);
                File.WriteAllText(path, text.ToString());
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // Try the next place.
            }
        }
        return null;
    }
}
