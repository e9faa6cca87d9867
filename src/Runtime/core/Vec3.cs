/*
 * Supplies the vector arithmetic that Rotation builds on, with each operation returning a new
 * value. Lengths come from Magnitude, which Normalized and Distance both go through.
 */
namespace Duskride.Runtime;

/// <summary>A point or direction in world units: x across the road, y up, z along the road (+z is the player's forward).</summary>
public readonly record struct Vec3(float x, float y, float z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Up = new(0, 1, 0);
    public static readonly Vec3 Right = new(1, 0, 0);

    public float Magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Saves the square root where only a comparison is needed; limits must then be squared too.
    /// </summary>
    public float SqrMagnitude => x * x + y * y + z * z;

    public Vec3 Normalized
    {
        get
        {
            var m = Magnitude;
            // Vectors no longer than 1e-5 become Zero instead of being blown up from rounding
            // noise. Rotation.LookRotation tests for that zero to detect a missing direction.
            return m > 1e-5f ? this / m : Zero;
        }
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Operand order sets the sign: Up crossed with Forward gives Right, and swapping them gives
    /// its negative. Parallel inputs give zero.
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Magnitude;
    /// <summary>
    /// Multiplies matching components, unlike Dot, which sums those products into one number.
    /// </summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>Linear interpolation; the factor is clamped to 0..1 like every interpolation in the game.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    public override string ToString() => $"({Format.Float(x)}, {Format.Float(y)}, {Format.Float(z)})";
}
