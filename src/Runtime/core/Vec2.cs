/*
 * Gives two-component positions, such as those in TouchSample, value arithmetic that returns new
 * vectors.
 */
namespace Duskride.Runtime;

public readonly record struct Vec2(float x, float y)
{
    public static readonly Vec2 Zero = new(0, 0);

    public float Magnitude => MathF.Sqrt(x * x + y * y);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);

    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        // Clamping keeps the result between the two ends: a factor of 1.5 gives b, not a point
        // beyond it.
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public override string ToString() => $"({Format.Float(x)}, {Format.Float(y)})";
}
