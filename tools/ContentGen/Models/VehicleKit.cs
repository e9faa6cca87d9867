using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>Parts shared by the traffic vehicles.</summary>
public static class VehicleKit
{
    public static readonly Material Tyre = Material.Rgb("tyre", 26, 26, 28, 8);
    public static readonly Material Hub = Material.Rgb("hub", 170, 172, 178, 70);
    public static readonly Material Trim = Material.Rgb("trim", 36, 37, 40, 20);
    public static readonly Material Glass = Material.Rgb("window", 70, 96, 122, 110);
    public static readonly Material HeadLight = Material.Rgb("light_head", 255, 244, 214);
    public static readonly Material TailLight = Material.Rgb("light_tail", 220, 16, 24);
    public static readonly Material Plate = Material.Rgb("plate", 230, 226, 200);

    /// <summary>A smooth lofted shell through the stations, capped front and back.</summary>
    public static Mesh Shell(IReadOnlyList<Station> stations, float roundness, int perCorner = 2, bool smooth = true) =>
        Shapes.Loft(stations.Select(s => Shapes.Section(s.Z, s.Bottom, s.Top, s.HalfWidth, s.TopRatio, roundness, perCorner)).ToList(), smooth);

    /// <summary>
    /// A painted body shell, a glass cabin on it and a roof panel over the cabin's full-height
    /// stations (its second and third).
    /// </summary>
    public static void BodyWithCabin(Model model, Material paint, IReadOnlyList<Station> body, IReadOnlyList<Station> cabin, float bodyRoundness, float roofThickness)
    {
        model.Add(paint, Shell(body, bodyRoundness, 3));
        model.Add(Glass, Shell(cabin, 0.25f, 1, smooth: false));
        model.Add(paint, Roof([cabin[1], cabin[2]], roofThickness));
    }

    /// <summary>A roof panel over the stations' tops, a little wider than the glass below it.</summary>
    public static Mesh Roof(IReadOnlyList<Station> stations, float thickness) =>
        Shell(stations.Select(s => new Station(s.Z, s.Top - 0.02f, s.Top + thickness, (s.HalfWidth * s.TopRatio) + 0.01f)).ToList(), 0.6f);

    /// <summary>A pillar on both sides, between two points given for the right side.</summary>
    public static void Pillars(Model model, Material paint, Vector3 bottom, Vector3 top, float radius = 0.04f)
    {
        model.Add(paint, Shapes.Rod(bottom, top, radius, 6));
        model.Add(paint, Shapes.Rod(bottom with { X = -bottom.X }, top with { X = -top.X }, radius, 6));
    }

    /// <summary>A wheel pair on an axle: tyres with a hub cap on the outer face.</summary>
    public static void Axle(Model model, float z, float track, float radius, float width)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var place = Shapes.RotateZ(-90 * side) * Matrix4x4.CreateTranslation(side * (track - (width / 2)), radius, z);
            model.Add(Tyre, Shapes.Cylinder(radius, radius, width, 16).Transformed(place));
            model.Add(Hub, Shapes.Cylinder(radius * 0.62f, radius * 0.55f, 0.02f, 12).Translated(0, width, 0).Transformed(place));
            model.Add(Trim, Shapes.Cylinder(radius * 0.2f, radius * 0.15f, 0.03f, 8).Translated(0, width + 0.01f, 0).Transformed(place));
        }
    }

    /// <summary>A pair of lamps, mirrored across the centre line.</summary>
    public static void LampPair(Model model, Material lamp, float x, float y, float z, float width, float height, float depth)
    {
        model.Add(lamp, Shapes.Box(x, y, z, width, height, depth));
        model.Add(lamp, Shapes.Box(-x, y, z, width, height, depth));
    }
}
