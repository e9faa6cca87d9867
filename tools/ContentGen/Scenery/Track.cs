/*
 * Assembles the node tree of templates/beat/Track.json from fixed numbers, with no random draws,
 * so each run gives the same file. Build lists the still pieces directly or through small helpers,
 * and Scroll returns the one group that moves, carrying its animator and its pieces as children.
 * Anything that should slide past the rider belongs in Scroll; the lanes, spawns, end line, long
 * grid lines and skyline stay outside it and keep their places.
 */
using static Duskride.ContentGen.Scenery.Parts;

namespace Duskride.ContentGen.Scenery;

/// <summary>
/// The beat mode's neon road: the lanes the rider steps between, the notes' spawn points 31.5 m ahead, the end line
/// behind the rider, a floor grid, and a 200 m stretch of arches, grid and dashes that the Scroll animator slides
/// 20 m towards the rider and back in a loop (one arch pair a 20 m step), with a skyline beyond.
/// </summary>
public static class Track
{
    private const string Cyan = "#19e3ff";
    private const string Magenta = "#ff2bd6";

    /// <summary>The floor grid's long lines, out from the road on both sides, wider apart the further out.</summary>
    private static readonly int[] GridLines = [8, 12, 17, 23, 30, 40, 52];

    /// <summary>
    /// Turn is in degrees about the vertical axis and Model completes the building mesh's file
    /// name. An entry's place in the array gives its node name, so inserting one renumbers the
    /// towers after it.
    /// </summary>
    private static readonly (int X, int Z, int Turn, string Model)[] Skyline =
    [
        (-46, 150, 20, "c"), (40, 120, -10, "a"), (66, 210, 35, "b"), (-84, 240, -25, "c"),
        (-30, 300, 5, "a"), (30, 290, -40, "b"), (90, 130, 10, "c"), (-70, 110, 30, "a"),
    ];

    public static GeneratedFile Build()
    {
        var children = new List<object?>
        {
            Node("Moon", Vec(0, 30, 0), Vec(38, 25, 0)).With("components", new List<object?> { new JsonFields { { "type", "Light" }, { "color", "#a7a2ff" }, { "intensity", 0.55 } } }),
            Node("Ground", Vec(0, -0.2, 150), scale: Vec(600, 0.2, 700)).Renders(Mesh("box", Material("#07050f"), castShadows: false)),
            Node("Road", Vec(0, -0.05, 110), scale: Vec(9.8, 0.1, 260)).Renders(Mesh("box", Material("#0c0e1d"), castShadows: false)),
            Node("EdgeL", Vec(-4.8, 0.02, 110), scale: Vec(0.16, 0.05, 260)).Renders(Glowing(Magenta)),
            Node("EdgeR", Vec(4.8, 0.02, 110), scale: Vec(0.16, 0.05, 260)).Renders(Glowing(Magenta)),
            Group("Grid", Grid()),
            Group("Lanes", [Lane("Left", -2.5), Lane("Middle", 0), Lane("Right", 2.5)]),
            Group("Spawns", [Spawn("Left", -2.5), Spawn("Middle", 0), Spawn("Right", 2.5)]),
            Node("EndLine", Vec(0, 0, -3.5)).With("components", new List<object?>
            {
                new JsonFields { { "type", "EndLine" } },
                new JsonFields { { "type", "TriggerVolume" }, { "center", Vec(0, 1.5, 0) }, { "size", Vec(14, 6, 1) } },
            }),
            Scroll(),
            Group("Skyline", [.. Skyline.Select((t, i) => Node($"Tower{i}", Vec(t.X, 0, t.Z), Vec(0, t.Turn, 0)).Renders(Mesh($"models/building_{t.Model}.obj", castShadows: false)))]),
        };
        var file = new JsonFields { { "object", Group("Track", children) } };
        return new GeneratedFile("templates/beat/Track.json", System.Text.Encoding.UTF8.GetBytes(SceneJson.Write(file)));
    }

    /// <summary>
    /// The same colour serves as base and emission.
    /// </summary>
    private static JsonFields Glowing(string color) => Mesh("box", Material(color, color), castShadows: false);

    /// <summary>
    /// Shared by the long lines in Grid and the cross lines in Scroll, so the two halves of the
    /// floor grid match.
    /// </summary>
    private static JsonFields GridBox() => Mesh("box", Material("#2a1450", "#4a22a8"), castShadows: false);

    /// <summary>
    /// These lines run along z, the direction of the slide, so they can stay still while the cross
    /// lines move over them. Centred at 140 with a length of 300, they reach from -10 to 290.
    /// </summary>
    private static List<object?> Grid()
    {
        var lines = new List<object?>();
        for (var i = 0; i < GridLines.Length; i++)
        {
            lines.Add(Node($"LineL{i}", Vec(-GridLines[i], -0.08, 140), scale: Vec(0.18, 0.02, 300)).Renders(GridBox()));
            lines.Add(Node($"LineR{i}", Vec(GridLines[i], -0.08, 140), scale: Vec(0.18, 0.02, 300)).Renders(GridBox()));
        }

        return lines;
    }

    /// <summary>A lane's marker: where the rider stands, with its glowing mark just ahead.</summary>
    private static JsonFields Lane(string name, object x)
    {
        // The mark is a child of the lane, so its x of 0 is the lane's centre and 1.4 is measured
        // forward from the lane's own position.
        var mark = Node("Mark", Vec(0, 0.015, 1.4), scale: Vec(1.8, 0.02, 0.22)).Renders(Mesh("box", Material("#0e3b4d", "#11a9d6"), castShadows: false));
        return Node(name, Vec(x, 0, 0)).With("children", new List<object?> { mark });
    }

    /// <summary>Where a lane's notes appear, facing back down the road.</summary>
    private static JsonFields Spawn(string name, object x) => Node(name, Vec(x, 0, 31.5), Vec(0, 180, 0));

    private static JsonFields Scroll()
    {
        // The clip's length and its last key's time must stay equal, or the loop would pause or
        // cut short. Moving 20 m in 1.3333334 s is about 15 m/s. The jump back to the start goes
        // unseen because the pieces repeat every 20 m: at the end of the slide, step 1 stands
        // where step 0 began.
        var slide = new JsonFields
        {
            { "length", 1.3333334 },
            { "loop", true },
            {
                "tracks", new List<object?>
                {
                    new JsonFields
                    {
                        { "path", "" }, { "property", "position" },
                        { "keys", new List<object?> { new JsonFields { { "t", 0 }, { "v", Vec(0, 0, 0) } }, new JsonFields { { "t", 1.3333334 }, { "v", Vec(0, 0, -20) } } } },
                    },
                }
            },
        };
        var animator = new JsonFields
        {
            { "type", "Animator" },
            { "states", new List<object?> { new JsonFields { { "name", "Ride" }, { "clip", slide } } } },
        };
        // Every step must hold the same pieces at the same offsets; one that differed would
        // visibly jump at each loop.
        var pieces = new List<object?>();
        for (var step = 0; step < 10; step++)
        {
            // Steps start at -20, 0, 20 and so on up to 160, so the first lies behind the rider
            // and still covers the road there when the slide begins.
            var z = -20 + (20 * step);
            pieces.Add(Arch($"Arch{step}a", z, Cyan));
            // The colours alternate every 10 m, so the pattern repeats only after 20 m; a 10 m
            // slide would swap cyan and magenta at each loop.
            pieces.Add(Arch($"Arch{step}b", z + 10, Magenta));
            for (var row = 0; row < 2; row++)
            {
                // A width of 74.4 centred 42.8 out spans 5.6 to 80 m from the middle, which leaves
                // the road itself clear.
                pieces.Add(Node($"Grid{step}{row}L", Vec(-42.8, -0.08, z + (10 * row)), scale: Vec(74.4, 0.02, 0.18)).Renders(GridBox()));
                pieces.Add(Node($"Grid{step}{row}R", Vec(42.8, -0.08, z + (10 * row)), scale: Vec(74.4, 0.02, 0.18)).Renders(GridBox()));
            }

            // Four dashes 5 m apart fill the 20 m step, so the spacing carries on evenly into the
            // next one.
            for (var dash = 0; dash < 4; dash++)
            {
                // Both dashes hold this one renderer object, which is written out in full under
                // each; changing it afterwards would alter both.
                var dashBox = Mesh("box", Material("#9ff6ff", "#2fcfff"), castShadows: false);
                pieces.Add(Node($"Dash{step}{dash}L", Vec(-1.25, 0.012, z + (5 * dash)), scale: Vec(0.12, 0.02, 2.2)).Renders(dashBox));
                pieces.Add(Node($"Dash{step}{dash}R", Vec(1.25, 0.012, z + (5 * dash)), scale: Vec(0.12, 0.02, 2.2)).Renders(dashBox));
            }
        }

        return Node("Scroll").With("components", new List<object?> { animator }).With("children", pieces);
    }

    /// <summary>
    /// The posts are 5.2 high and centred at 2.6, so they stand on the ground. The beam's 10.62 is
    /// the 10.4 between post centres plus one post thickness of 0.22, which brings its ends flush
    /// with their outer sides.
    /// </summary>
    private static JsonFields Arch(string name, int z, string color)
    {
        var glow = Mesh("box", Material(color, color));
        return Node(name, Vec(0, 0, z)).With("children", new List<object?>
        {
            Node("PostL", Vec(-5.2, 2.6, 0), scale: Vec(0.22, 5.2, 0.22)).Renders(glow),
            Node("PostR", Vec(5.2, 2.6, 0), scale: Vec(0.22, 5.2, 0.22)).Renders(glow),
            Node("Beam", Vec(0, 5.2, 0), scale: Vec(10.62, 0.22, 0.22)).Renders(glow),
        });
    }
}
