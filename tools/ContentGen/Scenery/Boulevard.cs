using static Duskride.ContentGen.Scenery.Parts;

namespace Duskride.ContentGen.Scenery;

/// <summary>
/// The dusk boulevard behind the menus and end screens: a four-lane road along +z from the origin with walks, kerbs
/// and lines, street lamps every 36 m on alternate sides, a tree between each pair of lamps (size, turn and a few
/// metres of place drawn at random), a row of towers down each side at 26–34 m spacing, a billboard and the mountains.
/// </summary>
public static class Boulevard
{
    /// <summary>The trees' and towers' draws; they come from the generator the layout was first made with.</summary>
    public const uint LayoutSeed = 11;

    private static readonly string[] TowerModels = ["a", "b", "c"];
    private static readonly int[] Turns = [0, 90, 180, 270];

    /// <summary>The towers down both sides, left row first, as the draws place them.</summary>
    public static IReadOnlyList<TowerSpot> Towers() => Draw().Towers;

    public static GeneratedFile Build()
    {
        var (trees, towers) = Draw();
        var children = new List<object?>
        {
            Node("Ground", Vec(0, -0.05, 300), scale: Vec(1400, 1, 1400)).Renders(Mesh("plane", Material("#24212d"), castShadows: false)),
            Strip("Road", 0, 0, 14, 0.1, "#2c2d37"),
            Strip("WalkL", -10.1, 0.06, 6, 0.24, "#4a4552"),
            Strip("WalkR", 10.1, 0.06, 6, 0.24, "#4a4552"),
            Strip("KerbL", -7.1, 0.08, 0.3, 0.28, "#8a8690"),
            Strip("KerbR", 7.1, 0.08, 0.3, 0.28, "#8a8690"),
            Strip("EdgeL", -6.5, 0.056, 0.15, 0.02, "#e8e4da", "#1c1b18"),
            Strip("EdgeR", 6.5, 0.056, 0.15, 0.02, "#e8e4da", "#1c1b18"),
            Strip("CentreA", -0.13, 0.056, 0.12, 0.02, "#f2b632", "#2a1e05"),
            Strip("CentreB", 0.13, 0.056, 0.12, 0.02, "#f2b632", "#2a1e05"),
            Group("Dashes", Dashes()),
            Group("Lamps", Lamps()),
            Group("Trees", trees),
            Group("Towers", [.. towers.Select(Tower)]),
            Node("Billboard", Vec(12.6, 0.18, 34), Vec(0, -60, 0), Vec(1.2, 1.2, 1.2)).Renders(Mesh("models/sign_neon.obj")),
            Node("Mountains", Vec(0, -2, 600), scale: Vec(1.8, 0.45, 1)).Renders(Mesh("models/mountain.obj", castShadows: false)),
        };
        var file = new JsonFields
        {
            { "comment", "The dusk boulevard behind the menus: road, walks, lamps, trees, towers and the mountains far ahead, along +z from the origin. Scenes bring their own lights, camera, fog and sky." },
            { "object", Group("Boulevard", children) },
        };
        return new GeneratedFile("templates/scenery/Boulevard.json", System.Text.Encoding.UTF8.GetBytes(SceneJson.Write(file)));
    }

    /// <summary>The trees take their draws first, then the towers.</summary>
    private static (List<object?> Trees, List<TowerSpot> Towers) Draw()
    {
        var random = new MersenneTwister(LayoutSeed);
        var trees = Trees(random);
        return (trees, [.. TowerRow(random, "L", 6), .. TowerRow(random, "R", 20)]);
    }

    /// <summary>A long box down the whole boulevard: road, walk, kerb or painted line.</summary>
    private static JsonFields Strip(string name, object x, object y, object width, double height, string color, string? emission = null) =>
        Node(name, Vec(x, y, 300), scale: Vec(width, height, 760)).Renders(Mesh("box", Material(color, emission)));

    private static List<object?> Dashes()
    {
        var dashes = new List<object?>();
        for (var i = 0; i < 35; i++)
        {
            foreach (var (side, x) in new[] { ("L", -3.5), ("R", 3.5) })
            {
                dashes.Add(Node($"Dash{side}{i}", Vec(x, 0.056, -20 + (10 * i)), scale: Vec(0.14, 0.02, 3)).Renders(Mesh("box", Material("#dedad2", "#141310"))));
            }
        }

        return dashes;
    }

    private static List<object?> Lamps()
    {
        var lamps = new List<object?>();
        for (var i = 0; i < 10; i++)
        {
            lamps.Add(Lamp(Node($"LampL{i}", Vec(-7.7, 0.18, -10 + (36 * i)))));
            lamps.Add(Lamp(Node($"LampR{i}", Vec(7.7, 0.18, 8 + (36 * i)), Vec(0, 180, 0))));
        }

        return lamps;
    }

    private static JsonFields Lamp(JsonFields post)
    {
        var glow = Node("Glow", Vec(2.65, 7.955, 0), scale: Vec(0.84, 0.06, 0.3))
            .Renders(Mesh("sphere", Material("#fff1cc", "#ffd58a", unlit: true), castShadows: false));
        return post.Renders(Mesh("models/street_lamp.obj")).With("children", new List<object?> { glow });
    }

    /// <summary>Halfway between the lamps, alternating sides: each a little bigger or smaller, turned anyhow, up to 3 m off its mark.</summary>
    private static List<object?> Trees(MersenneTwister random)
    {
        var trees = new List<object?>();
        for (var i = 0; i < 18; i++)
        {
            var left = i % 2 == 0;
            var size = SceneJson.Round3(random.Uniform(0.85, 1.15));
            var shift = random.Uniform(-3, 3);
            var turn = random.Uniform(0, 360);
            var position = Vec(left ? -11.6 : 11.6, 0.18, SceneJson.Round3(8 + (18 * i) + shift));
            trees.Add(Node($"Tree{(left ? "L" : "R")}{i / 2}", position, Vec(0, SceneJson.Round3(turn), 0), Vec(size, size, size)).Renders(Mesh("models/tree_round.obj")));
        }

        return trees;
    }

    /// <summary>Towers down one side from <paramref name="start"/> to 420 m: any of the three, 28–34 m out, turned a quarter at random, a little squat or tall.</summary>
    private static List<TowerSpot> TowerRow(MersenneTwister random, string side, int start)
    {
        var row = new List<TowerSpot>();
        double z = start;
        for (var i = 0; z < 420; i++)
        {
            var model = random.Choice(TowerModels);
            var width = random.Uniform(0.75, 1.1);
            var distance = 28 + random.Uniform(0, 6);
            var turn = random.Choice(Turns);
            var height = width * random.Uniform(0.8, 1.2);
            row.Add(new TowerSpot(side, i, model, side == "L" ? -distance : distance, z, turn, width, height));
            z += random.Uniform(26, 34);
        }

        return row;
    }

    private static JsonFields Tower(TowerSpot tower)
    {
        // The first tower of a row stands on its whole-metre start; the others where the spacing put them.
        var along = tower.Index == 0 ? (object)(int)tower.Z : SceneJson.Round3(tower.Z);
        var position = Vec(SceneJson.Round3(tower.X), 0, along);
        var scale = Vec(SceneJson.Round3(tower.Width), SceneJson.Round3(tower.Height), SceneJson.Round3(tower.Width));
        return Node(tower.Name, position, Vec(0, tower.Turn, 0), scale).Renders(Mesh(tower.Mesh));
    }
}
