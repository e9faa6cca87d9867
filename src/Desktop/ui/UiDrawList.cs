using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The interface's drawing calls of one frame, written down instead of drawn, then played to the window or into
/// a layer. Kept beside the last frame's, so a frame can tell that its interface looks exactly as before.
/// </summary>
public sealed class UiDrawList
{
    private readonly Shader _distanceField;
    private UiDraw[] _draws = new UiDraw[1024];
    private UiDraw[] _last = new UiDraw[1024];
    private int _count;
    private int _lastCount;

    /// <param name="distanceField">The glyph shader that <see cref="DistanceField"/> switches on.</param>
    public UiDrawList(Shader distanceField) => _distanceField = distanceField;

    public int Count => _count;

    /// <summary>Pixels this frame's calls cover, overlaps counted as often as they are drawn: what blending them costs.</summary>
    public float Area { get; private set; }

    /// <summary>Starts a frame's list; the one before is kept for <see cref="SameAsLast"/>.</summary>
    public void Start()
    {
        (_draws, _last) = (_last, _draws);
        _lastCount = _count;
        _count = 0;
        Area = 0;
    }

    /// <summary>True when this frame's calls are the last frame's, argument for argument.</summary>
    public bool SameAsLast() =>
        _count == _lastCount
        && MemoryMarshal.AsBytes(_draws.AsSpan(0, _count)).SequenceEqual(MemoryMarshal.AsBytes(_last.AsSpan(0, _count)));

    public void Rect(Rectangle rect, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Rect, Rect = rect, Colour = colour }, rect.Width * rect.Height);

    public void Rounded(Rectangle rect, float roundness, int segments, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Rounded, Rect = rect, A = roundness, Segments = segments, Colour = colour }, rect.Width * rect.Height);

    public void RoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.RoundedLines, Rect = rect, A = roundness, B = thickness, Segments = segments, Colour = colour },
            2 * (rect.Width + rect.Height) * thickness);

    public void Texture(Texture2D texture, Rectangle source, Rectangle rect, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Texture, Texture = texture, Source = source, Rect = rect, Colour = colour }, rect.Width * rect.Height);

    /// <summary>A rectangle turned by <paramref name="degrees"/> about <paramref name="origin"/> (relative to its corner).</summary>
    public void RectTurned(Rectangle rect, Vector2 origin, float degrees, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.RectTurned, Rect = rect, Point = origin, A = degrees, Colour = colour }, rect.Width * rect.Height);

    public void Circle(Vector2 centre, float radius, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Circle, Point = centre, A = radius, Colour = colour }, MathF.PI * radius * radius);

    public void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Ring, Point = centre, A = inner, B = outer, C = startDegrees, D = endDegrees, Segments = segments, Colour = colour },
            MathF.PI * (outer * outer - inner * inner) * MathF.Abs(endDegrees - startDegrees) / 360f);

    public void Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Color colour) =>
        Add(new UiDraw { Kind = UiDrawKind.Sector, Point = centre, A = radius, C = startDegrees, D = endDegrees, Segments = segments, Colour = colour },
            MathF.PI * radius * radius * MathF.Abs(endDegrees - startDegrees) / 360f);

    public void Scissor(int x, int y, int width, int height) =>
        Add(new UiDraw { Kind = UiDrawKind.Scissor, Rect = new Rectangle(x, y, width, height) });

    public void ScissorEnd() => Add(new UiDraw { Kind = UiDrawKind.ScissorEnd });

    /// <summary>Glyphs need the distance-field shader; a texture with its own soft alpha (an image) needs it off.</summary>
    public void DistanceField(bool on) => Add(new UiDraw { Kind = on ? UiDrawKind.DistanceFieldOn : UiDrawKind.DistanceFieldOff });

    /// <summary>Draws this frame's calls, in order, into whatever target is current.</summary>
    public void Play()
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var d = ref _draws[i];
            switch (d.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib.DrawRectangleRec(d.Rect, d.Colour);
                    break;
                case UiDrawKind.Rounded:
                    Raylib.DrawRectangleRounded(d.Rect, d.A, d.Segments, d.Colour);
                    break;
                case UiDrawKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(d.Rect, d.A, d.Segments, d.B, d.Colour);
                    break;
                case UiDrawKind.Texture:
                    Raylib.DrawTexturePro(d.Texture, d.Source, d.Rect, Vector2.Zero, 0, d.Colour);
                    break;
                case UiDrawKind.RectTurned:
                    Raylib.DrawRectanglePro(d.Rect, d.Point, d.A, d.Colour);
                    break;
                case UiDrawKind.Circle:
                    Raylib.DrawCircleV(d.Point, d.A, d.Colour);
                    break;
                case UiDrawKind.Ring:
                    Raylib.DrawRing(d.Point, d.A, d.B, d.C, d.D, d.Segments, d.Colour);
                    break;
                case UiDrawKind.Sector:
                    Raylib.DrawCircleSector(d.Point, d.A, d.C, d.D, d.Segments, d.Colour);
                    break;
                case UiDrawKind.Scissor:
                    Raylib.BeginScissorMode((int)d.Rect.X, (int)d.Rect.Y, (int)d.Rect.Width, (int)d.Rect.Height);
                    break;
                case UiDrawKind.ScissorEnd:
                    Raylib.EndScissorMode();
                    break;
                case UiDrawKind.DistanceFieldOn:
                    Raylib.BeginShaderMode(_distanceField);
                    break;
                case UiDrawKind.DistanceFieldOff:
                    Raylib.EndShaderMode();
                    break;
            }
        }
    }

    private void Add(in UiDraw draw, float area = 0)
    {
        Area += MathF.Abs(area);
        if (_count == _draws.Length)
            Array.Resize(ref _draws, _count * 2);
        _draws[_count++] = draw;
    }
}
