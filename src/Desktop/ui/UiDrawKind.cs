namespace Duskride.Desktop;

/// <summary>The Raylib calls the interface is drawn with, one per kind of <see cref="UiDraw"/>.</summary>
public enum UiDrawKind
{
    Rect,
    Rounded,
    RoundedLines,
    Texture,
    RectTurned,
    Circle,
    Ring,
    Sector,
    Scissor,
    ScissorEnd,
    DistanceFieldOn,
    DistanceFieldOff,
}
