/*
 * Builds the scenery models from Shapes primitives and a few hand-made meshes, with fixed sizes
 * and y up. Each public method fills a Model of its own, and those with irregular outlines take an
 * Rng. Parts that need hard facets are shaped, moved and then passed through Mesh.Flattened; Frond
 * and Mountain skip that step because Mesh.AddFacing already gives flat triangles. Lumpy roughens
 * crowns and boulders and has to run before a part is moved. The order of random draws shapes the
 * result, so an extra draw changes what follows it.
 */
using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>Trees, palms, cacti, rocks and the background mountain: faceted, so they read at a distance.</summary>
public static class Nature
{
    private static readonly Material Bark = Material.Rgb("bark", 96, 66, 42, 5);
    private static readonly Material Leaves = Material.Rgb("leaves", 58, 128, 52, 5);

    public static Model RoundTree(Rng rng)
    {
        var model = new Model("tree_round", "a broad-leaved tree with a lumpy round crown, about 5.5 m tall");
        model.Add(Bark, Shapes.Cylinder(0.22f, 0.13f, 2.6f, 8).Flattened());
        model.Add(Bark, Shapes.Rod(new Vector3(0, 1.9f, 0), new Vector3(0.7f, 2.9f, 0.2f), 0.1f, 0.06f, 6).Flattened());
        (Vector3 Centre, float Radius)[] blobs =
        [
            (new Vector3(0, 3.7f, 0), 1.6f), (new Vector3(0.9f, 3.3f, 0.4f), 1.1f),
            (new Vector3(-0.8f, 3.4f, -0.3f), 1.15f), (new Vector3(0.1f, 4.5f, -0.2f), 1.0f),
        ];
        // One forked generator serves the blobs in turn, so reordering them or adding one changes
        // the lumps of those after it.
        var crown = rng.Fork("crown");
        var shade = Material.Rgb("leaves_dark", 44, 104, 44, 5);
        for (var i = 0; i < blobs.Length; i++)
        {
            var (centre, radius) = blobs[i];
            // Lumpy measures from the origin, so the sphere is roughened before it moves to its
            // centre. The bumps reach 18% of the radius, 0.288 for the 1.6 blob.
            var lump = Lumpy(Shapes.Sphere(radius, 9, 6), crown, radius * 0.18f).Translated(centre);
            model.Add(i % 2 == 0 ? Leaves : shade, lump.Flattened());
        }

        return model;
    }

    public static Model Pine()
    {
        var model = new Model("tree_pine", "a conifer of four stacked cones, about 7.5 m tall");
        var needles = Material.Rgb("needles", 30, 88, 54, 5);
        model.Add(Bark, Shapes.Cylinder(0.2f, 0.12f, 2.0f, 7).Flattened());
        (float Base, float Radius, float Height)[] tiers = [(1.2f, 2.0f, 2.6f), (2.6f, 1.6f, 2.3f), (3.9f, 1.2f, 2.0f), (5.1f, 0.8f, 2.4f)];
        foreach (var (bottom, radius, height) in tiers)
        {
            // Each cone starts below the tip of the one before, so no gap shows: the first spans
            // 1.2 to 3.8 and the second starts at 2.6. The last ends at 5.1 + 2.4 = 7.5.
            model.Add(needles, Shapes.Cylinder(radius, 0, height, 10).Translated(0, bottom, 0).Flattened());
        }

        return model;
    }

    public static Model Palm()
    {
        var model = new Model("palm", "a palm with a curving trunk, eight drooping fronds and coconuts, about 7.5 m tall");
        var trunk = Material.Rgb("palm_trunk", 140, 108, 70, 5);
        var ring = Material.Rgb("palm_ring", 112, 84, 54, 5);
        var frond = Material.Rgb("frond", 70, 150, 50, 5);
        var nut = Material.Rgb("coconut", 90, 64, 30, 10);

        // The trunk's centre line for t from 0 to 1. Height grows evenly but the lean grows with
        // the square, so it leaves the ground upright and ends at (1.1, 7.2, 0.2).
        Vector3 Spine(float t) => new(1.1f * t * t, 7.2f * t, 0.2f * t * t);
        const int segments = 8;
        for (var i = 0; i < segments; i++)
        {
            var a = Spine((float)i / segments);
            var b = Spine((float)(i + 1) / segments);
            var radius = 0.24f - (0.09f * i / segments);
            model.Add(trunk, Shapes.Rod(a, b, radius, radius * 0.92f, 8).Flattened());
            // Each segment narrows by 8% but the next starts a little wider (0.221 against 0.229
            // at the first joint). The ring runs from just below the joint to just above it and
            // hides that step.
            model.Add(ring, Shapes.Rod(b - ((b - a) * 0.08f), b + ((b - a) * 0.02f), radius * 1.06f, radius * 1.0f, 8).Flattened());
        }

        var crown = Spine(1);
        for (var k = 0; k < 8; k++)
        {
            // Even fronds are long and sit at 0, 90, 180 and 270 degrees; odd ones are shorter and
            // turned 18 degrees further, so k = 1 gives 63.
            var angle = (k * 45f) + (k % 2 == 0 ? 0 : 18);
            var length = k % 2 == 0 ? 3.2f : 2.6f;
            model.Add(frond, Frond(crown, angle * MathF.PI / 180, length, 0.34f));
        }

        foreach (var offset in new[] { new Vector3(0.2f, -0.25f, 0.1f), new Vector3(-0.15f, -0.3f, 0.12f), new Vector3(0.02f, -0.28f, -0.2f) })
        {
            model.Add(nut, Shapes.Sphere(0.13f, 7, 5).Translated(crown + offset).Flattened());
        }

        return model;
    }

    public static Model Cactus()
    {
        var model = new Model("cactus", "a saguaro cactus with two raised arms, about 4.2 m tall");
        var green = Material.Rgb("cactus", 78, 134, 70, 10);
        var tips = Material.Rgb("cactus_flower", 236, 220, 120, 10);
        // A sphere of the same radius closes the trunk's open top, and the open foot lies 0.1
        // below ground.
        model.Add(green, Shapes.Rod(new Vector3(0, -0.1f, 0), new Vector3(0, 3.9f, 0), 0.36f, 0.34f, 10, caps: false), Shapes.Sphere(0.34f, 10, 5).Translated(0, 3.9f, 0));
        model.Add(green, Shapes.Capsule(new Vector3(0.25f, 1.7f, 0), new Vector3(0.85f, 1.8f, 0), 0.2f, 8));
        // Starts where the previous capsule ends, with the same radius, so the round ends coincide
        // as an elbow; move both points together.
        model.Add(green, Shapes.Capsule(new Vector3(0.85f, 1.8f, 0), new Vector3(0.9f, 3.0f, 0), 0.2f, 8));
        model.Add(green, Shapes.Capsule(new Vector3(-0.25f, 2.3f, 0.05f), new Vector3(-0.75f, 2.35f, 0.1f), 0.18f, 8));
        model.Add(green, Shapes.Capsule(new Vector3(-0.75f, 2.35f, 0.1f), new Vector3(-0.78f, 3.25f, 0.1f), 0.18f, 8));
        model.Add(tips, Shapes.Sphere(0.09f, 6, 4).Translated(0, 4.25f, 0), Shapes.Sphere(0.07f, 6, 4).Translated(0.9f, 3.2f, 0));
        return model;
    }

    public static Model Rock(Rng rng)
    {
        var model = new Model("rock", "a faceted boulder, about 2.4 m across, set a little into the ground");
        var stone = Material.Rgb("stone", 128, 118, 106, 10);
        // Roughened as a unit sphere, then squashed and raised. Without lumps it would reach from
        // 0.5 - 0.75 = -0.25 up to 1.25.
        var rock = Lumpy(Shapes.Sphere(1, 10, 7), rng, 0.22f).Scaled(1.25f, 0.75f, 1.0f).Translated(0, 0.5f, 0);
        model.Add(stone, rock.Flattened());
        return model;
    }

    /// <summary>
    /// A mountain range for the far background: three overlapping peaks on a radial grid, every
    /// vertex nudged so the slopes break into ridges, snow on the high faces, and the rim sunk a
    /// little so no gap shows at its foot.
    /// </summary>
    public static Model Mountain(Rng rng)
    {
        var model = new Model("mountain", "a background mountain range, about 560 m wide and 150 m high, with snow caps");
        var rockMaterial = Material.Rgb("rock", 104, 96, 110, 5);
        var snow = Material.Rgb("snow", 236, 240, 246, 20);
        const int spokes = 32;
        const int rings = 12;
        const float radius = 280f;
        (float X, float Z, float Height, float Reach)[] peaks = [(0, 0, 150, 210), (-120, 50, 100, 150), (115, -35, 118, 160)];
        // Drawn once up front, because neighbouring cells call At for the same grid point; a draw
        // inside At would give them different corners and open gaps.
        var jitter = new float[rings + 1, spokes];
        for (var r = 0; r <= rings; r++)
        {
            for (var s = 0; s < spokes; s++)
            {
                jitter[r, s] = (float)rng.Range(-1, 1);
            }
        }

        Vector3 At(int r, int s)
        {
            s %= spokes;
            var t = (float)r / rings;
            var angle = 2 * MathF.PI * s / spokes;
            var reach = radius * t * (1 + (r == 0 ? 0 : 0.06f * jitter[r, s]));
            var x = MathF.Cos(angle) * reach;
            var z = MathF.Sin(angle) * reach;
            if (r == rings)
            {
                return new Vector3(x, -6, z);
            }

            var y = 0f;
            foreach (var peak in peaks)
            {
                var d = MathF.Sqrt(((x - peak.X) * (x - peak.X)) + ((z - peak.Z) * (z - peak.Z)));
                // The highest peak at a point wins, so overlapping peaks don't add up. The inner
                // Max keeps the base of Pow from going negative beyond a peak's reach. Halfway out
                // from the 150 peak, at d = 105, the height is 150 * 0.5^1.25, about 63.
                y = MathF.Max(y, peak.Height * MathF.Pow(MathF.Max(0, 1 - (d / peak.Reach)), 1.25f));
            }

            return new Vector3(x, (y * (1 + (0.12f * jitter[r, s]))) - 2, z);
        }

        var rockMesh = new Mesh();
        var snowMesh = new Mesh();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < spokes; s++)
            {
                var a = At(r, s);
                var b = At(r, s + 1);
                var c = At(r + 1, s + 1);
                var d = At(r + 1, s);
                var outward = (((a + b + c + d) / 4) with { Y = 0 }) + new Vector3(0, 300, 0);
                foreach (var (p, q, w) in new[] { (a, b, c), (a, c, d) })
                {
                    // A triangle is snow only if its lowest corner is above 88, so the snow line
                    // follows whole facets.
                    var target = MathF.Min(p.Y, MathF.Min(q.Y, w.Y)) > 88 ? snowMesh : rockMesh;
                    target.AddFacing(p, q, w, outward);
                }
            }
        }

        model.Add(rockMaterial, rockMesh);
        model.Add(snow, snowMesh);
        return model;
    }

    /// <summary>A drooping double-sided leaf from the crown outward along <paramref name="angle"/>.</summary>
    private static Mesh Frond(Vector3 crown, float angle, float length, float width)
    {
        var mesh = new Mesh();
        var direction = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        var across = new Vector3(-direction.Z, 0, direction.X);
        const int steps = 6;
        // The midrib rises a little near the crown, then droops with the square of t and ends 1.7
        // - 0.5 = 1.2 below it.
        Vector3 Centre(float t) => crown + (direction * length * t) + new Vector3(0, (0.5f * t) - (1.7f * t * t), 0);
        // Half the leaf's width at t: about 0.31 of width at the stem, all of it near t = 0.44,
        // and nothing at the tip.
        float Half(float t) => width * MathF.Sin(MathF.PI * MathF.Min(1, (t * 0.9f) + 0.1f));
        for (var i = 0; i < steps; i++)
        {
            var t0 = (float)i / steps;
            var t1 = (float)(i + 1) / steps;
            var a = Centre(t0) - (across * Half(t0));
            var b = Centre(t0) + (across * Half(t0));
            var c = Centre(t1) + (across * Half(t1));
            var d = Centre(t1) - (across * Half(t1));

            // A slight fold along the midrib, and both sides drawn so culling never hides it.
            var fold = new Vector3(0, 0.06f, 0);
            var m0 = Centre(t0) + fold;
            var m1 = Centre(t1) + fold;
            foreach (var up in new[] { Vector3.UnitY, -Vector3.UnitY })
            {
                mesh.AddQuadFacing(a, m0, m1, d, up);
                mesh.AddQuadFacing(m0, b, c, m1, up);
            }
        }

        return mesh;
    }

    /// <summary>Pushes each vertex in or out along its normal by a random amount; shared positions move together.</summary>
    private static Mesh Lumpy(Mesh mesh, Rng rng, float amount)
    {
        // Keyed by position in thousandths, since Shapes.Sphere repeats vertices at its seam and
        // poles; one offset per position keeps the surface closed there.
        var offsets = new Dictionary<(int, int, int), float>();
        return mesh.Displaced(p =>
        {
            var key = ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
            if (!offsets.TryGetValue(key, out var offset))
            {
                offset = (float)rng.Range(-amount, amount);
                offsets[key] = offset;
            }

            var length = p.Length();
            // The push follows the line from the origin, so the mesh has to be centred there. A
            // point at distance 1 with offset 0.2 is scaled by 1.2; one at the origin has no
            // direction and stays. Normals are not updated, so callers flatten the result.
            return length > 0 ? p * ((length + offset) / length) : p;
        });
    }
}
