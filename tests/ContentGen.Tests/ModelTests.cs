/*
 * Checks the generated models as a loader and a renderer would meet them. The tests take OBJ and
 * MTL bytes from the shared GeneratedContent and parse them with ObjFile, whose own assertions
 * already reject malformed files. They then look at winding, materials, size and placement.
 * ModelNames feeds the tests that hold for each listed model, while inline rows give the ranges
 * and material names that differ from model to model.
 */
using System.Numerics;
using Duskride.ContentGen.Models;

namespace Duskride.ContentGen.Tests;

[Collection(ContentCollection.Name)]
public sealed class ModelTests(GeneratedContent content)
{
    /// <summary>
    /// A new model has to be added here by hand, or the tests driven by this list pass it by.
    /// </summary>
    public static TheoryData<string> ModelNames =>
    [
        "bike", "rival", "car_sedan", "car_taxi", "car_sport", "van", "truck", "bus",
        "tree_round", "tree_pine", "palm", "building_a", "building_b", "building_c",
        "street_lamp", "barrier", "sign_neon", "cactus", "rock", "mountain", "arch_checkpoint",
    ];

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Each_model_parses_with_normals_and_materials_its_mtl_defines(string name)
    {
        var obj = ObjFile.Parse(content[$"models/{name}.obj"]);
        var materials = ObjFile.ParseMaterials(content[$"models/{name}.mtl"]).Select(m => m.Name).ToList();

        Assert.Equal($"{name}.mtl", obj.MaterialLibrary);
        // Material names must be unique in the MTL, because a usemtl line refers to its material
        // by name alone.
        Assert.Equal(materials.Count, materials.Distinct().Count());
        Assert.All(obj.MaterialSwitches, m => Assert.Contains(m, materials));

        // One usemtl per material, so the loader makes one mesh per material.
        Assert.Equal(obj.MaterialSwitches.Count, obj.MaterialSwitches.Distinct().Count());
        // With duplicates ruled out on both sides, equal sorted lists mean that no material is
        // defined without being used, nor used without being defined.
        Assert.Equal(materials.Order(), obj.MaterialSwitches.Order());
        // The lower bound is the triangle count of a plain box, two for each of six sides.
        Assert.InRange(obj.Triangles.Count, 12, 5000);
        // Normals are read back from rounded text, so their length can't be expected to be exactly
        // 1.
        Assert.All(obj.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_triangle_faces_the_way_its_normals_point_so_culling_keeps_it(string name)
    {
        var obj = ObjFile.Parse(content[$"models/{name}.obj"]);
        var wrong = 0;
        foreach (var (_, corners) in obj.Triangles)
        {
            var a = obj.Positions[corners[0].V];
            var b = obj.Positions[corners[1].V];
            var c = obj.Positions[corners[2].V];
            var face = Vector3.Cross(b - a, c - a);
            // The sum points along the average of the corner normals, so on a smooth surface one
            // normal may lean far over as long as the three together agree with the face.
            var normals = obj.Normals[corners[0].N] + obj.Normals[corners[1].N] + obj.Normals[corners[2].N];
            // A cross product of almost no length means a triangle without area. It has no side to
            // face, so it counts as wrong too.
            if (face.Length() < 1e-9f || Vector3.Dot(face, normals) <= 0)
            {
                wrong++;
            }
        }

        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData("bike", 1.9, 2.3, 1.3, 1.6)]
    [InlineData("rival", 1.9, 2.3, 1.6, 1.9)]
    [InlineData("car_sedan", 4.4, 4.9, 1.4, 1.6)]
    [InlineData("car_taxi", 4.4, 4.9, 1.5, 1.7)]
    [InlineData("car_sport", 4.2, 4.6, 1.1, 1.3)]
    [InlineData("van", 4.8, 5.3, 2.2, 2.5)]
    [InlineData("truck", 8.2, 9.2, 3.4, 3.8)]
    [InlineData("bus", 11, 12, 3.0, 3.2)]
    public void Vehicles_lie_along_z_on_the_ground_at_their_real_size(string name, float minLength, float maxLength, float minHeight, float maxHeight)
    {
        var (min, max) = Bounds(name);

        Assert.InRange(max.Z - min.Z, minLength, maxLength);
        Assert.InRange(max.Y, minHeight, maxHeight);
        Assert.InRange(min.Y, -0.01f, 0.01f);
        // The sum of both ends is twice the offset of the middle, so the vehicle's centre line may
        // lie at most 0.025 from x = 0.
        Assert.InRange(max.X + min.X, -0.05f, 0.05f);
        Assert.True(max.Z - min.Z > 1.5f * (max.X - min.X), "a vehicle longer across than along the road is turned wrong");
    }

    [Theory]
    [InlineData("tree_round", 4.5, 7)]
    [InlineData("tree_pine", 6.5, 9)]
    [InlineData("palm", 6.5, 9)]
    [InlineData("cactus", 3.5, 5)]
    [InlineData("rock", 0.8, 2)]
    [InlineData("building_a", 40, 60)]
    [InlineData("building_b", 60, 85)]
    [InlineData("building_c", 65, 90)]
    [InlineData("street_lamp", 7, 9)]
    [InlineData("barrier", 0.6, 1.2)]
    [InlineData("sign_neon", 5, 8)]
    [InlineData("arch_checkpoint", 7, 10)]
    [InlineData("mountain", 100, 200)]
    public void Scenery_stands_on_its_origin_at_a_believable_height(string name, float minHeight, float maxHeight)
    {
        var (min, max) = Bounds(name);

        Assert.InRange(max.Y, minHeight, maxHeight);
        // Scenery may reach up to 7 below its origin, but its lowest point may not float more than
        // 0.01 above it.
        Assert.InRange(min.Y, -7f, 0.01f);
    }

    [Fact]
    public void The_checkpoint_arch_spans_the_road_and_the_mountain_fills_the_distance()
    {
        var (archMin, archMax) = Bounds("arch_checkpoint");
        var (mountainMin, mountainMax) = Bounds("mountain");

        Assert.True(archMax.X - archMin.X >= 14, "the gantry must clear a road of 8 m traffic band and its edges");
        Assert.True(mountainMax.X - mountainMin.X >= 400);
    }

    [Theory]
    [InlineData("bike", "light_head light_tail window")]
    [InlineData("rival", "light_head light_tail")]
    [InlineData("car_sedan", "light_head light_tail window")]
    [InlineData("car_taxi", "light_head light_tail window")]
    [InlineData("car_sport", "light_head light_tail window")]
    [InlineData("van", "light_head light_tail window")]
    [InlineData("truck", "light_head light_tail window")]
    [InlineData("bus", "light_head light_tail window")]
    [InlineData("building_a", "window")]
    [InlineData("building_b", "window")]
    [InlineData("building_c", "window")]
    [InlineData("sign_neon", "neon")]
    [InlineData("street_lamp", "light_lamp")]
    public void Parts_that_glow_at_night_have_the_material_names_the_renderer_looks_for(string name, string required)
    {
        var materials = ObjFile.ParseMaterials(content[$"models/{name}.mtl"]).Select(m => m.Name).ToList();

        // Further materials are allowed; only the names in the row, split at spaces, have to be
        // there.
        Assert.All(required.Split(' '), m => Assert.Contains(m, materials));
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_mtl_gets_through_raylibs_material_table_on_64_and_32_bit(string name)
    {
        // The names stay in file order, and that order matters: MaterialTable refuses the taxi's
        // names in one order and accepts the same names in another. The 64 and 32 below are hash
        // widths.
        var materials = ObjFile.ParseMaterials(content[$"models/{name}.mtl"]).Select(m => m.Name).ToList();

        Assert.True(MaterialTable.Loads(materials, 64));
        Assert.True(MaterialTable.Loads(materials, 32));
    }

    /// <summary>
    /// Min and Max work on each component by itself, so a corner of the box can mix coordinates
    /// from several vertices. Vertices count even if no triangle uses them, and Aggregate throws on
    /// a model that has none.
    /// </summary>
    private (Vector3 Min, Vector3 Max) Bounds(string name)
    {
        var positions = ObjFile.Parse(content[$"models/{name}.obj"]).Positions;
        return (positions.Aggregate(Vector3.Min), positions.Aggregate(Vector3.Max));
    }
}
