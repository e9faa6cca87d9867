/*
 * Assembles the road vehicles from VehicleKit parts and plain boxes, in metres, with the wheels
 * resting on y = 0. Lists of Station cross-sections are lofted into painted and glass shells, then
 * pillars, roof, trim, lamps and wheels are added on top. Sedan and Taxi both go through Saloon,
 * which fills the model passed to it, so a change there alters both. Positions of pillars, lamps
 * and trim are literals matched by hand to the stations, so moving a station means checking the
 * parts around it.
 */
using System.Numerics;
using static Duskride.ContentGen.Models.VehicleKit;

namespace Duskride.ContentGen.Models;

/// <summary>The traffic vehicles. All face +z, so a car placed turned round drives towards the player.</summary>
public static class Traffic
{
    public static Model Sedan() => Saloon(
        new Model("car_sedan", "a blue four-door saloon, 4.6 m long"),
        Material.Rgb("paint", 40, 78, 160, 70));

    public static Model Taxi()
    {
        var paint = Material.Rgb("paint", 246, 190, 20, 70);
        // Saloon returns the model it was given, already complete, so the taxi's parts are simply
        // added to it.
        var model = Saloon(new Model("car_taxi", "a yellow taxi: the saloon with a roof sign and a chequered band"), paint);
        // The saloon's roof panel tops out at 1.44 + 0.04 = 1.48. This base spans 1.46 to 1.49,
        // sinking slightly into the roof, and the sign stands on it.
        model.Add(Trim, Shapes.Block(0, 1.46f, -0.25f, 0.56f, 0.03f, 0.26f));
        model.Add(Material.Rgb("light_sign", 255, 236, 170), Shapes.Block(0, 1.49f, -0.25f, 0.5f, 0.13f, 0.2f));
        var black = Material.Rgb("chequer", 20, 20, 22);
        for (var k = 0; k < 14; k++)
        {
            var z = -1.6f + (k * 0.24f);
            // The two heights differ by exactly one square's 0.08, so the rows meet at y = 0.76.
            // Squares are 0.12 long at a pitch of 0.24, so body paint shows between them and
            // serves as the second colour.
            var y = k % 2 == 0 ? 0.72f : 0.8f;
            // At x = 0.905 and 0.01 thick, the squares span 0.90 to 0.91, just outside the body's
            // greatest half-width of 0.9.
            model.Add(black, Shapes.Box(0.905f, y, z, 0.01f, 0.08f, 0.12f), Shapes.Box(-0.905f, y, z, 0.01f, 0.08f, 0.12f));
        }

        return model;
    }

    public static Model Sport()
    {
        var paint = Material.Rgb("paint", 236, 96, 20, 90);
        var model = new Model("car_sport", "a low orange sports coupe with a fastback and a rear wing, 4.4 m long");
        Station[] body =
        [
            new(-2.2f, 0.24f, 0.78f, 0.9f), new(-2.1f, 0.2f, 0.9f, 0.95f), new(-1.3f, 0.19f, 0.92f, 0.97f),
            new(0.4f, 0.19f, 0.82f, 0.96f), new(1.7f, 0.2f, 0.64f, 0.93f), new(2.2f, 0.24f, 0.48f, 0.86f),
        ];
        // Ordered from the windscreen's base to the tail, unlike the body. BodyWithCabin lays the
        // roof over the second and third entries, so these must stay the two full-height ones; the
        // long drop from z = -0.55 to -1.85 makes the fastback.
        Station[] cabin =
        [
            new(0.85f, 0.76f, 0.8f, 0.86f, 0.9f), new(-0.05f, 0.84f, 1.2f, 0.86f, 0.74f),
            new(-0.55f, 0.86f, 1.2f, 0.88f, 0.74f), new(-1.85f, 0.86f, 0.92f, 0.9f, 0.9f),
        ];
        BodyWithCabin(model, paint, body, cabin, 0.55f, 0.035f);
        // The upper end follows the glass edge, which is HalfWidth times TopRatio: 0.86 * 0.74 =
        // 0.636 here, so x is 0.64. Recompute it if the cabin stations change.
        Pillars(model, paint, new Vector3(0.81f, 0.8f, 0.83f), new Vector3(0.64f, 1.2f, -0.04f));
        Pillars(model, paint, new Vector3(0.66f, 1.2f, -0.56f), new Vector3(0.84f, 0.9f, -1.8f), 0.06f);

        model.Add(Trim, Shapes.Block(0, 0.2f, 2.15f, 1.7f, 0.16f, 0.14f), Shapes.Block(0, 0.2f, -2.15f, 1.74f, 0.22f, 0.14f));
        model.Add(Trim, Shapes.Box(0, 0.36f, 2.2f, 0.9f, 0.1f, 0.06f));
        LampPair(model, HeadLight, 0.62f, 0.53f, 2.06f, 0.38f, 0.07f, 0.3f);
        LampPair(model, TailLight, 0.55f, 0.8f, -2.17f, 0.6f, 0.06f, 0.1f);
        model.Add(paint, Shapes.Box(0, 1.06f, -2.0f, 1.7f, 0.04f, 0.28f));
        // Pillars serves here for the wing's two stays. They end at y = 1.05, inside the wing,
        // which spans 1.04 to 1.08.
        Pillars(model, Trim, new Vector3(0.55f, 0.9f, -1.98f), new Vector3(0.55f, 1.05f, -2.02f), 0.025f);
        model.Add(Material.Rgb("stripe", 250, 250, 250, 60), Shapes.Box(0, 0.9f, -1.3f, 0.3f, 0.02f, 1.4f));
        // Axle's track is measured from the centre line to the middle of one tyre, not between the
        // two wheels: 0.9 with width 0.27 puts the tyre at x = 0.765 to 1.035. The radius also
        // sets the hub height, so the tyre touches the ground.
        Axle(model, 1.35f, 0.9f, 0.34f, 0.27f);
        Axle(model, -1.3f, 0.92f, 0.35f, 0.3f);
        return model;
    }

    public static Model Van()
    {
        var paint = Material.Rgb("paint", 232, 232, 228, 40);
        var model = new Model("van", "a white delivery van with a tall cargo body, 5 m long");
        Station[] body =
        [
            new(-2.5f, 0.36f, 1.22f, 0.98f), new(1.85f, 0.36f, 1.22f, 0.98f),
            new(2.3f, 0.38f, 1.1f, 0.96f), new(2.5f, 0.42f, 0.85f, 0.9f),
        ];
        model.Add(paint, Shell(body, 0.35f, 2));
        // The upper stations start at 1.16 or 1.18, below the body's top of 1.22, so the overlap
        // leaves no gap between the two shells.
        var front = new Station(2.0f, 1.16f, 1.22f, 0.96f, 0.95f);
        var windscreenTop = new Station(1.25f, 1.18f, 2.25f, 0.98f, 0.92f);
        // Ends the glass cab and starts the painted cargo part. Sharing one station keeps the two
        // shells' outlines equal where they meet.
        var cabEnd = new Station(0.55f, 1.18f, 2.25f, 0.98f, 0.92f);
        var back = new Station(-2.5f, 1.18f, 2.25f, 0.98f, 0.92f);
        model.Add(Glass, Shell([front, windscreenTop, cabEnd], 0.2f, 1, smooth: false));
        model.Add(paint, Shell([cabEnd, back], 0.2f, 1, smooth: false));
        // Skips cabEnd because the roof line is level from the windscreen's top to the back, so
        // one panel covers both shells.
        model.Add(paint, Roof([windscreenTop, back], 0.05f));
        Pillars(model, paint, new Vector3(0.94f, 1.22f, 1.97f), new Vector3(0.9f, 2.25f, 1.25f), 0.05f);
        Pillars(model, paint, new Vector3(0.97f, 1.22f, 0.9f), new Vector3(0.9f, 2.25f, 0.9f), 0.05f);

        // The panes span z = -2.495 to -2.515, so they show just outside the rear face at -2.5.
        model.Add(Glass, Shapes.Box(0.45f, 1.75f, -2.505f, 0.7f, 0.5f, 0.02f), Shapes.Box(-0.45f, 1.75f, -2.505f, 0.7f, 0.5f, 0.02f));
        model.Add(Trim, Shapes.Box(0, 1.2f, -2.51f, 0.02f, 1.7f, 0.02f));
        model.Add(Trim, Shapes.Block(0, 0.3f, 2.5f, 1.9f, 0.2f, 0.14f), Shapes.Block(0, 0.3f, -2.52f, 1.96f, 0.2f, 0.12f));
        model.Add(Trim, Shapes.Box(0, 0.68f, 2.51f, 1.0f, 0.2f, 0.04f));
        model.Add(Material.Rgb("stripe", 30, 120, 200, 40), Shapes.Box(0.985f, 1.0f, -0.8f, 0.01f, 0.18f, 3.2f), Shapes.Box(-0.985f, 1.0f, -0.8f, 0.01f, 0.18f, 3.2f));
        LampPair(model, HeadLight, 0.68f, 0.92f, 2.34f, 0.34f, 0.16f, 0.2f);
        LampPair(model, TailLight, 0.86f, 1.05f, -2.5f, 0.16f, 0.36f, 0.04f);
        model.Add(Plate, Shapes.Box(0, 0.55f, -2.52f, 0.5f, 0.12f, 0.01f));
        Axle(model, 1.65f, 0.93f, 0.36f, 0.22f);
        Axle(model, -1.6f, 0.93f, 0.36f, 0.22f);
        return model;
    }

    public static Model Truck()
    {
        var cabPaint = Material.Rgb("paint", 180, 30, 34, 50);
        var boxPaint = Material.Rgb("cargo", 226, 222, 210, 20);
        var model = new Model("truck", "a box lorry with a red cab, 8.6 m long and 3.6 m tall");

        Station[] cab =
        [
            new(1.9f, 0.7f, 1.6f, 1.2f), new(3.9f, 0.7f, 1.6f, 1.2f), new(4.2f, 0.75f, 1.35f, 1.15f),
        ];
        model.Add(cabPaint, Shell(cab, 0.3f, 2));
        var screenBase = new Station(3.95f, 1.55f, 1.6f, 1.2f, 0.95f);
        var screenTop = new Station(3.6f, 1.58f, 2.7f, 1.2f, 0.92f);
        var cabBack = new Station(1.9f, 1.58f, 2.7f, 1.2f, 0.92f);
        // The cab's back profile is reused at z = 2.9 as the line between glass and paint, so the
        // glass covers the front and the painted shell below continues to 1.9 with the same
        // outline.
        model.Add(Glass, Shell([screenBase, screenTop, cabBack with { Z = 2.9f }], 0.2f, 1, smooth: false));
        model.Add(cabPaint, Shell([cabBack with { Z = 2.9f }, cabBack], 0.2f, 1, smooth: false));
        model.Add(cabPaint, Roof([screenTop, cabBack], 0.08f));
        Pillars(model, cabPaint, new Vector3(1.17f, 1.6f, 3.92f), new Vector3(1.1f, 2.7f, 3.6f), 0.06f);

        // Centred at z = -1.3 and 6.4 long, the box runs from -4.5 to 1.9, where it meets the back
        // of the cab.
        model.Add(boxPaint, Shapes.Block(0, 1.0f, -1.3f, 2.5f, 2.6f, 6.4f));
        model.Add(Material.Rgb("cargo_trim", 150, 150, 146, 20), Shapes.Block(0, 3.6f, -1.3f, 2.54f, 0.04f, 6.44f));
        // The chassis top is 0.55 + 0.45 = 1.0, exactly the floor of the cargo box, and its rear
        // end lines up with the box at z = -4.5.
        model.Add(Trim, Shapes.Block(0, 0.55f, -0.2f, 1.0f, 0.45f, 8.6f));
        model.Add(Trim, Shapes.Block(0, 0.35f, 4.15f, 2.3f, 0.4f, 0.2f));
        model.Add(Trim, Shapes.Box(0, 1.05f, 4.2f, 1.5f, 0.5f, 0.05f));
        model.Add(Material.Rgb("stripe", 180, 30, 34, 20), Shapes.Box(1.255f, 1.35f, -1.3f, 0.01f, 0.25f, 6.0f), Shapes.Box(-1.255f, 1.35f, -1.3f, 0.01f, 0.25f, 6.0f));
        LampPair(model, HeadLight, 0.85f, 0.85f, 4.2f, 0.36f, 0.2f, 0.08f);
        LampPair(model, TailLight, 1.0f, 1.2f, -4.51f, 0.3f, 0.18f, 0.02f);
        foreach (var side in new[] { -1f, 1f })
        {
            model.Add(Trim, Shapes.Box(side * 1.3f, 2.1f, 3.7f, 0.08f, 0.3f, 0.04f));
            model.Add(Trim, Shapes.Box(side * 1.2f, 2.3f, 3.75f, 0.2f, 0.03f, 0.03f));
        }

        Axle(model, 3.0f, 1.15f, 0.52f, 0.32f);
        Axle(model, -2.6f, 1.15f, 0.52f, 0.5f);
        // The rear axles are 1.15 apart and the tyres 1.04 across, which leaves 0.11 between them;
        // a radius of 0.575 or more would make them touch or overlap.
        Axle(model, -3.75f, 1.15f, 0.52f, 0.5f);
        return model;
    }

    public static Model Bus()
    {
        var paint = Material.Rgb("paint", 36, 150, 120, 40);
        var model = new Model("bus", "a green city bus with a long window band, 11.5 m long");
        Station[] lower = [new(-5.75f, 0.35f, 1.25f, 1.25f), new(5.75f, 0.35f, 1.25f, 1.25f)];
        // Overlaps the lower shell by 0.05 and the roof shell by 0.04, so no gap opens between the
        // three. Its ends stop 0.01 short of the painted shells.
        Station[] band = [new(-5.74f, 1.2f, 2.7f, 1.25f, 0.99f), new(5.74f, 1.2f, 2.7f, 1.25f, 0.99f)];
        model.Add(paint, Shell(lower, 0.2f, 2));
        model.Add(Glass, Shell(band, 0.1f, 1, smooth: false));
        model.Add(paint, Shell([new(-5.75f, 2.66f, 3.1f, 1.24f, 0.92f), new(5.75f, 2.66f, 3.1f, 1.24f, 0.92f)], 0.5f, 3));

        // Pillars between the side windows; the band stays glass at the front.
        for (var z = -5.55f; z < 5.0f; z += 1.42f)
        {
            // The loop places eight pairs, from z = -5.55 to 4.39; the next would be at 5.81, past
            // the front of the bus.
            Pillars(model, paint, new Vector3(1.245f, 1.22f, z), new Vector3(1.24f, 2.68f, z), 0.07f);
        }

        model.Add(Glass, Shapes.Box(0, 1.0f, 5.755f, 2.2f, 0.5f, 0.02f));
        // The glass band runs right round the bus, so this panel covers most of it at the rear.
        model.Add(paint, Shapes.Box(0, 1.95f, -5.76f, 2.3f, 0.9f, 0.02f));
        model.Add(Material.Rgb("light_sign", 255, 170, 40), Shapes.Box(0, 2.5f, 5.76f, 1.7f, 0.26f, 0.03f));
        model.Add(Material.Rgb("stripe", 240, 240, 236, 30), Shapes.Box(1.255f, 1.0f, 0, 0.01f, 0.2f, 11.3f), Shapes.Box(-1.255f, 1.0f, 0, 0.01f, 0.2f, 11.3f));
        model.Add(Trim, Shapes.Block(0, 0.3f, 5.78f, 2.4f, 0.28f, 0.1f), Shapes.Block(0, 0.3f, -5.78f, 2.4f, 0.28f, 0.1f));
        // Added on the +x side only, unlike the mirrored parts around it.
        model.Add(Trim, Shapes.Box(1.26f, 1.5f, 4.6f, 0.02f, 2.2f, 1.0f));
        LampPair(model, HeadLight, 0.9f, 0.6f, 5.77f, 0.36f, 0.16f, 0.04f);
        LampPair(model, TailLight, 1.0f, 0.75f, -5.77f, 0.2f, 0.4f, 0.04f);
        Axle(model, 3.7f, 1.2f, 0.5f, 0.3f);
        Axle(model, -3.0f, 1.2f, 0.5f, 0.4f);
        return model;
    }

    /// <summary>The saloon shape shared by the sedan and the taxi.</summary>
    private static Model Saloon(Model model, Material paint)
    {
        // Ordered tail to nose. The tops are highest at z = -1.4 and fall towards both ends,
        // giving the boot and bonnet their slope.
        Station[] body =
        [
            new(-2.32f, 0.32f, 0.84f, 0.84f), new(-2.2f, 0.28f, 0.98f, 0.88f), new(-1.4f, 0.27f, 1.02f, 0.9f),
            new(1.0f, 0.27f, 0.98f, 0.9f), new(1.9f, 0.28f, 0.86f, 0.88f), new(2.3f, 0.32f, 0.68f, 0.82f),
        ];
        // Front to back, with the two 1.44 m entries second and third as BodyWithCabin needs. The
        // lower edges lie a little under the body's top, so the glass sinks into the paint rather
        // than hovering above it.
        Station[] cabin =
        [
            new(1.02f, 0.94f, 0.98f, 0.85f, 0.95f), new(0.2f, 0.96f, 1.44f, 0.87f, 0.82f),
            new(-0.75f, 0.97f, 1.44f, 0.87f, 0.82f), new(-1.45f, 0.98f, 1.02f, 0.87f, 0.95f),
        ];
        BodyWithCabin(model, paint, body, cabin, 0.45f, 0.04f);
        Pillars(model, paint, new Vector3(0.82f, 0.98f, 1.0f), new Vector3(0.71f, 1.44f, 0.2f));
        // An upright pillar, with the same z at both ends, dividing the side glass between the
        // sloping front and rear pairs.
        Pillars(model, paint, new Vector3(0.87f, 0.98f, -0.3f), new Vector3(0.72f, 1.44f, -0.3f));
        Pillars(model, paint, new Vector3(0.72f, 1.44f, -0.75f), new Vector3(0.84f, 1.0f, -1.42f), 0.06f);

        model.Add(Trim, Shapes.Block(0, 0.28f, 2.28f, 1.72f, 0.18f, 0.14f), Shapes.Block(0, 0.3f, -2.3f, 1.72f, 0.2f, 0.14f));
        model.Add(Trim, Shapes.Box(0, 0.55f, 2.29f, 0.74f, 0.14f, 0.06f));
        LampPair(model, HeadLight, 0.6f, 0.62f, 2.22f, 0.34f, 0.1f, 0.16f);
        LampPair(model, TailLight, 0.62f, 0.86f, -2.27f, 0.36f, 0.13f, 0.14f);
        // Its underside is at 0.56, above the rear bumper's top of 0.5, and it stands just behind
        // the body's end at z = -2.32.
        model.Add(Plate, Shapes.Box(0, 0.62f, -2.33f, 0.5f, 0.12f, 0.01f));
        Axle(model, 1.38f, 0.9f, 0.33f, 0.22f);
        Axle(model, -1.38f, 0.9f, 0.33f, 0.22f);
        return model;
    }
}
