using System.Text.Json;
using System.Text.Json.Nodes;
using Duskride.Runtime;

namespace Duskride.Platform.Profile;

/// <summary>
/// The player's records kept between runs: best scores in a small JSON file in the data folder, written through a
/// temporary file so a crash never leaves half of it; the names go to the host's preferences through
/// <c>namesChanged</c>. A missing or broken file starts empty (the broken one is kept aside) and never stops the game.
/// </summary>
public sealed class PlayerProfileStore : IPlayerProfile
{
    private readonly string _file;
    private readonly Action<string, string> _namesChanged;
    private readonly Action<string> _report;
    private readonly Dictionary<string, int> _best = [];
    private string _riderTag;
    private string _lastName;

    public PlayerProfileStore(string bestsFile, string riderTag, string lastName, Action<string, string> namesChanged, Action<string> report)
    {
        _file = bestsFile;
        _riderTag = riderTag;
        _lastName = lastName;
        _namesChanged = namesChanged;
        _report = report;
        Read();
    }

    public string RiderTag
    {
        get => _riderTag;
        set => SetNames(value, _lastName);
    }

    public string LastName
    {
        get => _lastName;
        set => SetNames(_riderTag, value);
    }

    public int? Best(string board) => _best.TryGetValue(board, out var b) ? b : null;

    public int? Offer(string board, int score)
    {
        var before = Best(board);
        if (before is not null && score <= before)
            return before;
        _best[board] = score;
        Write();
        return before;
    }

    private void SetNames(string riderTag, string lastName)
    {
        if (riderTag == _riderTag && lastName == _lastName)
            return;
        _riderTag = riderTag;
        _lastName = lastName;
        _namesChanged(riderTag, lastName);
    }

    private void Read()
    {
        if (!File.Exists(_file))
            return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_file))?["best"] is not JsonObject best)
                throw new JsonException("no \"best\" object");
            foreach (var (board, value) in best)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var score) && score >= 0)
                    _best[board] = score;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _best.Clear();
            _report($"Personal bests in {_file} could not be read ({e.Message}); they start again from here.");
            TrySetAside();
        }
    }

    private void Write()
    {
        var best = new JsonObject();
        foreach (var (board, score) in _best.OrderBy(b => b.Key, StringComparer.Ordinal))
            best[board] = score;
        var json = new JsonObject { ["version"] = 1, ["best"] = best }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AtomicFile.WriteAllText(_file, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report($"Personal bests could not be saved to {_file}: {e.Message}");
        }
    }

    private void TrySetAside()
    {
        try
        {
            File.Copy(_file, _file + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is rewritten with the next best either way; the copy is only for a curious player.
        }
    }
}
