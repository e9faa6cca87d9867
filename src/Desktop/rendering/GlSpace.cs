using System.Numerics;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// The game's world is left-handed (x right, y up, +z forward); OpenGL's is right-handed. Everything crosses over
/// by mirroring z: a point (x, y, z) becomes (x, y, -z) and a rotation (x, y, z, w) becomes (-x, -y, z, w).
/// </summary>
public static class GlSpace
{
    public static Vector3 Point(Vec3 v) => new(v.x, v.y, -v.z);

    public static Quaternion Turn(Rotation r) => new(-r.x, -r.y, r.z, r.w);

    /// <summary>The model matrix of an object in Raylib's layout (column-major, so transposed from System.Numerics).</summary>
    public static Matrix4x4 Model(Vec3 position, Rotation rotation, Vec3 scale) =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(scale.x, scale.y, scale.z)
            * Matrix4x4.CreateFromQuaternion(Turn(rotation))
            * Matrix4x4.CreateTranslation(Point(position)));

    /// <summary>The same with a fixed local offset first (built-in shapes whose pivot Raylib puts at the base).</summary>
    public static Matrix4x4 Model(Vec3 position, Rotation rotation, Vec3 scale, Matrix4x4 pivot) =>
        Matrix4x4.Transpose(pivot * Matrix4x4.CreateScale(scale.x, scale.y, scale.z)
            * Matrix4x4.CreateFromQuaternion(Turn(rotation))
            * Matrix4x4.CreateTranslation(Point(position)));

    public static Raylib_cs.Color Color(Rgba c) => new(To255(c.r), To255(c.g), To255(c.b), To255(c.a));

    public static Raylib_cs.Color Color(Rgba c, float alphaScale) => new(To255(c.r), To255(c.g), To255(c.b), To255(c.a * alphaScale));

    public static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);

    public static byte To255(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
