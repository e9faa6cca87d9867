using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// Where the game keeps its files: the XDG base directories on Linux, Application Support and Logs on macOS,
/// AppData on Windows. Each folder is made on first use; the screenshot folder sits in the player's pictures.
/// </summary>
public sealed class AppPaths
{
    private const string AppFolder = "duskride";

    public AppPaths(string data, string config, string logs, string pictures, string? cache = null)
    {
        Data = data;
        Config = config;
        Logs = logs;
        Pictures = pictures;
        Cache = cache ?? Path.Combine(data, "cache");
    }

    public string Data { get; }

    public string Config { get; }

    public string Logs { get; }

    /// <summary>Screenshots go here.</summary>
    public string Pictures { get; }

    /// <summary>What the game can make again from its content (rasterised fonts): deleting it only costs a slower start.</summary>
    public string Cache { get; }

    public string SettingsFile => Path.Combine(Config, "settings.json");

    /// <summary>The folders for this machine, read from the environment the way each desktop expects.</summary>
    public static AppPaths ForThisMachine(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new AppPaths(Path.Combine(local, "Duskride"), Path.Combine(roaming, "Duskride"), Path.Combine(local, "Duskride", "Logs"),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "Duskride"), Path.Combine(local, "Duskride", "Cache"));
        }
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            var support = Path.Combine(home, "Library", "Application Support", "Duskride");
            return new AppPaths(support, support, Path.Combine(home, "Library", "Logs", "Duskride"), Path.Combine(home, "Pictures", "Duskride"),
                Path.Combine(home, "Library", "Caches", "Duskride"));
        }
        return ForXdg(home, environment);
    }

    /// <summary>The XDG base directories: a variable that is unset, empty or not absolute falls back to its default.</summary>
    public static AppPaths ForXdg(string home, Func<string, string?> environment)
    {
        string Base(string variable, string fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);

        var data = Path.Combine(Base("XDG_DATA_HOME", ".local/share"), AppFolder);
        var config = Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder);
        var logs = Path.Combine(Base("XDG_STATE_HOME", ".local/state"), AppFolder, "logs");
        var pictures = Path.Combine(PicturesFolder(home, Base("XDG_CONFIG_HOME", ".config"), environment), "Duskride");
        var cache = Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder);
        return new AppPaths(data, config, logs, pictures, cache);
    }

    /// <summary>XDG_PICTURES_DIR from the environment or from user-dirs.dirs, else ~/Pictures.</summary>
    private static string PicturesFolder(string home, string configHome, Func<string, string?> environment)
    {
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } direct && Path.IsPathRooted(direct))
            return direct;
        var userDirs = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            if (File.Exists(userDirs))
            {
                foreach (var line in File.ReadLines(userDirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                        continue;
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (Path.IsPathRooted(value))
                        return value;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable user-dirs file leaves the usual default.
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Makes the folder if it is missing; false (and the reason) when it cannot be made.</summary>
    public static bool Ensure(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
