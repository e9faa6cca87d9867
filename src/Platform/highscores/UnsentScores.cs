using System.Text.Json;

namespace Duskride.Platform.HighScores;

/// <summary>
/// The scores the player sent that the list has not yet taken, as a JSON file in the data folder, so a
/// score waiting at exit is sent on a later start. Each keeps the key it was made with, so the server
/// stores it once however many starts it takes.
/// </summary>
public sealed class UnsentScores
{
    private readonly string _file;
    private readonly Action<string> _report;

    public UnsentScores(string file, Action<string> report)
    {
        _file = file;
        _report = report;
    }

    public string File => _file;

    /// <summary>The scores left by earlier runs, oldest first; a broken file is reported, kept aside as .bad, and read as empty.</summary>
    public List<ScoreUpload> Load()
    {
        if (!System.IO.File.Exists(_file))
            return [];
        try
        {
            var loaded = JsonSerializer.Deserialize(System.IO.File.ReadAllText(_file), HighScoreClientJsonContext.Default.ListScoreUpload) ?? [];
            return [.. loaded.Where(u => u is { Name: not null }).Select(u => u.Key is null ? u with { Key = Guid.NewGuid() } : u)];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _report($"The unsent scores in {_file} cannot be read ({e.Message}); the file is kept as {_file}.bad.");
            try
            {
                System.IO.File.Move(_file, _file + ".bad", overwrite: true);
            }
            catch (Exception moved) when (moved is IOException or UnauthorizedAccessException)
            {
                // The next save replaces it anyway.
            }

            return [];
        }
    }

    /// <summary>Replaces the file with <paramref name="scores"/>; false (and a report) when it cannot be written.</summary>
    public bool Save(IReadOnlyList<ScoreUpload> scores)
    {
        try
        {
            if (scores.Count == 0)
                System.IO.File.Delete(_file);
            else
                AtomicFile.WriteAllText(_file, JsonSerializer.Serialize([.. scores], HighScoreClientJsonContext.Default.ListScoreUpload));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report($"The unsent scores could not be saved to {_file}: {e.Message}");
            return false;
        }
    }
}
