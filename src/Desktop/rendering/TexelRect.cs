namespace Duskride.Desktop;

/// <summary>A rectangle of texels in a square map, from its lower left corner (OpenGL's window coordinates).</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static TexelRect Whole(int size) => new(0, 0, size, size);

    /// <summary>The part of [x0, x1) × [y0, y1) inside a map <paramref name="size"/> texels across.</summary>
    public static TexelRect Clamped(int x0, int y0, int x1, int y1, int size)
    {
        x0 = Math.Clamp(x0, 0, size);
        y0 = Math.Clamp(y0, 0, size);
        x1 = Math.Clamp(x1, 0, size);
        y1 = Math.Clamp(y1, 0, size);
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
