using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskride.HighScores;

/// <summary>
/// A submission as the client sends it: <c>{"name": "ANN", "score": 120}</c>, optionally with
/// <c>"board": "sun"</c> and <c>"boardTitle": "Sun ride"</c>; checked before it can reach the store.
/// <see cref="Board"/> is "" for the main list. Texts are stored in Unicode's composed form (NFC),
/// so one name typed on two systems is one name.
/// </summary>
internal readonly record struct ScoreSubmission(string Name, int Score, string Board = "", string? BoardTitle = null)
{
    public const int MaxNameLength = 32;

    public const int MaxTitleLength = 48;

    private const string Shape = "Send a JSON object such as {\"name\": \"ANN\", \"score\": 120}.";
    private static readonly string ScoreRange = string.Create(CultureInfo.InvariantCulture, $"\"score\" must be a whole number from 0 to {int.MaxValue}.");

    /// <summary>Reads and checks a request body; on failure <paramref name="error"/> says what to fix.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out ScoreSubmission submission, out string error)
    {
        submission = default;
        string? name = null;
        long? score = null;
        string? board = null;
        string? title = null;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return Fail(out error, "The body is not a JSON object. " + Shape);

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("name"u8))
                {
                    if (name is not null)
                        return Fail(out error, "\"name\" is given twice.");
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String)
                        return Fail(out error, "\"name\" must be a JSON string (it may be empty).");
                    name = reader.GetString()!;
                }
                else if (reader.ValueTextEquals("score"u8))
                {
                    if (score is not null)
                        return Fail(out error, "\"score\" is given twice.");
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var value))
                        return Fail(out error, ScoreRange);
                    score = value;
                }
                else if (reader.ValueTextEquals("board"u8) || reader.ValueTextEquals("boardTitle"u8))
                {
                    var isBoard = reader.ValueTextEquals("board"u8);
                    var field = isBoard ? "board" : "boardTitle";
                    if ((isBoard ? board : title) is not null)
                        return Fail(out error, $"\"{field}\" is given twice.");
                    reader.Read();
                    if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
                        return Fail(out error, $"\"{field}\" must be a JSON string or null.");
                    var text = reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;
                    if (isBoard)
                        board = text;
                    else
                        title = text;
                }
                else
                {
                    // Fields from a newer client are ignored rather than refused.
                    reader.Read();
                    reader.Skip();
                }
            }

            // Anything after the object (a second value, stray text) makes this throw.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            return Fail(out error, $"The body is not valid JSON ({e.Message}). {Shape}");
        }
        catch (InvalidOperationException)
        {
            // GetString refuses text that is not valid UTF-8 or has a lone surrogate escape.
            return Fail(out error, "\"name\" is not valid Unicode text.");
        }

        if (name is null)
            return Fail(out error, "\"name\" is missing. " + Shape);
        if (score is null)
            return Fail(out error, "\"score\" is missing. " + Shape);
        if (score is < 0 or > int.MaxValue)
            return Fail(out error, ScoreRange);
        if (CheckText(name, "name", MaxNameLength, out name) is { } nameError)
            return Fail(out error, nameError);
        board ??= "";
        if (!BoardName.IsValid(board))
            return Fail(out error, BoardName.Rule);
        if (CheckText(title ?? "", "boardTitle", MaxTitleLength, out title) is { } titleError)
            return Fail(out error, titleError);

        submission = new ScoreSubmission(name, (int)score.Value, board, title.Length == 0 ? null : title);
        error = "";
        return true;
    }

    /// <summary>Null when the text may be stored, with <paramref name="normalized"/> its composed form; else why not.</summary>
    public static string? CheckText(string text, string field, int maxLength, out string normalized)
    {
        normalized = text;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return $"\"{field}\" is not valid Unicode text.";
            if (Rune.IsControl(rune))
                return string.Create(CultureInfo.InvariantCulture, $"\"{field}\" contains a control character (U+{rune.Value:X4}); line breaks, tabs and the like are not allowed.");
            i += used;
        }

        normalized = text.Normalize(NormalizationForm.FormC);
        var length = 0;
        foreach (var _ in normalized.EnumerateRunes())
            length++;
        return length > maxLength
            ? string.Create(CultureInfo.InvariantCulture, $"\"{field}\" is {length} characters long; at most {maxLength} are allowed.")
            : null;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
