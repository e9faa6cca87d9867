using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// A font's glyphs rasterised as signed distance fields, made on a worker thread while the window opens (it is
/// pure CPU work); <see cref="SdfFont"/> uploads it once the GL context exists.
/// </summary>
public sealed unsafe class FontAtlasData
{
    /// <summary>Glyph height in the atlas; the distance field keeps edges sharp far above and below it.</summary>
    public const int BaseSize = 56;

    internal FontAtlasData(string path, Image atlas, int[] codepoints, Rectangle[] recs, int[] offsetX, int[] offsetY, int[] advance)
    {
        Path = path;
        Atlas = atlas;
        Codepoints = codepoints;
        Recs = recs;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
    }

    public string Path { get; }

    public Image Atlas { get; }

    public int[] Codepoints { get; }

    public Rectangle[] Recs { get; }

    public int[] OffsetX { get; }

    public int[] OffsetY { get; }

    public int[] Advance { get; }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses (… – — • × ‘ ’ “ ” €); Noto Sans has no arrows.</summary>
    public static int[] Charset()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2026, 0x2013, 0x2014, 0x2022, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC]);
        return [.. list.Distinct()];
    }

    /// <summary>Reads and rasterises a TrueType file; null (with the reason) when it cannot.</summary>
    public static FontAtlasData? Load(string path, out string? problem) =>
        ReadFont(path, out problem) is { } bytes ? Rasterise(path, bytes, out problem) : null;

    /// <summary>The font file's bytes; null (with the reason) when it cannot be read.</summary>
    public static byte[]? ReadFont(string path, out string? problem)
    {
        try
        {
            problem = null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Rasterises a TrueType file's bytes; null (with the reason) when they are not a font.</summary>
    public static FontAtlasData? Rasterise(string path, byte[] bytes, out string? problem)
    {
        var codepoints = Charset();
        GlyphInfo* glyphs;
        fixed (byte* b = bytes)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(b, bytes.Length, BaseSize, c, codepoints.Length, FontType.Sdf);
        if (glyphs == null)
        {
            problem = "it is not a TrueType font";
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 2, 1);
        var n = codepoints.Length;
        var r = new Rectangle[n];
        var ox = new int[n];
        var oy = new int[n];
        var adv = new int[n];
        for (var i = 0; i < n; i++)
        {
            r[i] = recs[i];
            ox[i] = glyphs[i].OffsetX;
            oy[i] = glyphs[i].OffsetY;
            adv[i] = glyphs[i].AdvanceX;
            codepoints[i] = glyphs[i].Value;
        }
        Raylib.UnloadFontData(glyphs, n);
        Raylib.MemFree(recs);
        problem = null;
        return new FontAtlasData(path, atlas, codepoints, r, ox, oy, adv);
    }
}
