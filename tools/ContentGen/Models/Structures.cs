/*
 * Builds the static roadside models in code: each model method creates a Model, adds meshes from
 * Shapes paired with a Material, and returns it. Sizes are in metres, with y up and the ground at
 * y = 0. Windows take a path of their own: WallPanes or BuildingCPanes works out a list of Pane
 * values, which PaneMesh turns into quads for drawing and WindowPanes hands out by building name.
 * Both uses share the same pane methods, but BuildingA's wall size is written out separately in
 * BuildingAPanes, so the two must be changed together.
 */
using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>Buildings, road furniture, the neon sign and the checkpoint gantry.</summary>
public static class Structures
{
    private static readonly Material Window = Material.Rgb("window", 64, 84, 110, 90);
    private static readonly Material Steel = Material.Rgb("steel", 96, 100, 108, 60);
    private static readonly Material Dark = Material.Rgb("dark", 30, 30, 34, 10);
    private static readonly Material Lamp = Material.Rgb("light_lamp", 255, 224, 160);
    private static readonly Material Neon = Material.Rgb("neon", 255, 40, 200);

    /// <summary>
    /// Shared by BuildingC, which lofts the wall, and BuildingCPanes, which hangs windows on it, so
    /// wall, crown, mast and panes move together when one of these changes.
    /// </summary>
    private const int CSides = 12;
    private const float CRadius = 10;
    private const float CHeight = 72;

    /// <summary>
    /// Half is half the side of a square tier. Each Bottom is where the tier below ends: 0 + 24 =
    /// 24, 24 + 22 = 46, and the last tier ends at 46 + 18 = 64. Keep that chain when editing, and
    /// move the mast in BuildingB too, since its height is written out there.
    /// </summary>
    private static readonly (float Half, float Bottom, float Height)[] BuildingBTiers = [(12, 0, 24), (9, 24, 22), (6, 46, 18)];

    public static Model BuildingA()
    {
        var model = new Model("building_a", "a plain 48 m office tower, 18 m square, with a grid of windows on all four sides");
        var concrete = Material.Rgb("concrete", 170, 164, 152, 10);
        model.Add(concrete, Shapes.Block(0, 0, 0, 18, 48, 18));
        model.Add(Dark, Shapes.Block(0, 48, 0, 18.6f, 0.8f, 18.6f), Shapes.Block(3, 48.8f, -2, 5, 2.5f, 4));
        model.Add(Window, PaneMesh(BuildingAPanes()));
        // Spans z = 9.0 to 9.1, just outside the wall at z = 9. At 3 m high it stays below the
        // first window row, which starts at 3.6.
        model.Add(Dark, Shapes.Block(0, 0, 9.05f, 6, 3, 0.1f));
        return model;
    }

    public static Model BuildingB()
    {
        var model = new Model("building_b", "a 64 m tower stepped back in three tiers, with an antenna mast");
        var stone = Material.Rgb("stone", 120, 128, 140, 10);
        foreach (var (half, bottom, height) in BuildingBTiers)
        {
            model.Add(stone, Shapes.Block(0, bottom, 0, half * 2, height, half * 2));
            // Overhangs the tier by 0.2 m on each side. The next tier starts at this slab's
            // underside, not its top, which is why upper tiers begin their windows 1.2 m up: that
            // clears the 0.5 m slab.
            model.Add(Dark, Shapes.Block(0, bottom + height, 0, (half * 2) + 0.4f, 0.5f, (half * 2) + 0.4f));
            model.Add(Window, PaneMesh(TierPanes(half, bottom, height)));
        }

        // 64.5 is the top of the last slab, 64 + 0.5. The 14 m mast then ends at 78.5, where the
        // light sits.
        model.Add(Steel, Shapes.Cylinder(0.4f, 0.15f, 14, 6).Translated(0, 64.5f, 0));
        model.Add(Material.Rgb("light_tail", 255, 30, 30), Shapes.Sphere(0.35f, 6, 4).Translated(0, 78.6f, 0));
        return model;
    }

    public static Model BuildingC()
    {
        var model = new Model("building_c", "a 72 m twelve-sided glass-banded tower with a lit crown");
        var cladding = Material.Rgb("cladding", 150, 160, 176, 30);
        var ring = Shapes.Circle(Vector3.Zero, CRadius, CSides);
        // The upper ring is the lower one raised by CHeight, so the walls are vertical and upright
        // panes fit them. The start cap is left out because that end rests on the ground.
        model.Add(cladding, Shapes.Loft([ring, ring.Select(p => p + new Vector3(0, CHeight, 0)).ToArray()], smooth: false, capStart: false));
        model.Add(Window, PaneMesh(BuildingCPanes()));
        model.Add(cladding, Shapes.Cylinder(CRadius + 0.3f, CRadius - 1.5f, 3, CSides).Translated(0, CHeight, 0).Flattened());
        // Covers the joint of wall and crown, from 71.8 to 72.1. The crown's base radius is 10.3,
        // so a band radius below that would sink into it.
        model.Add(Neon, Shapes.Cylinder(CRadius + 0.35f, CRadius + 0.35f, 0.3f, CSides, caps: false).Translated(0, CHeight - 0.2f, 0).Flattened());
        model.Add(Steel, Shapes.Cylinder(0.5f, 0.1f, 10, 6).Translated(0, CHeight + 3, 0));
        return model;
    }

    public static Model StreetLamp()
    {
        var model = new Model("street_lamp", "an 8 m street lamp whose arm reaches 2.6 m out along +x over the road");
        model.Add(Steel, Shapes.Cylinder(0.2f, 0.16f, 0.6f, 8), Shapes.Cylinder(0.1f, 0.07f, 8, 8));
        model.Add(Steel, Shapes.Rod(new Vector3(0, 7.6f, 0), new Vector3(2.6f, 8.1f, 0), 0.055f, 6));
        model.Add(Steel, Shapes.Rod(new Vector3(0, 6.9f, 0), new Vector3(1.2f, 7.85f, 0), 0.035f, 6));
        model.Add(Dark, Shapes.Box(2.65f, 8.1f, 0, 0.9f, 0.18f, 0.36f));
        // The head's underside is at 8.1 - 0.09 = 8.01 and this plate spans 7.97 to 8.01, so it
        // hangs directly beneath. Move both with the arm's end.
        model.Add(Lamp, Shapes.Box(2.65f, 7.99f, 0, 0.78f, 0.04f, 0.28f));
        return model;
    }

    public static Model Barrier()
    {
        var model = new Model("barrier", "a 3 m concrete road barrier lying along z, with red and white reflectors");
        var concrete = Material.Rgb("concrete", 196, 192, 184, 5);
        Vector2[] profile = [new(-0.3f, 0), new(0.3f, 0), new(0.3f, 0.08f), new(0.17f, 0.3f), new(0.09f, 0.82f), new(-0.09f, 0.82f), new(-0.17f, 0.3f), new(-0.3f, 0.08f)];
        model.Add(concrete, Shapes.Extrude(profile, 1.5f).Transformed(Shapes.RotateY(90)));
        var red = Material.Rgb("light_tail", 230, 30, 30);
        var white = Material.Rgb("reflector", 245, 245, 245);
        for (var k = 0; k < 4; k++)
        {
            // Gives -1.125, -0.375, 0.375 and 1.125, centred on the 3 m length. Even k is red, so
            // the colours alternate along z.
            var z = -1.125f + (k * 0.75f);
            var material = k % 2 == 0 ? red : white;
            foreach (var side in new[] { -1f, 1f })
            {
                // Laid flat on the barrier's sloping face.
                var tilt = Shapes.RotateZ(-8.7f * side) * Matrix4x4.CreateTranslation(side * 0.118f, 0.62f, z);
                model.Add(material, Shapes.Box(Vector3.Zero, new Vector3(0.02f, 0.12f, 0.5f)).Transformed(tilt));
            }
        }

        return model;
    }

    public static Model NeonSign()
    {
        var model = new Model("sign_neon", "a roadside billboard frame on two posts with neon tubes on both faces, 5 m wide and 7 m tall");
        model.Add(Steel, Shapes.Cylinder(0.14f, 0.12f, 4.2f, 8).Translated(-1.9f, 0, 0), Shapes.Cylinder(0.14f, 0.12f, 4.2f, 8).Translated(1.9f, 0, 0));
        model.Add(Dark, Shapes.Box(0, 5.4f, 0, 4.8f, 2.6f, 0.16f));
        model.Add(Steel, Shapes.Box(0, 6.75f, 0, 5.0f, 0.12f, 0.3f), Shapes.Box(0, 4.05f, 0, 5.0f, 0.12f, 0.3f));
        model.Add(Steel, Shapes.Box(-2.45f, 5.4f, 0, 0.12f, 2.8f, 0.3f), Shapes.Box(2.45f, 5.4f, 0, 0.12f, 2.8f, 0.3f));

        var blue = Material.Rgb("neon_blue", 40, 210, 255);
        foreach (var side in new[] { -1f, 1f })
        {
            // The panel's faces are 0.08 from its centre, so a border tube of radius 0.04 centred
            // at 0.12 just touches the face.
            var z = side * 0.12f;

            // A border tube, three speed chevrons and a ring like a setting sun.
            model.Add(blue, Shapes.Capsule(new Vector3(-2.2f, 4.3f, z), new Vector3(2.2f, 4.3f, z), 0.04f, 6), Shapes.Capsule(new Vector3(-2.2f, 6.5f, z), new Vector3(2.2f, 6.5f, z), 0.04f, 6));
            model.Add(blue, Shapes.Capsule(new Vector3(-2.2f, 4.3f, z), new Vector3(-2.2f, 6.5f, z), 0.04f, 6), Shapes.Capsule(new Vector3(2.2f, 4.3f, z), new Vector3(2.2f, 6.5f, z), 0.04f, 6));
            for (var k = 0; k < 3; k++)
            {
                // Chevrons start at -1.9, -1.2 and -0.5 with tips 0.5 further on, so the last tip
                // is at 0, clear of the ring that begins near 0.7. x does not depend on side, so
                // they point towards +x on both faces.
                var x = -1.9f + (k * 0.7f);
                var tip = new Vector3(x + 0.5f, 5.4f, z);
                model.Add(Neon, Shapes.Capsule(new Vector3(x, 4.75f, z), tip, 0.05f, 6), Shapes.Capsule(tip, new Vector3(x, 6.05f, z), 0.05f, 6));
            }

            // The ring is stood upright first and moved second; in the other order the rotation
            // would swing it about the model's origin.
            model.Add(Neon, Shapes.Torus(0.6f, 0.05f, 20, 5).Transformed(Shapes.RotateX(90) * Matrix4x4.CreateTranslation(1.35f, 5.4f, z)));
        }

        return model;
    }

    public static Model ArchCheckpoint()
    {
        var model = new Model("arch_checkpoint", "a checkpoint gantry over the road: pillars at x = ±7.5 m, a 7 m high beam with a chequered banner and lamps");
        var paint = Material.Rgb("paint", 220, 40, 40, 40);
        var white = Material.Rgb("chequer_white", 245, 245, 240, 10);
        var black = Material.Rgb("chequer_black", 20, 20, 24, 10);
        foreach (var side in new[] { -1f, 1f })
        {
            model.Add(Dark, Shapes.Block(side * 7.5f, 0, 0, 1.4f, 0.4f, 1.4f));
            // Runs from 0.4 to 7.6 and so ends inside the beam, which spans 6.8 to 8.0.
            model.Add(paint, Shapes.Block(side * 7.5f, 0.4f, 0, 0.9f, 7.2f, 0.9f));
            // The bands are 0.02 wider than the pillar so that they stand 0.01 proud; equal sizes
            // would put two surfaces in one plane and make them flicker.
            model.Add(white, Shapes.Block(side * 7.5f, 2.5f, 0, 0.92f, 0.3f, 0.92f), Shapes.Block(side * 7.5f, 4.5f, 0, 0.92f, 0.3f, 0.92f));
        }

        model.Add(paint, Shapes.Box(0, 7.4f, 0, 16, 1.2f, 1.0f));
        for (var column = 0; column < 24; column++)
        {
            for (var row = 0; row < 2; row++)
            {
                var material = (column + row) % 2 == 0 ? white : black;
                // The top row's upper edge is 6.5 + 0.3 = 6.8, flush with the beam's underside,
                // and the lower row ends at 5.6. The 24 columns cover x = -7.2 to 7.2, so the ends
                // tuck into the pillars, whose inner faces are at 7.05.
                model.Add(material, Shapes.Box(-6.9f + (column * 0.6f), 6.5f - (row * 0.6f), 0, 0.6f, 0.6f, 0.2f));
            }
        }

        for (var k = 0; k < 8; k++)
        {
            var x = -6.3f + (k * 1.8f);
            model.Add(Dark, Shapes.Box(x, 8.1f, 0.45f, 0.5f, 0.25f, 0.3f), Shapes.Box(x, 8.1f, -0.45f, 0.5f, 0.25f, 0.3f));
            // The housings end at z = ±0.6 and these plates span 0.60 to 0.62, so the lit face
            // shows on both sides of the gantry.
            model.Add(Lamp, Shapes.Box(x, 8.1f, 0.61f, 0.4f, 0.16f, 0.02f), Shapes.Box(x, 8.1f, -0.61f, 0.4f, 0.16f, 0.02f));
        }

        model.Add(Neon, Shapes.Box(0, 6.95f, 0.51f, 15.4f, 0.08f, 0.03f), Shapes.Box(0, 6.95f, -0.51f, 15.4f, 0.08f, 0.03f));
        return model;
    }

    /// <summary>
    /// The window panes of a building model by its name, in the order the model draws them. The boulevard's night
    /// windows are placed from these, so they stay on the panes whatever the models become.
    /// </summary>
    public static IReadOnlyList<Pane> WindowPanes(string building) => building switch
    {
        "building_a" => BuildingAPanes(),
        "building_b" => [.. BuildingBTiers.SelectMany(t => TierPanes(t.Half, t.Bottom, t.Height))],
        "building_c" => BuildingCPanes(),
        _ => throw new ArgumentException($"no window panes for '{building}'", nameof(building)),
    };

    private static List<Pane> BuildingAPanes() =>
        WallPanes(18, 18, 0, 48, floor: 3.2f, column: 3.0f, windowWidth: 2.2f, windowHeight: 1.8f, startAt: 3.6f);

    /// <summary>
    /// Only the ground tier has bottom 0, and it leaves 4 m free below its windows. For that 24 m
    /// wide tier WallPanes gives 8 columns and 6 rows per wall.
    /// </summary>
    private static List<Pane> TierPanes(float half, float bottom, float height) =>
        WallPanes(half * 2, half * 2, bottom, height, floor: 3.4f, column: 2.6f, windowWidth: 1.6f, windowHeight: 2.2f, startAt: bottom == 0 ? 4 : 1.2f);

    /// <summary>Two columns of panes on every face; each face is a flat facet of the prism.</summary>
    private static List<Pane> BuildingCPanes()
    {
        var ring = Shapes.Circle(Vector3.Zero, CRadius, CSides);
        var panes = new List<Pane>();
        for (var s = 0; s < CSides; s++)
        {
            var a = ring[s];
            // The modulo joins the last point back to the first, closing the ring.
            var b = ring[(s + 1) % CSides];
            var facetCentre = (a + b) / 2;
            // The ring is centred on the origin at y = 0, so the facet's midpoint also gives its
            // horizontal outward direction.
            var outward = Vector3.Normalize(facetCentre);
            var along = Vector3.Normalize(b - a);
            var width = Vector3.Distance(a, b);
            // Rows start at 3.5 and must end more than 1 m below the top: the last of the 20
            // starts at 66.2 and ends at 68.6, under the limit of 71.
            for (var y = 3.5f; y + 2.4f < CHeight - 1; y += 3.3f)
            {
                foreach (var u in new[] { -width / 4, width / 4 })
                {
                    // Measured from the facet's midpoint because a flat facet lies nearer the axis
                    // than CRadius, about 9.66 against 10. The 0.08 keeps the pane in front of the
                    // wall, and 1.2 is half its height.
                    var centre = facetCentre + (along * u) + (outward * 0.08f) + new Vector3(0, y + 1.2f, 0);
                    panes.Add(new Pane(centre, outward, along, width * 0.38f, 2.4f));
                }
            }
        }

        return panes;
    }

    /// <summary>Window panes in rows and columns on the four walls of a box standing at the origin.</summary>
    private static List<Pane> WallPanes(float width, float depth, float bottom, float height, float floor, float column, float windowWidth, float windowHeight, float startAt)
    {
        // Along points to the right as seen from outside each wall. Walls facing z span the width
        // and stand half the depth from the centre; for those facing x the two swap.
        var panes = new List<Pane>();
        (Vector3 Normal, Vector3 Along, float Span, float Distance)[] walls =
        [
            (Vector3.UnitZ, Vector3.UnitX, width, depth / 2), (-Vector3.UnitZ, -Vector3.UnitX, width, depth / 2),
            (Vector3.UnitX, -Vector3.UnitZ, depth, width / 2), (-Vector3.UnitX, Vector3.UnitZ, depth, width / 2),
        ];
        foreach (var (normal, along, span, distance) in walls)
        {
            // Leaves at least 0.5 m free at each end. A span of 18 with column 3 gives (int)(17 /
            // 3) = 5 columns, with centres from -6 to 6; a span too short for one column gives no
            // panes.
            var columns = (int)((span - 1) / column);
            var firstU = -((columns - 1) * column) / 2;
            // y is the pane's lower edge, and its top must stay more than 0.6 m below the wall's
            // top. On building A the last of 14 rows starts at 45.2, since 45.2 + 1.8 = 47 is
            // under 47.4.
            for (var y = bottom + startAt; y + windowHeight < bottom + height - 0.6f; y += floor)
            {
                for (var c = 0; c < columns; c++)
                {
                    var centre = (normal * (distance + 0.08f)) + (along * (firstU + (c * column))) + new Vector3(0, y + (windowHeight / 2), 0);
                    panes.Add(new Pane(centre, normal, along, windowWidth, windowHeight));
                }
            }
        }

        return panes;
    }

    /// <summary>
    /// Takes each pane as upright, since its height runs along world y. The corners go round the
    /// rectangle in order, and the pane's normal tells AddQuadFacing which way the quad should
    /// face.
    /// </summary>
    private static Mesh PaneMesh(IEnumerable<Pane> panes)
    {
        var mesh = new Mesh();
        foreach (var pane in panes)
        {
            var u = pane.Along * (pane.Width / 2);
            var v = Vector3.UnitY * (pane.Height / 2);
            mesh.AddQuadFacing(pane.Centre - u - v, pane.Centre + u - v, pane.Centre + u + v, pane.Centre - u + v, pane.Normal);
        }

        return mesh;
    }
}
