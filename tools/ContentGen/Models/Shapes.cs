/*
 * Turns sizes and points into Mesh triangles, either in place or round the origin and then moved
 * by a matrix. Cylinder is a Loft of two rings, Rod turns and shifts a Cylinder, and Capsule adds
 * two spheres to a Rod. Circle, Ellipse and Section make rings that Loft can join. Flat faces go
 * through Mesh.AddFacing, which picks the winding from an outward direction, whereas Sphere, Torus
 * and LoftSmooth share vertices and settle the winding themselves. Matrices act on row vectors, so
 * a product applies its left factor first.
 */
using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>Builders for the primitive meshes the models are assembled from.</summary>
public static class Shapes
{
    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public static Mesh Box(Vector3 center, Vector3 size)
    {
        var mesh = new Mesh();
        var h = size / 2;
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in new[] { -1f, 1f })
            {
                // The other two axes follow in cyclic order: for axis 1 (y), u is z and v is x.
                // The corners below go round the face, as AddQuadFacing needs to split it along a
                // diagonal.
                var normal = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var faceCenter = center + (normal * Component(h, axis));
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                mesh.AddQuadFacing(faceCenter - du - dv, faceCenter + du - dv, faceCenter + du + dv, faceCenter - du + dv, normal);
            }
        }

        return mesh;
    }

    public static Mesh Box(float x, float y, float z, float width, float height, float length) =>
        Box(new Vector3(x, y, z), new Vector3(width, height, length));

    /// <summary>A box standing on y = <paramref name="bottom"/>.</summary>
    public static Mesh Block(float x, float bottom, float z, float width, float height, float length) =>
        Box(x, bottom + (height / 2), z, width, height, length);

    /// <summary>A smooth-sided cylinder or frustum along +y from 0 to <paramref name="height"/>, with flat caps.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int segments, bool caps = true)
    {
        var rings = new List<Vector3[]>
        {
            Circle(Vector3.Zero, bottomRadius, segments),
            Circle(new Vector3(0, height, 0), topRadius, segments),
        };
        // A ring of radius 0 is a single point, so it gets no cap. Its side quads shrink to
        // triangles, which makes a cone.
        return Loft(rings, smooth: true, capStart: caps && bottomRadius > 0, capEnd: caps && topRadius > 0);
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Mesh Rod(Vector3 from, Vector3 to, float radius, int segments = 8, bool caps = true) =>
        Rod(from, to, radius, radius, segments, caps);

    public static Mesh Rod(Vector3 from, Vector3 to, float fromRadius, float toRadius, int segments = 8, bool caps = true)
    {
        var length = Vector3.Distance(from, to);
        // The cylinder stands on the origin, so turning comes before shifting; otherwise the shift
        // would be turned too. The ends must differ, since Align normalises to - from.
        return Cylinder(fromRadius, toRadius, length, segments, caps).Transformed(Align(Vector3.UnitY, to - from) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>A rod with rounded ends: limbs and tubes that meet without gaps.</summary>
    public static Mesh Capsule(Vector3 from, Vector3 to, float radius, int segments = 8)
    {
        var mesh = Rod(from, to, radius, segments, caps: false);
        mesh.Append(Sphere(radius, segments, segments / 2).Translated(from));
        mesh.Append(Sphere(radius, segments, segments / 2).Translated(to));
        return mesh;
    }

    /// <summary>A UV sphere at the origin with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var mesh = new Mesh();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                // phi runs from the +y pole to the -y pole. The minus on z sets the direction of
                // theta, which the triangle order below relies on to face outwards.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                mesh.AddVertex(n * radius, n);
            }
        }

        // Each row has one vertex more than segments, as the last column repeats the first, so the
        // cells need no wrap-around.
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + stride;
                // In the first row a and a + 1 are both the pole, in the last row b and b + 1 are,
                // so the triangle without area is skipped. That leaves 2 * segments * (rings - 1):
                // 120 for 10 by 7.
                if (r > 0)
                {
                    mesh.AddTriangle(a, b, a + 1);
                }

                if (r < rings - 1)
                {
                    mesh.AddTriangle(a + 1, b, b + 1);
                }
            }
        }

        return mesh;
    }

    /// <summary>An ellipsoid centred at <paramref name="center"/> whose z radius lies along <paramref name="forward"/>.</summary>
    public static Mesh Ellipsoid(Vector3 center, Vector3 radii, Vector3 forward, int segments = 10, int rings = 6) =>
        Sphere(1, segments, rings).Transformed(Matrix4x4.CreateScale(radii) * Align(Vector3.UnitZ, forward) * Matrix4x4.CreateTranslation(center));

    public static Mesh Ellipsoid(Vector3 center, Vector3 radii, int segments = 10, int rings = 6) =>
        Ellipsoid(center, radii, Vector3.UnitZ, segments, rings);

    /// <summary>A torus round the y axis: a tyre once turned on its side.</summary>
    public static Mesh Torus(float major, float minor, int segments, int sides)
    {
        var mesh = new Mesh();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
            for (var k = 0; k <= sides; k++)
            {
                var phi = 2 * MathF.PI * k / sides;
                var normal = (radial * MathF.Cos(phi)) + (Vector3.UnitY * MathF.Sin(phi));
                // major runs from the axis to the middle of the tube and minor is the tube's own
                // radius, so the outer edge, at phi = 0, lies at major + minor.
                mesh.AddVertex((radial * major) + (normal * minor), normal);
            }
        }

        var stride = sides + 1;
        for (var s = 0; s < segments; s++)
        {
            for (var k = 0; k < sides; k++)
            {
                var a = (s * stride) + k;
                var b = a + stride;
                mesh.AddTriangle(a, b, b + 1);
                mesh.AddTriangle(a, b + 1, a + 1);
            }
        }

        return mesh;
    }

    /// <summary>
    /// Joins closed rings of equal point count, in order, into a tube, with optional flat end
    /// caps. Faces are turned to point away from each ring's centre, so ring direction is free.
    /// </summary>
    public static Mesh Loft(IReadOnlyList<Vector3[]> rings, bool smooth, bool capStart = true, bool capEnd = true)
    {
        var count = rings[0].Length;
        var centres = rings.Select(Centre).ToArray();
        var mesh = new Mesh();
        if (smooth)
        {
            LoftSmooth(mesh, rings, centres);
        }
        else
        {
            foreach (var (_, _, a, b, c, d, outward) in LoftQuads(rings, centres))
            {
                mesh.AddQuadFacing(a, b, c, d, outward);
            }
        }

        // Caps face away from the tube along the line between the end centres. They get vertices
        // of their own, so the rim stays sharp even when the sides are smooth.
        var along = centres[^1] - centres[0];
        if (capStart)
        {
            Cap(mesh, rings[0], centres[0], -along);
        }

        if (capEnd)
        {
            Cap(mesh, rings[^1], centres[^1], along);
        }

        return mesh;
    }

    /// <summary>
    /// A side-view outline (z forward, y up) extruded across x from -halfWidth to +halfWidth, with
    /// flat faces; for concave outlines too (the caps are ear-clipped).
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float halfWidth)
    {
        var mesh = new Mesh();
        var n = outline.Count;
        var ccw = SignedArea(outline) > 0;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = q - p;

            // The outward side of an edge depends on which way round the outline runs.
            var side = ccw ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            // side is in outline space, so its x part goes to z, as At does for points. On a
            // counter-clockwise outline, a bottom edge (1, 0) gives side (0, -1), which is down.
            var outward = new Vector3(0, side.Y, side.X);
            mesh.AddQuadFacing(At(p, -halfWidth), At(q, -halfWidth), At(q, halfWidth), At(p, halfWidth), outward);
        }

        foreach (var (a, b, c) in Triangulate(outline))
        {
            mesh.AddFacing(At(a, halfWidth), At(b, halfWidth), At(c, halfWidth), Vector3.UnitX);
            mesh.AddFacing(At(a, -halfWidth), At(b, -halfWidth), At(c, -halfWidth), -Vector3.UnitX);
        }

        return mesh;
    }

    /// <summary>A circle of points round the y axis at <paramref name="center"/>.</summary>
    public static Vector3[] Circle(Vector3 center, float radius, int segments)
    {
        // The first point is not repeated at the end, so Loft and Cap wrap the index from the last
        // point to 0.
        var points = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            points[i] = center + new Vector3(MathF.Cos(a) * radius, 0, -MathF.Sin(a) * radius);
        }

        return points;
    }

    /// <summary>An ellipse in the x-y plane at depth <paramref name="z"/>: a cross-section for lofts along z.</summary>
    public static Vector3[] Ellipse(float z, float centerY, float radiusX, float radiusY, int segments, float centerX = 0)
    {
        var points = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            points[i] = new Vector3(centerX + (MathF.Cos(a) * radiusX), centerY + (MathF.Sin(a) * radiusY), z);
        }

        return points;
    }

    /// <summary>
    /// A rounded rectangle in the x-y plane at depth <paramref name="z"/>, narrower at the top by
    /// <paramref name="topWidthRatio"/>: a car body's or cabin's cross-section.
    /// </summary>
    public static Vector3[] Section(float z, float bottom, float top, float halfWidth, float topWidthRatio = 1, float roundness = 0.3f, int perCorner = 3)
    {
        var height = top - bottom;
        // The smaller of half width and half height limits the corner: a half width of 0.9 and a
        // height of 1.2 give min(0.9, 0.6) * 0.3 = 0.18 at the default roundness.
        var radius = Math.Min(halfWidth, height / 2) * roundness;
        var points = new List<Vector3>();
        (float X, float Y, float Start)[] corners =
        [
            (halfWidth - radius, bottom + radius, -90),
            (halfWidth * topWidthRatio - radius, top - radius, 0),
            (-halfWidth * topWidthRatio + radius, top - radius, 90),
            (-halfWidth + radius, bottom + radius, 180),
        ];
        foreach (var (x, y, start) in corners)
        {
            // Each corner is a quarter turn with both ends included, so a ring has 4 * (perCorner
            // + 1) points, 16 by default; sections lofted together need the same count. perCorner
            // must be at least 1, as it divides the angle.
            for (var k = 0; k <= perCorner; k++)
            {
                var a = (start + (90f * k / perCorner)) * MathF.PI / 180;
                points.Add(new Vector3(x + (MathF.Cos(a) * radius), y + (MathF.Sin(a) * radius), z));
            }
        }

        return [.. points];
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Matrix4x4 Align(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        // Nearly parallel directions, within about a quarter of a degree, have too short a cross
        // product for a steady axis. Taking both extremes out first also keeps Acos inside its
        // domain.
        if (dot > 0.99999f)
        {
            return Matrix4x4.Identity;
        }

        if (dot < -0.99999f)
        {
            // For opposite directions a half turn about any perpendicular axis will do. Crossing
            // with x fails when a is itself near x, so z is used then.
            var perpendicular = MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, perpendicular)), MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    public static Matrix4x4 RotateX(float degrees) => Matrix4x4.CreateRotationX(degrees * MathF.PI / 180);

    public static Matrix4x4 RotateY(float degrees) => Matrix4x4.CreateRotationY(degrees * MathF.PI / 180);

    public static Matrix4x4 RotateZ(float degrees) => Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180);

    /// <summary>Each quad between neighbouring rings, corners in order round it, with the way out from the axis.</summary>
    private static IEnumerable<(int Ring, int Index, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Outward)> LoftQuads(IReadOnlyList<Vector3[]> rings, Vector3[] centres)
    {
        var count = rings[0].Length;
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var i = 0; i < count; i++)
            {
                var j = (i + 1) % count;
                var a = rings[r][i];
                var b = rings[r][j];
                var c = rings[r + 1][j];
                var d = rings[r + 1][i];
                yield return (r, i, a, b, c, d, ((a + b + c + d) / 4) - ((centres[r] + centres[r + 1]) / 2));
            }
        }
    }

    /// <summary>
    /// The first pass sums face normals at the ring points and notes which quads are wound inwards;
    /// the second writes triangles. Vertices go in between, since a normal is complete only once
    /// its neighbouring quads have been added.
    /// </summary>
    private static void LoftSmooth(Mesh mesh, IReadOnlyList<Vector3[]> rings, Vector3[] centres)
    {
        var count = rings[0].Length;
        var normals = new Vector3[rings.Count, count];
        var faces = new List<(int R, int I, bool Flip)>();
        foreach (var (r, i, a, b, c, d, outward) in LoftQuads(rings, centres))
        {
            var j = (i + 1) % count;
            // Adds the cross products at two opposite corners, so a normal still comes out when
            // one ring is a point. Its length grows with the area, which gives larger quads more
            // weight; AddVertex normalises the sum.
            var face = Vector3.Cross(b - a, d - a) + Vector3.Cross(d - c, b - c);
            var flip = Vector3.Dot(face, outward) < 0;
            if (flip)
            {
                face = -face;
            }

            normals[r, i] += face;
            normals[r, j] += face;
            normals[r + 1, i] += face;
            normals[r + 1, j] += face;
            faces.Add((r, i, flip));
        }

        var first = mesh.Positions.Count;
        for (var r = 0; r < rings.Count; r++)
        {
            for (var i = 0; i < count; i++)
            {
                mesh.AddVertex(rings[r][i], normals[r, i]);
            }
        }

        foreach (var (r, i, flip) in faces)
        {
            var j = (i + 1) % count;
            var a = first + (r * count) + i;
            var b = first + (r * count) + j;
            var c = first + ((r + 1) * count) + j;
            var d = first + ((r + 1) * count) + i;
            // Flipping reverses both halves. Next to a zero-radius ring one half has no area; it
            // stays in the mesh until Flattened drops it.
            if (flip)
            {
                mesh.AddTriangle(a, c, b);
                mesh.AddTriangle(a, d, c);
            }
            else
            {
                mesh.AddTriangle(a, b, c);
                mesh.AddTriangle(a, c, d);
            }
        }
    }

    /// <summary>
    /// A fan from the centre, so each ring edge has to be visible from there, as it is in a convex
    /// ring.
    /// </summary>
    private static void Cap(Mesh mesh, Vector3[] ring, Vector3 centre, Vector3 outward)
    {
        for (var i = 0; i < ring.Length; i++)
        {
            mesh.AddFacing(centre, ring[i], ring[(i + 1) % ring.Length], outward);
        }
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var sum = Vector3.Zero;
        foreach (var p in ring)
        {
            sum += p;
        }

        return sum / ring.Length;
    }

    private static Vector3 At(Vector2 outlinePoint, float x) => new(x, outlinePoint.Y, outlinePoint.X);

    private static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        // Shoelace sum: positive for a counter-clockwise polygon, negative for a clockwise one.
        // The unit square (0, 0), (1, 0), (1, 1), (0, 1) gives 1.
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        return area / 2;
    }

    /// <summary>Ear clipping of a simple polygon into triangles.</summary>
    private static IEnumerable<(Vector2, Vector2, Vector2)> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        // A copy, as points are reversed and removed below. The ear test and Inside both need
        // counter-clockwise order.
        var points = polygon.ToList();
        if (SignedArea(points) < 0)
        {
            points.Reverse();
        }

        // Each round removes at most one point, and the limit of n * n rounds ends the loop when
        // no ear is found; what is left then gets no triangles. A full run gives n - 2.
        var guard = points.Count * points.Count;
        while (points.Count > 3 && guard-- > 0)
        {
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[(i + points.Count - 1) % points.Count];
                var b = points[i];
                var c = points[(i + 1) % points.Count];
                // An ear is a corner that turns left with no other point in its triangle. Cross is
                // 0 at a straight corner and negative at a reflex one, so those are passed over.
                // Points equal in value to a corner don't block it.
                if (Cross(b - a, c - b) <= 0 || points.Any(p => p != a && p != b && p != c && Inside(p, a, b, c)))
                {
                    continue;
                }

                yield return (a, b, c);
                points.RemoveAt(i);
                break;
            }
        }

        if (points.Count == 3)
        {
            yield return (points[0], points[1], points[2]);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>
    /// The triangle must be counter-clockwise. Points on an edge count as inside, so they block an
    /// ear.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    private static Vector3 Axis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
