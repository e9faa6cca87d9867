using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// One interface drawing call and its arguments. Plain values only, no padding between them, so a frame's calls
/// can be compared with the last frame's byte for byte.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiDraw
{
    public UiDrawKind Kind;
    public Texture2D Texture;
    public Rectangle Rect;
    public Rectangle Source;
    public Vector2 Point;
    public float A;
    public float B;
    public float C;
    public float D;
    public int Segments;
    public Color Colour;
}
