using Duskride.ContentGen.Models;
using static Duskride.ContentGen.Scenery.Parts;

namespace Duskride.ContentGen.Scenery;

/// <summary>
/// The boulevard's lit windows for dusk and night: on each tower nearer than 300 m, the panes of the faces turned
/// towards the road up to 48 m, a fifth of them lit (drawn at random), one in five of those a cool white. Each window
/// is a thin glowing box a little smaller than its pane, just in front of it, taken from the building model's own
/// panes and the tower's full drawn place and scale so the two cannot drift apart.
/// </summary>
public static class BoulevardNight
{
    /// <summary>The lit windows' draws; they come from the generator the windows were first made with.</summary>
    public const uint LightsSeed = 23;

    /// <summary>Further down the road the towers sit in the fog, where a lit window does not read.</summary>
    private const double NearerThan = 300;

    /// <summary>Above this the camera never looks from the road.</summary>
    private const double LitBelow = 48;

    /// <summary>A face turned more than 60° from the road is hardly seen from it.</summary>
    private const double FacingRoad = 0.5;

    private const double LitShare = 0.2;
    private const double WarmShare = 0.8;

    /// <summary>The glowing box's share of its pane, how far it stands out in front and how thick it is, in metres.</summary>
    private const double Inset = 0.86;
    private const double Out = 0.05;
    private const double Thickness = 0.04;

    public static GeneratedFile Build()
    {
        var random = new MersenneTwister(LightsSeed);
        var towers = Boulevard.Towers();
        var groups = new List<object?>();
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].Z < NearerThan)
            {
                groups.Add(Group($"Tower{i}", Windows(towers[i], random)));
            }
        }

        var file = new JsonFields
        {
            { "comment", "Lit windows for the boulevard at night: a fifth of the windows facing the road on the nearer towers of templates/scenery/Boulevard.json, warm and a few cool. Place it beside the boulevard at the origin." },
            { "object", Group("NightWindows", groups) },
        };
        return new GeneratedFile("templates/scenery/BoulevardNight.json", System.Text.Encoding.UTF8.GetBytes(SceneJson.Write(file)));
    }

    private static List<object?> Windows(TowerSpot tower, MersenneTwister random)
    {
        var turn = tower.Turn * Math.PI / 180;
        var (cos, sin) = (Math.Cos(turn), Math.Sin(turn));
        var toRoad = tower.X < 0 ? 1 : -1;
        var candidates = Structures.WindowPanes($"building_{tower.Model}")
            .Select((pane, index) => (Pane: pane, Index: index))
            .Where(p => Turned(p.Pane.Normal.X, p.Pane.Normal.Z).X * toRoad > FacingRoad && p.Pane.Centre.Y * tower.Height < LitBelow)
            // Face by face, the bottom row first, each row from its far end.
            .GroupBy(p => p.Pane.Normal)
            .SelectMany(face => face.OrderBy(p => p.Pane.Centre.Y).ThenByDescending(p => p.Index));

        var windows = new List<object?>();
        foreach (var (pane, _) in candidates)
        {
            if (random.NextDouble() >= LitShare)
            {
                continue;
            }

            var warm = random.NextDouble() < WarmShare;
            var centre = Turned(pane.Centre.X * tower.Width, pane.Centre.Z * tower.Width);
            var normal = Turned(pane.Normal.X, pane.Normal.Z);
            var position = Vec(
                SceneJson.Round3(tower.X + centre.X + (normal.X * Out)),
                SceneJson.Round3(pane.Centre.Y * tower.Height),
                SceneJson.Round3(tower.Z + centre.Z + (normal.Z * Out)));
            var yaw = SceneJson.Round3(Math.Atan2(normal.X, normal.Z) * 180 / Math.PI);
            var scale = Vec(SceneJson.Round3(Inset * pane.Width * tower.Width), SceneJson.Round3(Inset * pane.Height * tower.Height), Thickness);
            var material = warm ? Material("#2a2418", "#ffc878") : Material("#18202c", "#8fb8ff");
            windows.Add(Node($"W{windows.Count}", position, Vec(0, yaw, 0), scale).Renders(Mesh("box", material, castShadows: false)).OnOneLine());
        }

        return windows;

        // A direction in the tower's model space, turned to the boulevard's.
        (double X, double Z) Turned(double x, double z) => ((x * cos) + (z * sin), (-x * sin) + (z * cos));
    }
}
