using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskride.HighScores;

/// <summary>A submission as the client sends it: <c>{"name": "ANN", "score": 120}</c>, checked before it can reach the store.</summary>
internal readonly record struct ScoreSubmission(string Name, int Score)
{
    public const int MaxNameLength = 32;

    private const string Shape = "Send a JSON object such as {\"name\": \"ANN\", \"score\": 120}.";
    private const string ScoreRange = "\"score\" must be a whole number from 0 to 2147483647.";

    /// <summary>Reads and checks a request body; on failure <paramref name="error"/> says what to fix.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out ScoreSubmission submission, out string error)
    {
        submission = default;
        string? name = null;
        long? score = null;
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
        if (CheckName(name) is { } nameError)
            return Fail(out error, nameError);

        submission = new ScoreSubmission(name, (int)score.Value);
        error = "";
        return true;
    }

    /// <summary>Null when the name may be stored as typed, else why not.</summary>
    public static string? CheckName(string name)
    {
        var length = 0;
        for (var i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return "\"name\" is not valid Unicode text.";
            if (Rune.IsControl(rune))
                return string.Create(CultureInfo.InvariantCulture, $"\"name\" contains a control character (U+{rune.Value:X4}); line breaks, tabs and the like are not allowed.");
            i += used;
            length++;
        }

        return length > MaxNameLength
            ? string.Create(CultureInfo.InvariantCulture, $"\"name\" is {length} characters long; at most {MaxNameLength} are allowed.")
            : null;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
