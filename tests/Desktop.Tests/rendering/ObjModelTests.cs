/*
 * Feeds small OBJ and MTL texts to ObjModel.Read and checks the triangles, material groups,
 * closedness and error reasons that come back. Each test writes its model through Write into a
 * temporary folder of its own, reads it by path and inspects the returned Groups, or the problem
 * text when the result is null. Expected positions are in the converted space, with z negated and
 * the winding reversed, not as they stand in the file.
 */
using System.Numerics;

namespace Duskride.Desktop.Tests;

public sealed class ObjModelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskride-obj-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The library name is fixed, so an OBJ text must say "mtllib m.mtl" to reach the materials. A
    /// second call in the same test overwrites the first model.
    /// </summary>
    private string Write(string obj, string? mtl = null)
    {
        if (mtl is not null)
            File.WriteAllText(Path.Combine(_dir, "m.mtl"), mtl);
        var path = Path.Combine(_dir, "m.obj");
        File.WriteAllText(path, obj);
        return path;
    }

    [Fact]
    public void A_quad_becomes_two_mirrored_triangles_with_reversed_winding()
    {
        var path = Write("v 0 0 0\nv 1 0 0\nv 1 0 1\nv 0 0 1\nvn 0 1 0\nf 1//1 2//1 3//1 4//1\n");
        var g = Assert.Single(ObjModel.Read(path, out _)!.Groups);
        // Fan 1-2-3, 1-3-4, each written a, c, b; z negated.
        Assert.Equal([new(0, 0, 0), new(1, 0, -1), new(1, 0, 0), new(0, 0, 0), new(0, 0, -1), new(1, 0, -1)], g.Positions);
        // The corners 1//1 to 4//1 leave out the texture coordinate and share normal 1, which has
        // no z part and so is unchanged by the mirroring.
        Assert.All(g.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Faces_are_grouped_by_material_with_the_library_colours()
    {
        var path = Write(
            "mtllib m.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nv -1 -1 -1\nusemtl red\nf 1 2 3\nusemtl blue\nf -1 -2 -3\nusemtl red\nf 3 2 1\n",
            "newmtl red\nKd 1 0 0\nnewmtl blue\nKd 0 0 1\nd 0.5\n");
        var groups = ObjModel.Read(path, out _)!.Groups;
        Assert.Equal(2, groups.Count);
        // Both red faces land in one group of 2 × 3 = 6 positions although a blue one lies between
        // them. Red has no d line, so its opacity is expected to be 1.
        Assert.Equal((new Vector3(1, 0, 0), 1f, 6), (groups[0].Material.Diffuse, groups[0].Material.Opacity, groups[0].Positions.Count));
        Assert.Equal((new Vector3(0, 0, 1), 0.5f, 3), (groups[1].Material.Diffuse, groups[1].Material.Opacity, groups[1].Positions.Count));
        // A relative index counts back from the last vertex read.
        Assert.Equal(new Vector3(-1, -1, 1), groups[1].Positions[0]);
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "line 2")]
    [InlineData("v 0 0 zero\n", "line 1")]
    [InlineData("# nothing\nv 0 0 0\n", "no faces")]
    public void A_broken_file_is_a_reason_not_a_crash(string obj, string expected)
    {
        Assert.Null(ObjModel.Read(Write(obj), out var problem));
        Assert.Contains(expected, problem);
    }

    /// <summary>
    /// Corners 1 to 4 lie at z = 0 and 5 to 8 in the same order at z = 1, so corner n + 4 is
    /// directly across from corner n.
    /// </summary>
    private const string Cube = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nv 0 0 1\nv 1 0 1\nv 1 1 1\nv 0 1 1\n";

    // The shadow pass leaves a closed model's back faces out, so an open or inconsistently wound one must not pass.
    [Theory]
    [InlineData("f 1 4 3 2\nf 5 6 7 8\nf 1 2 6 5\nf 4 8 7 3\nf 1 5 8 4\nf 2 3 7 6\n", true)]
    [InlineData("f 1 4 3 2\nf 5 6 7 8\nf 1 2 6 5\nf 4 8 7 3\nf 1 5 8 4\n", false)]
    [InlineData("f 1 4 3 2\nf 5 6 7 8\nf 1 2 6 5\nf 4 8 7 3\nf 1 5 8 4\nf 2 6 7 3\n", false)]
    [InlineData("f 1 2 6 5\n", false)]
    public void A_model_is_closed_only_when_every_edge_is_run_back_by_another_face(string faces, bool closed)
    {
        // The second case drops the face 2 3 7 6, leaving four edges without a partner. The third
        // keeps it but winds it 2 6 7 3, so the edge from 2 to 6 runs the same way as in 1 2 6 5
        // instead of back.
        var g = Assert.Single(ObjModel.Read(Write(Cube + faces), out _)!.Groups);
        Assert.Equal(closed, g.Closed);
    }
}
