namespace Duskride.Desktop;

/// <summary>The log file of this run. The previous run's file is kept as duskride.1.log; a log folder that cannot be written leaves the console only.</summary>
public static class LogFile
{
    public static StreamWriter? Open(string path, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
                File.Move(path, Path.ChangeExtension(path, ".1.log"), overwrite: true);
            problem = null;
            return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
