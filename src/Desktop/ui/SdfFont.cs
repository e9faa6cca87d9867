using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// A font ready to draw: the distance-field atlas on the GPU and each glyph's metrics. Sizes are em sizes in pixels,
/// as the widgets' font sizes mean; drawing and measuring take spans, so a frame's text costs no allocation.
/// </summary>
public sealed class SdfFont : IDisposable
{
    /// <summary>Noto Sans's line box (ascender to descender) is 1.362 em; the atlas is rasterised to that height.</summary>
    public const float LineBoxPerEm = 1.362f;

    private readonly Texture2D _texture;
    private readonly Rectangle[] _recs;
    private readonly float[] _offsetX;
    private readonly float[] _offsetY;
    private readonly float[] _advance;
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = [];
    private readonly int _fallback;

    public SdfFont(FontAtlasData data)
    {
        _texture = Raylib.LoadTextureFromImage(data.Atlas);
        Raylib.UnloadImage(data.Atlas);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        var n = data.Codepoints.Length;
        _recs = data.Recs;
        _offsetX = new float[n];
        _offsetY = new float[n];
        _advance = new float[n];
        Array.Fill(_latin, -1);
        for (var i = 0; i < n; i++)
        {
            _offsetX[i] = data.OffsetX[i];
            _offsetY[i] = data.OffsetY[i];
            _advance[i] = data.Advance[i] > 0 ? data.Advance[i] : _recs[i].Width;
            var cp = data.Codepoints[i];
            if (cp < 256)
                _latin[cp] = i;
            else
                _others[cp] = i;
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    public Texture2D Texture => _texture;

    /// <summary>Pixels from one line's top to the next at an em size.</summary>
    public static float LineHeight(float emSize) => emSize * LineBoxPerEm * 1.05f;

    private float Scale(float emSize) => emSize * LineBoxPerEm / FontAtlasData.BaseSize;

    private int Glyph(char c)
    {
        if (c < 256)
        {
            var i = _latin[c];
            return i >= 0 ? i : _fallback;
        }
        return _others.TryGetValue(c, out var j) ? j : _fallback;
    }

    public float Measure(ReadOnlySpan<char> text, float emSize)
    {
        var s = Scale(emSize);
        var w = 0f;
        foreach (var c in text)
            w += _advance[Glyph(c)] * s;
        return w;
    }

    /// <summary>Draws one line with its top-left at (<paramref name="x"/>, <paramref name="y"/>) into <paramref name="draws"/> (the SDF shader must be on).</summary>
    public float Draw(UiDrawList draws, ReadOnlySpan<char> text, float x, float y, float emSize, Color colour)
    {
        var s = Scale(emSize);
        var pen = x;
        foreach (var c in text)
        {
            var g = Glyph(c);
            var rec = _recs[g];
            if (c != ' ' && rec.Width > 0)
            {
                var dst = new Rectangle(pen + _offsetX[g] * s, y + _offsetY[g] * s, rec.Width * s, rec.Height * s);
                draws.Texture(_texture, rec, dst, colour);
            }
            pen += _advance[g] * s;
        }
        return pen - x;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
