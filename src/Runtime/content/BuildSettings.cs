/*
 * Read parses a flat JSON object into a dictionary once, and the indexer then answers from it,
 * giving an empty text instead of throwing when a key is absent.
 */
using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// Fixed values the game is built with (ad-unit and games-services ids, the high-score list's address),
/// from content/build-settings.json: one JSON object of texts. A missing key reads as empty and is reported once.
/// </summary>
public sealed class BuildSettings
{
    private readonly Dictionary<string, string> _values;
    private readonly Log? _log;
    private readonly HashSet<string> _reported = [];

    public BuildSettings(Dictionary<string, string> values, Log? log = null)
    {
        _values = values;
        _log = log;
    }

    /// <summary>
    /// Lookups made through this view bypass the indexer, so a key missing here is not reported.
    /// </summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    public string this[string key]
    {
        get
        {
            if (_values.TryGetValue(key, out var v))
                return v;
            // Add returns false for a key already in the set, so only the first miss of each key
            // logs.
            if (_reported.Add(key))
                _log?.Diagnostic($"content/build-settings.json has no \"{key}\"; using an empty value.");
            return "";
        }
    }

    public static BuildSettings Read(string contentRoot, Log log)
    {
        var file = Path.Combine(contentRoot, "build-settings.json");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // An absent file logs nothing here; its keys are reported as they are asked for.
        if (!File.Exists(file))
            return new BuildSettings(values, log);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A root that is not an object, such as an array, throws InvalidOperationException
            // here, which the catch below turns into a diagnostic.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A repeated name keeps its last text: "a": "x" followed by "a": 5 leaves "x".
                if (p.Value.ValueKind == JsonValueKind.String)
                    values[p.Name] = p.Value.GetString()!;
                else
                    log.Diagnostic($"content/build-settings.json: \"{p.Name}\" must be text; ignored.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            log.Diagnostic($"content/build-settings.json cannot be read ({e.Message}); every build setting is empty.");
        }
        return new BuildSettings(values, log);
    }
}
