namespace Duskride.Platform.FileBrowser;

/// <summary>
/// Where the player keeps music: on Linux the XDG music folder from user-dirs.dirs, elsewhere the system's
/// music folder; then ~/Music; then the home folder.
/// </summary>
public static class MusicFolder
{
    public static string Home
    {
        get
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? Path.GetPathRoot(Environment.CurrentDirectory) ?? "/" : home;
        }
    }

    /// <summary>Reads the file system; call it off the frame thread.</summary>
    public static string Find()
    {
        var home = Home;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
                config = Path.Combine(home, ".config");
            try
            {
                var dirs = Path.Combine(config, "user-dirs.dirs");
                if (File.Exists(dirs) && FromUserDirs(File.ReadAllText(dirs), home) is { } xdg && Directory.Exists(xdg))
                    return xdg;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable user-dirs file only means the usual places are tried.
            }
        }
        else
        {
            var system = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
            if (!string.IsNullOrEmpty(system) && Directory.Exists(system))
                return system;
        }
        var music = Path.Combine(home, "Music");
        return Directory.Exists(music) ? music : home;
    }

    /// <summary>
    /// The music folder a user-dirs.dirs text names: <c>XDG_MUSIC_DIR="$HOME/Music"</c> or an absolute path.
    /// Null when it names none, or names the home folder itself (which is how the file switches a folder off).
    /// </summary>
    public static string? FromUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
                continue;
            var value = line["XDG_MUSIC_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            found = value;
        }
        if (string.IsNullOrEmpty(found) || !Path.IsPathRooted(found))
            return null;
        var trimmed = Path.TrimEndingDirectorySeparator(found);
        return trimmed == Path.TrimEndingDirectorySeparator(home) ? null : trimmed;
    }
}
