using System.Buffers;

namespace Duskride.Platform.FileBrowser;

/// <summary>
/// Keeps a name from reordering what the panel shows. The panel draws text in stored order, as a page
/// inside &lt;bdi&gt; keeps a name to itself; the direction controls are dropped so a name like
/// "song\u202Egpj.exe" shows its real end instead of a stray glyph, and cannot turn the rest of the line.
/// </summary>
internal static class BidiText
{
    public static string Isolated(string text)
    {
        if (!text.AsSpan().ContainsAny(Controls))
            return text;
        return string.Concat(text.Where(c => !Controls.Contains(c)));
    }

    // Embeddings, overrides, isolates and the direction marks: everything that steers the bidi algorithm.
    private static readonly SearchValues<char> Controls = SearchValues.Create("\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069\u200E\u200F\u061C");
}
