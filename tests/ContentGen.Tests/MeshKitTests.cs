/*
 * Checks meshes by the geometry of their triangles instead of by expected vertex lists. Each test
 * builds a mesh with Shapes, walks its indices three at a time and takes the cross product of two
 * edges. Its direction follows the winding order, which tells outward faces from inward ones, and
 * its length is twice the triangle's area.
 */
using System.Numerics;
using Duskride.ContentGen.Models;

namespace Duskride.ContentGen.Tests;

public sealed class MeshKitTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(-1, 1, 1)]
    [InlineData(2, -0.5, 3)]
    public void Scaling_and_mirroring_keep_every_face_pointing_out(float x, float y, float z)
    {
        // A negative scale on one axis mirrors the box and would reverse its winding, so
        // Transformed has to turn the triangles back for the second and third rows.
        var box = Shapes.Box(Vector3.Zero, Vector3.One).Transformed(Matrix4x4.CreateScale(x, y, z));

        for (var i = 0; i < box.Indices.Count; i += 3)
        {
            var a = box.Positions[box.Indices[i]];
            var b = box.Positions[box.Indices[i + 1]];
            var c = box.Positions[box.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The box surrounds the origin, so a triangle's centre, seen as a vector, points
            // outwards.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, "a face turned inwards");
            Assert.True(Vector3.Dot(face, box.Normals[box.Indices[i]]) > 0, "a normal disagrees with its face");
        }
    }

    [Fact]
    public void A_concave_outline_extrudes_into_caps_that_cover_exactly_its_area()
    {
        // An L-shape: 2 x 2 with a 1 x 1 notch, area 3, given clockwise to test both turnings.
        Vector2[] outline = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];
        var mesh = Shapes.Extrude(outline, 0.5f);

        var capArea = 0f;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Only the caps face along X; the side walls run parallel to that axis and are left
            // out of the area.
            if (MathF.Abs(face.X) > 0.99f * face.Length())
            {
                Assert.Equal(MathF.Sign(a.X), MathF.Sign(face.X));
                capArea += face.Length() / 2;
            }
        }

        // Two caps of area 3 make 6; a triangle laid across the notch would push the sum above
        // that.
        Assert.Equal(6f, capArea, 3);
    }

    [Fact]
    public void A_loft_faces_outwards_whichever_way_its_rings_run()
    {
        foreach (var reversed in new[] { false, true })
        {
            var near = Shapes.Ellipse(0, 0, 1, 1, 8);
            var far = Shapes.Ellipse(2, 0, 0.5f, 0.5f, 8);
            var mesh = reversed ? Shapes.Loft([far.Reverse().ToArray(), near.Reverse().ToArray()], smooth: true) : Shapes.Loft([near, far], smooth: true);

            for (var i = 0; i < mesh.Indices.Count; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var b = mesh.Positions[mesh.Indices[i + 1]];
                var c = mesh.Positions[mesh.Indices[i + 2]];
                // The rings lie at z = 0 and z = 2, so (0, 0, 1) is inside the loft and the vector
                // from it points outwards.
                var outward = ((a + b + c) / 3) - new Vector3(0, 0, 1);
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, $"inward face with reversed = {reversed}");
            }
        }
    }
}
