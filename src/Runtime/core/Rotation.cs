/*
 * Represents turns in space as quaternions, built from Euler angles, an axis and angle, or a
 * viewing direction, then combined, blended or applied to vectors. The formulas for turning,
 * inverting and reading angles assume unit length, which the constructor does not enforce; the
 * blends and LookRotation renormalise their results, while the product does not. A rotation and
 * its negation describe the same turn, so Angle, Slerp and Lerp compare signs through Dot first.
 */
namespace Duskride.Runtime;

/// <summary>
/// A unit quaternion. Euler angles are in degrees and apply about z first, then x, then y;
/// reading them back gives each angle in 0..360, which is what the camera pitch rules expect.
/// </summary>
public readonly record struct Rotation(float x, float y, float z, float w)
{
    public static readonly Rotation Identity = new(0, 0, 0, 1);

    public static Rotation Euler(float ex, float ey, float ez)
    {
        float hx = ex * Mathf.Deg2Rad * 0.5f, hy = ey * Mathf.Deg2Rad * 0.5f, hz = ez * Mathf.Deg2Rad * 0.5f;
        var qx = new Rotation(MathF.Sin(hx), 0, 0, MathF.Cos(hx));
        var qy = new Rotation(0, MathF.Sin(hy), 0, MathF.Cos(hy));
        var qz = new Rotation(0, 0, MathF.Sin(hz), MathF.Cos(hz));
        // The right-hand factor acts on a vector first, hence z, x, y. EulerAngles solves for this
        // same order, so the two must change together.
        return qy * qx * qz;
    }

    public static Rotation Euler(Vec3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    public static Rotation AngleAxis(float degrees, Vec3 axis)
    {
        var n = axis.Normalized;
        var h = degrees * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(h);
        return new(n.x * s, n.y * s, n.z * s, MathF.Cos(h));
    }

    /// <summary>Euler angles in degrees, each wrapped into 0..360.</summary>
    public Vec3 EulerAngles
    {
        get
        {
            // For a rotation built in Euler's order this matrix entry equals minus the sine of the
            // x angle: a pitch of 30 gives -0.5, and Asin(0.5) gives 30 back.
            var m12 = 2f * (y * z - w * x);
            float ex, ey, ez;
            if (MathF.Abs(m12) < 0.99999f)
            {
                ex = MathF.Asin(-m12);
                ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
            }
            else
            {
                // Within about a quarter degree of straight up or down, y and z turn about the
                // same axis and cannot be told apart. All of that turn is given to y, and z reads
                // 0.
                ex = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
                ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                ez = 0;
            }
            return new(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so -30 stays -30 and becomes 330 after the addition.
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        // A tiny negative angle plus 360 can round to exactly 360, which must read as 0 to stay
        // below the upper end.
        return d >= 360f ? 0f : d;
    }

    public Rotation Normalized
    {
        get
        {
            var m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            // A length near zero has no direction to keep, so it becomes Identity instead of
            // dividing by almost nothing.
            return m > 1e-8f ? new(x / m, y / m, z / m, w / m) : Identity;
        }
    }

    /// <summary>
    /// Negating the vector part undoes the turn only at unit length; no division by the squared
    /// length is made.
    /// </summary>
    public Rotation Inverse => new(-x, -y, -z, w);

    /// <summary>
    /// The product a * b turns by b first and then by a, so swapping the operands generally changes
    /// the result.
    /// </summary>
    public static Rotation operator *(Rotation a, Rotation b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vec3 operator *(Rotation q, Vec3 v)
    {
        // The rotation matrix written out in scalars: physics turns every volume by it each step, and the
        // vector form with its temporaries costs twice as much.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vec3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>The half extents of the axis-aligned box around a box of <paramref name="half"/> turned by this rotation.</summary>
    internal Vec3 TurnedExtent(Vec3 half)
    {
        float x2 = x * 2f, y2 = y * 2f, z2 = z * 2f;
        float xx = x * x2, yy = y * y2, zz = z * z2;
        float xy = x * y2, xz = x * z2, yz = y * z2;
        float wx = w * x2, wy = w * y2, wz = w * z2;
        // Absolute matrix entries add up each axis's farthest reach, whichever corner attains it.
        // Half extents 1, 1, 1 turned 45 degrees about y give about 1.414, 1, 1.414.
        return new Vec3(
            MathF.Abs(1f - (yy + zz)) * half.x + MathF.Abs(xy - wz) * half.y + MathF.Abs(xz + wy) * half.z,
            MathF.Abs(xy + wz) * half.x + MathF.Abs(1f - (xx + zz)) * half.y + MathF.Abs(yz - wx) * half.z,
            MathF.Abs(xz - wy) * half.x + MathF.Abs(yz + wx) * half.y + MathF.Abs(1f - (xx + yy)) * half.z);
    }

    public static float Dot(Rotation a, Rotation b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Rotation a, Rotation b)
    {
        // The absolute value treats q and -q as equal, and the cap keeps rounding above 1 from
        // making Acos return NaN.
        var d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        // Turns under roughly 0.16 degrees read as exactly 0, where Acos would mostly magnify
        // rounding.
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, factor clamped to 0..1.</summary>
    public static Rotation Slerp(Rotation a, Rotation b, float t)
    {
        t = Mathf.Clamp01(t);
        var cos = Dot(a, b);
        if (cos < 0)
        {
            // Negating all four parts keeps the same rotation but puts it on the nearer side, so
            // the blend takes the shorter arc.
            b = new(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }
        // Below about 3.6 degrees of turn the sine used as divisor nears zero, and a straight
        // blend is practically the same.
        if (cos > 0.9995f)
            return LerpUnclamped(a, b, t);
        var angle = MathF.Acos(cos);
        var sin = MathF.Sin(angle);
        var wa = MathF.Sin((1 - t) * angle) / sin;
        var wb = MathF.Sin(t * angle) / sin;
        return new Rotation(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).Normalized;
    }

    /// <summary>Normalised linear interpolation, factor clamped to 0..1.</summary>
    public static Rotation Lerp(Rotation a, Rotation b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0)
            b = new(-b.x, -b.y, -b.z, -b.w);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Callers must already have clamped t and flipped b to the nearer sign; neither is checked
    /// here.
    /// </summary>
    private static Rotation LerpUnclamped(Rotation a, Rotation b, float t) =>
        new Rotation(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized;

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can.</summary>
    public static Rotation LookRotation(Vec3 forward, Vec3 up)
    {
        var f = forward.Normalized;
        if (f.SqrMagnitude < 1e-8f)
            return Identity;
        var r = Vec3.Cross(up, f).Normalized;
        // The cross product vanishes when up is zero or parallel to forward, so +x stands in as
        // the right-hand axis.
        if (r.SqrMagnitude < 1e-8f)
            r = Vec3.Right;
        var u = Vec3.Cross(f, r);
        float m00 = r.x, m01 = u.x, m02 = f.x, m10 = r.y, m11 = u.y, m12 = f.y, m20 = r.z, m21 = u.z, m22 = f.z;
        var trace = m00 + m11 + m22;
        // Each branch divides by a component known to be large. A positive trace means w exceeds
        // 0.5; otherwise the largest diagonal entry picks x, y or z. Facing -z with +y up has
        // trace -1 and takes the y branch with s = 4, giving (0, 1, 0, 0).
        if (trace > 0)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            return new Rotation((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s).Normalized;
        }
        if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            return new Rotation(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s).Normalized;
        }
        if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            return new Rotation((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s).Normalized;
        }
        var s2 = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
        return new Rotation((m02 + m20) / s2, (m12 + m21) / s2, 0.25f * s2, (m10 - m01) / s2).Normalized;
    }

    public override string ToString() => $"({Format.Float(x)}, {Format.Float(y)}, {Format.Float(z)}, {Format.Float(w)})";
}
