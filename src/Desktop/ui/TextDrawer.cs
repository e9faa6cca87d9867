using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Lays text out in a rectangle (word wrap, explicit line breaks, left/centre/right, centred vertically) and draws
/// it in the regular or bold font. The interface pass keeps the distance-field shader on throughout: plain shapes
/// sample Raylib's white texel, which the shader passes through unchanged. Everything goes into <see cref="Draws"/>.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    private readonly Shader _shader;
    private int[] _lineStart = new int[16];
    private int[] _lineLength = new int[16];

    public TextDrawer(SdfFont regular, SdfFont bold)
    {
        Regular = regular;
        Bold = bold;
        _shader = ShaderCode.Load(null, "sdf.fs.glsl");
        Draws = new UiDrawList(_shader);
    }

    /// <summary>The frame's interface calls, shapes and glyphs alike.</summary>
    public UiDrawList Draws { get; }

    public SdfFont Regular { get; }

    public SdfFont Bold { get; }

    public void Begin() => Draws.DistanceField(true);

    public void End() => Draws.DistanceField(false);

    public float Measure(ReadOnlySpan<char> text, float em, bool bold = false) => (bold ? Bold : Regular).Measure(text, em);

    /// <summary>One line, no wrapping, its top-left at (x, y).</summary>
    public float Line(ReadOnlySpan<char> text, float x, float y, float em, Color colour, bool bold = false) =>
        (bold ? Bold : Regular).Draw(Draws, text, x, y, em, colour);

    /// <summary>Text in <paramref name="rect"/>: wrapped to its width, aligned, and centred vertically.</summary>
    public void Block(ReadOnlySpan<char> text, UiRect rect, float em, Color colour, TextAlign align, bool bold, bool shadow)
    {
        if (text.IsEmpty || em <= 0.5f || colour.A == 0)
            return;
        var font = bold ? Bold : Regular;
        var lines = Wrap(text, font, em, rect.width);
        var lineHeight = SdfFont.LineHeight(em);
        var y = rect.y + (rect.height - lines * lineHeight) / 2f;
        var offset = MathF.Max(1f, em * 0.06f);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.45f));
        for (var i = 0; i < lines; i++)
        {
            var line = text.Slice(_lineStart[i], _lineLength[i]);
            var w = font.Measure(line, em);
            var x = align switch
            {
                TextAlign.Left => rect.x,
                TextAlign.Right => rect.xMax - w,
                _ => rect.x + (rect.width - w) / 2f,
            };
            if (shadow)
                font.Draw(Draws, line, x + offset, y + offset * 1.3f, em, shade);
            font.Draw(Draws, line, x, y, em, colour);
            y += lineHeight;
        }
    }

    /// <summary>Breaks at spaces where a line would pass <paramref name="width"/>, and at '\n'.</summary>
    private int Wrap(ReadOnlySpan<char> text, SdfFont font, float em, float width)
    {
        var count = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = start;
            var lastBreak = -1;
            var w = 0f;
            while (end < text.Length && text[end] != '\n')
            {
                var cw = font.Measure(text.Slice(end, 1), em);
                if (w + cw > width + 0.5f && end > start)
                {
                    if (lastBreak > start)
                        end = lastBreak;
                    break;
                }
                if (text[end] == ' ')
                    lastBreak = end;
                w += cw;
                end++;
            }
            Add(count++, start, end - start);
            if (end >= text.Length)
                break;
            start = text[end] is '\n' or ' ' ? end + 1 : end;
        }
        return count;
    }

    private void Add(int i, int start, int length)
    {
        if (i >= _lineStart.Length)
        {
            Array.Resize(ref _lineStart, i * 2);
            Array.Resize(ref _lineLength, i * 2);
        }
        _lineStart[i] = start;
        _lineLength[i] = length;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
