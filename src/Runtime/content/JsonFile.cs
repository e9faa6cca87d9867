using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>Reads one content file's JSON; a file that cannot be read or parsed is a content error naming it.</summary>
internal static class JsonFile
{
    /// <summary>
    /// The file's root, copied once out of the parser's pooled buffers: the field values that nodes keep are
    /// parts of it and stay valid, with no copy per value.
    /// </summary>
    public static JsonElement Parse(string file, string full)
    {
        // Bytes, not text: the parser reads UTF-8, and a scene's text as a string would be a second, twice as large copy.
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                bytes = bytes[3..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", "", $"cannot read the file: {e.Message}");
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", "", $"broken JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
    }
}
