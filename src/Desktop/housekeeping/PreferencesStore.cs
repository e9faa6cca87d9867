using System.Text.Json;

namespace Duskride.Desktop;

/// <summary>
/// Reads and writes the one preferences file. A missing file gives defaults quietly; a broken or older one is
/// reported, kept aside as settings.json.bad, and replaced by defaults. Nothing here ever stops the game.
/// </summary>
public sealed class PreferencesStore
{
    private readonly string _file;
    private readonly Action<string> _report;

    public PreferencesStore(string file, Action<string> report)
    {
        _file = file;
        _report = report;
    }

    public string File => _file;

    public HostPreferences Load()
    {
        if (!System.IO.File.Exists(_file))
            return new HostPreferences();
        string? problem;
        HostPreferences? prefs = null;
        try
        {
            prefs = JsonSerializer.Deserialize(System.IO.File.ReadAllText(_file), PreferencesJson.Default.HostPreferences);
            problem = prefs is null ? "the file is empty"
                : prefs.Version < HostPreferences.CurrentVersion ? $"it was written by an older version ({prefs.Version})"
                : prefs.Version > HostPreferences.CurrentVersion ? $"it was written by a newer version ({prefs.Version})"
                : null;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid settings JSON ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        if (problem is not null || prefs is null)
        {
            _report($"Settings file {_file} was not used: {problem}; it is replaced by the defaults.");
            SetAside();
            var fresh = new HostPreferences();
            Save(fresh);
            return fresh;
        }
        var mended = prefs.Mend();
        if (mended.Count > 0)
            _report($"Settings file {_file}: out-of-range {string.Join(", ", mended)} replaced by defaults.");
        return prefs;
    }

    /// <summary>Writes through a temporary file that reaches the disk before it replaces the old one, so a kill or a crash mid-write never leaves half a file.</summary>
    public bool Save(HostPreferences prefs)
    {
        try
        {
            Duskride.Platform.AtomicFile.WriteAllText(_file, JsonSerializer.Serialize(prefs, PreferencesJson.Default.HostPreferences));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report($"Settings could not be saved to {_file}: {e.Message}");
            return false;
        }
    }

    private void SetAside()
    {
        try
        {
            System.IO.File.Copy(_file, _file + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The broken file is replaced either way; keeping a copy is only a courtesy.
        }
    }
}
