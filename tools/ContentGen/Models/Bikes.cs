/*
 * Builds two motorcycles with riders out of simple solids, each added to a Model with its
 * material. Sport and Naked each choose a livery, add their own bodywork and call shared helpers
 * for wheels, fork, engine, exhaust and rider. Everything is placed in one space: x across the
 * bike with 0 on the centreline, y up from the ground, z towards the front. Wheels, fork and
 * swingarm ends follow the axle constants, but bodywork, engine and rider poses are plain
 * coordinates fitted by hand, so moving an axle means adjusting those too.
 */
using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>The player's sport bike and the rival's naked bike, each with its rider.</summary>
public static class Bikes
{
    /// <summary>
    /// The outer radius of the tyre and also the height of both axles, which puts the bottom of
    /// each wheel at y = 0.
    /// </summary>
    private const float WheelRadius = 0.31f;
    /// <summary>
    /// Must stay positive, and RearAxleZ negative: AddWheels tells front from rear by the sign of
    /// z.
    /// </summary>
    private const float FrontAxleZ = 0.72f;
    private const float RearAxleZ = -0.70f;

    private static readonly Material Tyre = Material.Rgb("tyre", 28, 28, 30, 8);
    private static readonly Material Metal = Material.Rgb("metal", 190, 192, 198, 80);
    private static readonly Material Engine = Material.Rgb("engine", 62, 64, 70, 40);
    private static readonly Material Black = Material.Rgb("black", 18, 18, 20, 30);
    private static readonly Material Visor = Material.Rgb("visor", 20, 26, 38, 120);
    private static readonly Material Screen = Material.Rgb("window", 120, 150, 175, 120);
    private static readonly Material HeadLight = Material.Rgb("light_head", 255, 246, 220);
    private static readonly Material TailLight = Material.Rgb("light_tail", 230, 20, 30);

    public static Model Sport()
    {
        // The last material repeats the name and colour of the fifth. Change both together, or one
        // name will stand for two colours.
        var livery = new Livery(
            Material.Rgb("paint", 205, 22, 38, 60),
            Material.Rgb("paint_accent", 240, 240, 236, 60),
            Material.Rgb("frame", 150, 152, 160, 60),
            Material.Rgb("suit", 30, 34, 44),
            Material.Rgb("suit_accent", 210, 30, 40),
            Material.Rgb("helmet", 240, 240, 236, 90),
            Material.Rgb("suit_accent", 210, 30, 40));
        var model = new Model("bike", "the player's red and white sport bike with its tucked-in rider");

        AddWheels(model, livery.Paint);
        AddFork(model, 0.09f, Material.Rgb("fork", 200, 160, 60, 70));

        // Nose fairing, belly pan, tank and tail: lofts of ellipses along the bike.
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Ellipse(0.22f, 0.74f, 0.2f, 0.27f, 12),
            Shapes.Ellipse(0.48f, 0.81f, 0.175f, 0.19f, 12),
            Shapes.Ellipse(0.70f, 0.83f, 0.12f, 0.11f, 12),
            Shapes.Ellipse(0.86f, 0.80f, 0.05f, 0.045f, 12),
        ], smooth: true, capStart: false));
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Ellipse(-0.12f, 0.42f, 0.13f, 0.1f, 10),
            Shapes.Ellipse(0.08f, 0.40f, 0.19f, 0.15f, 10),
            Shapes.Ellipse(0.3f, 0.48f, 0.2f, 0.2f, 10),
            Shapes.Ellipse(0.42f, 0.58f, 0.15f, 0.15f, 10),
        ], smooth: true));
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Ellipse(-0.20f, 0.90f, 0.12f, 0.07f, 12),
            Shapes.Ellipse(-0.02f, 0.96f, 0.17f, 0.11f, 12),
            Shapes.Ellipse(0.22f, 0.97f, 0.17f, 0.12f, 12),
            Shapes.Ellipse(0.36f, 0.92f, 0.12f, 0.09f, 12),
        ], smooth: true));
        // These rings step backwards, from z -0.25 to -0.88, and shrink from a half-width of 0.15
        // to 0.05.
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Ellipse(-0.25f, 0.84f, 0.15f, 0.09f, 10),
            Shapes.Ellipse(-0.55f, 0.90f, 0.13f, 0.08f, 10),
            Shapes.Ellipse(-0.80f, 0.97f, 0.07f, 0.05f, 10),
            Shapes.Ellipse(-0.88f, 0.99f, 0.05f, 0.035f, 10),
        ], smooth: true));
        // The pivot equals the centre of the box, so the part tilts in place. The other AboutX
        // calls repeat their part's centre in the same way; when a part moves, both sets of
        // numbers must change.
        model.Add(livery.Accent, Shapes.Box(0, 0.93f, -0.62f, 0.2f, 0.02f, 0.25f).Transformed(AboutX(-12, new Vector3(0, 0.93f, -0.62f))));
        // The seat runs from z -0.58 to -0.20 and so covers the 0.05 gap between the front ring of
        // the tail and the rear ring of the tank.
        model.Add(Black, Shapes.Loft(
        [
            Shapes.Ellipse(-0.58f, 0.93f, 0.12f, 0.035f, 10),
            Shapes.Ellipse(-0.40f, 0.92f, 0.14f, 0.04f, 10),
            Shapes.Ellipse(-0.20f, 0.94f, 0.13f, 0.04f, 10),
        ], smooth: true));

        // Screen, lights and mirrors.
        model.Add(Screen, Shapes.Box(0, 1.0f, 0.56f, 0.25f, 0.012f, 0.3f).Transformed(AboutX(-40, new Vector3(0, 1.0f, 0.56f))));
        // At z 0.32 the fairing is about 0.19 wide on each side, and a panel reaches 0.186 + 0.014
        // = 0.2, so it stands about 0.01 proud instead of sinking into the paint.
        foreach (var side in new[] { -1f, 1f })
        {
            // Race-number panels on the fairing flanks.
            model.Add(livery.Accent, Shapes.Ellipsoid(new Vector3(side * 0.186f, 0.76f, 0.32f), new Vector3(0.014f, 0.08f, 0.11f), 10, 5));
        }

        foreach (var x in new[] { -0.055f, 0.055f })
        {
            model.Add(HeadLight, Shapes.Ellipsoid(new Vector3(x, 0.815f, 0.8f), new Vector3(0.05f, 0.026f, 0.06f), 8, 4).Transformed(AboutX(8, new Vector3(x, 0.815f, 0.8f))));
        }

        // Spans z -0.895 to -0.875, so it shows 0.015 beyond the last ring of the tail at -0.88.
        model.Add(TailLight, Shapes.Box(0, 0.99f, -0.885f, 0.09f, 0.04f, 0.02f));
        foreach (var side in new[] { -1f, 1f })
        {
            model.Add(Black, Shapes.Rod(new Vector3(side * 0.19f, 0.95f, 0.55f), new Vector3(side * 0.27f, 1.0f, 0.52f), 0.012f, 5));
            // The mirror head covers 0.25 to 0.33 across, which hides the end of its stalk at
            // 0.27.
            model.Add(Black, Shapes.Box(side * 0.29f, 1.01f, 0.52f, 0.08f, 0.045f, 0.03f));
        }

        AddEngineAndSwingarm(model, livery.Frame);
        AddExhaust(model, under: false);
        AddClipOns(model);
        // The pose gives the +x side only; AddRider mirrors it. The hand lies on the grip that
        // AddClipOns draws between x 0.24 and 0.34, so the two must move together. The shoulder is
        // 0.26 above the hip but 0.40 ahead of it, which makes the crouch.
        AddRider(model, livery, new RiderPose(
            Hip: new Vector3(0.12f, 1.0f, -0.34f),
            Shoulder: new Vector3(0.18f, 1.26f, 0.06f),
            Head: new Vector3(0, 1.33f, 0.22f),
            Elbow: new Vector3(0.25f, 1.07f, 0.21f),
            Hand: new Vector3(0.29f, 0.92f, 0.42f),
            Knee: new Vector3(0.2f, 0.86f, 0.06f),
            Foot: new Vector3(0.17f, 0.48f, -0.27f)));
        return model;
    }

    public static Model Naked()
    {
        // Here the last material repeats the second, paint_accent, and the two must be kept alike.
        var livery = new Livery(
            Material.Rgb("paint", 120, 200, 30, 60),
            Material.Rgb("paint_accent", 24, 26, 30, 60),
            Material.Rgb("frame", 210, 120, 30, 60),
            Material.Rgb("suit", 16, 16, 18),
            Material.Rgb("suit_accent", 120, 200, 30),
            Material.Rgb("helmet", 120, 200, 30, 90),
            Material.Rgb("paint_accent", 24, 26, 30, 60));
        var model = new Model("rival", "the rival's green naked bike with a black-suited rider sitting upright");

        AddWheels(model, livery.Paint);
        AddFork(model, 0.1f, Metal);

        // An angular tank, a short seat, a kicked-up tail and a round headlight: no fairing.
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Section(-0.22f, 0.82f, 0.94f, 0.12f, 0.8f, 0.4f, 1),
            Shapes.Section(0.0f, 0.80f, 1.04f, 0.19f, 0.7f, 0.4f, 1),
            Shapes.Section(0.28f, 0.84f, 1.06f, 0.2f, 0.7f, 0.4f, 1),
            Shapes.Section(0.40f, 0.88f, 1.0f, 0.13f, 0.7f, 0.4f, 1),
        ], smooth: false));
        // Slightly wider than the tank, 0.205 against 0.2, so that the overlapping sides do not
        // lie in the same plane.
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Section(0.26f, 0.78f, 1.0f, 0.205f, 0.7f, 0.4f, 1),
            Shapes.Section(0.12f, 0.62f, 0.9f, 0.205f, 0.7f, 0.4f, 1),
        ], smooth: false));
        model.Add(livery.Accent, Shapes.Loft(
        [
            Shapes.Section(-0.26f, 0.84f, 0.92f, 0.13f, 1, 0.5f, 2),
            Shapes.Section(-0.50f, 0.88f, 0.96f, 0.12f, 1, 0.5f, 2),
        ], smooth: true));
        // Starts at z -0.48, just inside the seat that ends at -0.50, so no gap opens between
        // them.
        model.Add(livery.Paint, Shapes.Loft(
        [
            Shapes.Section(-0.48f, 0.86f, 0.98f, 0.12f, 0.8f, 0.3f, 1),
            Shapes.Section(-0.78f, 1.0f, 1.08f, 0.07f, 0.8f, 0.3f, 1),
            Shapes.Section(-0.86f, 1.04f, 1.1f, 0.04f, 0.8f, 0.3f, 1),
        ], smooth: false));
        model.Add(TailLight, Shapes.Box(0, 1.06f, -0.87f, 0.07f, 0.035f, 0.02f));

        var lampCentre = new Vector3(0, 0.98f, 0.62f);
        model.Add(livery.Accent, Shapes.Rod(lampCentre - new Vector3(0, 0, 0.07f), lampCentre + new Vector3(0, 0, 0.03f), 0.1f, 0.095f, 14));
        // The lens starts where the shell ends and sticks out 0.01. Its radius of 0.085 against
        // the shell's 0.095 leaves a dark ring around it.
        model.Add(HeadLight, Shapes.Rod(lampCentre + new Vector3(0, 0, 0.03f), lampCentre + new Vector3(0, 0, 0.04f), 0.085f, 0.08f, 14));
        model.Add(livery.Paint, Shapes.Box(0, 1.1f, 0.6f, 0.18f, 0.1f, 0.012f).Transformed(AboutX(-25, new Vector3(0, 1.1f, 0.6f))));

        // The trellis frame shows on a naked bike: tubes from the steering head to the swingarm pivot.
        var head = new Vector3(0, 1.0f, 0.47f);
        // On each side, top, lower and pivot form a triangle, two tubes join it to the steering
        // head and a sixth runs back under the seat. The pivot lies close to the cross tube that
        // AddEngineAndSwingarm draws at y 0.44, z -0.12, so the frame appears to carry the
        // swingarm.
        foreach (var side in new[] { -1f, 1f })
        {
            var top = new Vector3(side * 0.14f, 0.88f, 0.2f);
            var pivot = new Vector3(side * 0.15f, 0.45f, -0.14f);
            var lower = new Vector3(side * 0.16f, 0.55f, 0.22f);
            model.Add(livery.Frame, Shapes.Rod(head with { X = side * 0.05f }, top, 0.018f, 6));
            model.Add(livery.Frame, Shapes.Rod(top, pivot, 0.018f, 6));
            model.Add(livery.Frame, Shapes.Rod(head with { X = side * 0.05f }, lower, 0.018f, 6));
            model.Add(livery.Frame, Shapes.Rod(lower, pivot, 0.018f, 6));
            model.Add(livery.Frame, Shapes.Rod(top, lower, 0.016f, 6));
            model.Add(livery.Frame, Shapes.Rod(top, new Vector3(side * 0.1f, 0.9f, -0.6f), 0.015f, 6));
        }

        AddEngineAndSwingarm(model, livery.Frame);
        AddExhaust(model, under: true);

        // A wide tubular bar instead of clip-ons.
        model.Add(Black, Shapes.Rod(new Vector3(0, 1.1f, 0.42f), new Vector3(0, 1.0f, 0.47f), 0.03f, 8));
        model.Add(Metal, Shapes.Capsule(new Vector3(-0.34f, 1.13f, 0.36f), new Vector3(0.34f, 1.13f, 0.36f), 0.014f, 6));
        // The grips are thicker than the bar, 0.02 against 0.014, and run past its ends, so they
        // wrap it completely there.
        foreach (var side in new[] { -1f, 1f })
        {
            model.Add(Black, Shapes.Rod(new Vector3(side * 0.26f, 1.13f, 0.36f), new Vector3(side * 0.37f, 1.13f, 0.36f), 0.02f, 6));
        }

        // The shoulder is 0.42 above the hip and only 0.26 ahead of it, so this rider sits far
        // more upright than the one in Sport. The hand rests on the bar at y 1.13, z 0.36.
        AddRider(model, livery, new RiderPose(
            Hip: new Vector3(0.12f, 1.03f, -0.42f),
            Shoulder: new Vector3(0.19f, 1.45f, -0.16f),
            Head: new Vector3(0, 1.62f, -0.07f),
            Elbow: new Vector3(0.3f, 1.25f, 0.07f),
            Hand: new Vector3(0.33f, 1.14f, 0.36f),
            Knee: new Vector3(0.21f, 0.95f, 0.02f),
            Foot: new Vector3(0.17f, 0.5f, -0.25f)));
        return model;
    }

    /// <summary>
    /// Adds both wheels and the front mudguard; hubPaint colours the spokes and the mudguard.
    /// </summary>
    private static void AddWheels(Model model, Material hubPaint)
    {
        foreach (var z in new[] { FrontAxleZ, RearAxleZ })
        {
            var centre = new Vector3(0, WheelRadius, z);
            // Round shapes are built about the y axis, so a quarter turn lays that axis along the
            // axle before the move to the wheel centre. With these matrices the left factor acts
            // first, so the order matters.
            var onSide = Shapes.RotateZ(90) * Matrix4x4.CreateTranslation(centre);
            // The radius of the tyre's tube, fatter at the rear. It is taken off the ring radius
            // below, so both tyres still reach exactly WheelRadius.
            var width = z > 0 ? 0.062f : 0.078f;
            // The 1.2 stretch comes before the turn, while y is still the axle direction. It
            // widens the tyre, to about 0.074 each side in front, without making it taller.
            model.Add(Tyre, Shapes.Torus(WheelRadius - width, width, 18, 7).Transformed(Matrix4x4.CreateScale(1, 1.2f, 1) * onSide));
            model.Add(Black, Shapes.Torus(WheelRadius - width - 0.005f, 0.018f, 18, 4).Transformed(onSide));
            // Shifting by half the 0.16 length centres the hub on the wheel.
            model.Add(Metal, Shapes.Cylinder(0.055f, 0.055f, 0.16f, 10).Translated(0, -0.08f, 0).Transformed(onSide));

            // Five split spokes from the hub to the rim.
            var rim = WheelRadius - width - 0.01f;
            for (var k = 0; k < 5; k++)
            {
                // Five steps of 72 degrees fill the circle; the 36 at the rear is half a step, so
                // its spokes point between those of the front wheel.
                var angle = (k * 72f) + (z > 0 ? 0 : 36);
                // Covers 0.05 to rim from the axle. The inner end starts inside the hub of radius
                // 0.055 and the outer end lies within the tyre, so neither end shows a gap.
                var spoke = Shapes.Box(new Vector3(0, (rim + 0.05f) / 2, 0), new Vector3(0.03f, rim - 0.05f, 0.022f));
                model.Add(hubPaint, spoke.Transformed(Shapes.RotateX(angle) * Matrix4x4.CreateTranslation(centre)));
            }

            // The front wheel gets a disc on each side, the rear a single smaller one.
            if (z > 0)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    model.Add(Metal, Shapes.Cylinder(0.15f, 0.15f, 0.008f, 16).Translated(0, side * 0.05f, 0).Transformed(onSide));
                }
            }
            else
            {
                model.Add(Metal, Shapes.Cylinder(0.1f, 0.1f, 0.008f, 12).Translated(0, -0.07f, 0).Transformed(onSide));
            }
        }

        // Front mudguard hugging the tyre.
        var arc = new List<Vector3[]>();
        // Six rings, from 30 to 140 degrees, measured from straight ahead upwards, so the guard
        // begins in front of the tyre, passes over the top and ends behind it.
        for (var k = 0; k <= 5; k++)
        {
            var a = (30f + (k * 22f)) * MathF.PI / 180;
            // The arc runs 0.03 outside the tyre. Since the section is 0.012 thick to each side,
            // 0.018 of air remains.
            var centre = new Vector3(0, WheelRadius + (MathF.Sin(a) * (WheelRadius + 0.03f)), FrontAxleZ + (MathF.Cos(a) * (WheelRadius + 0.03f)));
            // Turns each flat section to follow the arc: its y is laid along the line from the
            // axle outwards, while its x stays across the bike.
            arc.Add(Shapes.Section(0, -0.012f, 0.012f, 0.065f, 1, 0.3f, 1).Select(p => centre + (p.Y * Vector3.Normalize(centre - new Vector3(0, WheelRadius, FrontAxleZ))) + new Vector3(p.X, 0, 0)).ToArray());
        }

        model.Add(hubPaint, Shapes.Loft(arc, smooth: false));
    }

    /// <summary>Two fork legs raked back from the front axle, and the steering head.</summary>
    private static void AddFork(Model model, float spread, Material legs)
    {
        var rake = 24f * MathF.PI / 180;
        // A unit vector, so the factors below are true lengths along the fork. At 24 degrees, 0.7
        // along it lies about 0.64 up and 0.28 back from the axle.
        var up = new Vector3(0, MathF.Cos(rake), -MathF.Sin(rake));
        var axle = new Vector3(0, WheelRadius, FrontAxleZ);
        foreach (var side in new[] { -1f, 1f })
        {
            var bottom = axle + new Vector3(side * spread, 0, 0);
            model.Add(legs, Shapes.Rod(bottom, bottom + (up * 0.42f), 0.03f, 8));
            // Starts at 0.40 while the thicker lower leg ends at 0.42; the overlap hides the
            // joint.
            model.Add(Metal, Shapes.Rod(bottom + (up * 0.4f), bottom + (up * 0.72f), 0.024f, 8));
        }

        var top = axle + (up * 0.7f);
        // The 0.07 beyond the leg spacing lets the clamp enclose both tubes: with a spread of 0.09
        // it reaches 0.125 each side, and the tubes reach 0.114.
        model.Add(Black, Shapes.Box(top, new Vector3((spread * 2) + 0.07f, 0.035f, 0.08f)));
        model.Add(Black, Shapes.Box(top - (up * 0.2f), new Vector3((spread * 2) + 0.07f, 0.03f, 0.07f)));
    }

    /// <summary>
    /// The inner ends at x 0.1 sit beside the fork legs, which Sport spreads to 0.09, near the
    /// upper clamp. A change of spread or rake there needs new numbers here.
    /// </summary>
    private static void AddClipOns(Model model)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            model.Add(Black, Shapes.Rod(new Vector3(side * 0.1f, 0.93f, 0.45f), new Vector3(side * 0.3f, 0.91f, 0.41f), 0.014f, 6));
            model.Add(Black, Shapes.Rod(new Vector3(side * 0.24f, 0.91f, 0.42f), new Vector3(side * 0.34f, 0.905f, 0.4f), 0.02f, 6));
        }
    }

    /// <summary>The engine block, its side covers and the swingarm to the rear axle.</summary>
    private static void AddEngineAndSwingarm(Model model, Material frame)
    {
        model.Add(Engine, Shapes.Box(0, 0.5f, 0.08f, 0.3f, 0.34f, 0.44f));
        model.Add(Engine, Shapes.Box(0, 0.74f, 0.2f, 0.26f, 0.2f, 0.22f).Transformed(AboutX(-18, new Vector3(0, 0.74f, 0.2f))));
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign of the turn points each cover outwards. It starts at x 0.15, flush with the
            // side of the 0.3 wide engine block, and ends at 0.19.
            var cover = Shapes.Cylinder(0.11f, 0.1f, 0.04f, 12).Transformed(Shapes.RotateZ(-90 * side) * Matrix4x4.CreateTranslation(side * 0.15f, 0.42f, -0.02f));
            model.Add(Metal, cover);
            // The rear end uses the axle constants and so follows the wheel, while the front end
            // is fixed at the cross tube below.
            model.Add(frame, Shapes.Rod(new Vector3(side * 0.11f, 0.44f, -0.12f), new Vector3(side * 0.1f, WheelRadius, RearAxleZ), 0.035f, 0.025f, 6));
        }

        model.Add(frame, Shapes.Rod(new Vector3(-0.12f, 0.44f, -0.12f), new Vector3(0.12f, 0.44f, -0.12f), 0.035f, 8));
        model.Add(Black, Shapes.Rod(new Vector3(0, 0.5f, -0.25f), new Vector3(0, 0.85f, -0.2f), 0.035f, 8));
        // An open sleeve, 0.01 wider than the black rod that runs through it and out at both ends.
        model.Add(Metal, Shapes.Rod(new Vector3(0, 0.55f, -0.24f), new Vector3(0, 0.8f, -0.21f), 0.045f, 8, caps: false));
    }

    /// <summary>Header pipes into a muffler on the right, raised beside the tail or tucked low.</summary>
    private static void AddExhaust(Model model, bool under)
    {
        var start = new Vector3(0.05f, 0.45f, 0.3f);
        var bend = new Vector3(0.1f, 0.24f, 0.12f);
        var join = new Vector3(0.14f, 0.26f, -0.18f);
        // Both pipes use the same bend point, where their rounded ends close the corner.
        model.Add(Metal, Shapes.Capsule(start, bend, 0.025f, 6), Shapes.Capsule(bend, join, 0.03f, 6));
        var mufflerEnd = under ? new Vector3(0.2f, 0.4f, -0.62f) : new Vector3(0.19f, 0.62f, -0.78f);
        // The low muffler starts right at the join. The raised one starts further back and higher,
        // so it needs the extra link pipe added below.
        var mufflerStart = under ? join : new Vector3(0.17f, 0.4f, -0.36f);
        if (!under)
        {
            model.Add(Metal, Shapes.Capsule(join, mufflerStart, 0.032f, 6));
        }

        // Normalised so that the dark tip is 0.02 long whatever the length of the muffler. The tip
        // is narrower than the muffler's end, 0.045 against 0.065, which leaves a metal rim.
        var direction = Vector3.Normalize(mufflerEnd - mufflerStart);
        model.Add(Metal, Shapes.Rod(mufflerStart, mufflerEnd, 0.055f, 0.065f, 12));
        model.Add(Black, Shapes.Rod(mufflerEnd, mufflerEnd + (direction * 0.02f), 0.045f, 0.045f, 10));
    }

    /// <summary>
    /// Builds the body along a line from hips to shoulders, then adds arms and legs twice by
    /// mirroring the pose. All lean comes from the pose points, so one method serves both riders.
    /// </summary>
    private static void AddRider(Model model, Livery livery, RiderPose pose)
    {
        var boots = Black;
        var gloves = Black;
        var midHip = pose.Hip with { X = 0 };
        var midShoulder = pose.Shoulder with { X = 0 };
        var spine = midShoulder - midHip;

        model.Add(livery.Suit, Shapes.Ellipsoid(midHip + (spine * 0.08f), new Vector3(0.17f, 0.13f, 0.16f), spine));
        // The last radius lies along the spine. In Sport the spine is about 0.48 long, which gives
        // 0.29, so the torso reaches past both hip and shoulder and leaves no gap at the limbs.
        model.Add(livery.Suit, Shapes.Ellipsoid(midHip + (spine * 0.55f), new Vector3(0.19f, 0.14f, (spine.Length() * 0.5f) + 0.05f), spine, 12, 8));
        // Narrower than the torso but lifted by 0.025, so only a strip breaks through the suit
        // along the upper back.
        model.Add(livery.SuitAccent, Shapes.Ellipsoid(midHip + (spine * 0.62f) + new Vector3(0, 0.025f, 0), new Vector3(0.12f, 0.13f, (spine.Length() * 0.35f) + 0.04f), spine, 10, 6));
        model.Add(livery.Suit, Shapes.Capsule(midShoulder, pose.Head - new Vector3(0, 0.06f, 0.03f), 0.06f, 8));

        model.Add(livery.Helmet, Shapes.Ellipsoid(pose.Head, new Vector3(0.135f, 0.14f, 0.16f), 14, 10));
        // Reaches 0.06 + 0.09 = 0.15 above the head centre, against 0.14 for the helmet, so a thin
        // band stays visible on top. The visor does the same at the front, with 0.17 against 0.16.
        model.Add(livery.HelmetStripe, Shapes.Ellipsoid(pose.Head + new Vector3(0, 0.06f, -0.02f), new Vector3(0.03f, 0.09f, 0.15f), 8, 4));
        model.Add(Visor, Shapes.Ellipsoid(pose.Head + new Vector3(0, 0.01f, 0.095f), new Vector3(0.11f, 0.05f, 0.075f), 12, 6));

        foreach (var side in new[] { 1f, -1f })
        {
            // Flips x for the second side and leaves the first as it is. It works for directions
            // as well as points, which is why the glove can take the mirrored line of the forearm.
            Vector3 M(Vector3 p) => p with { X = p.X * side };
            model.Add(livery.Suit, Shapes.Capsule(M(pose.Shoulder), M(pose.Elbow), 0.055f, 8));
            model.Add(livery.SuitAccent, Shapes.Capsule(M(pose.Elbow), M(pose.Hand), 0.047f, 8));
            model.Add(gloves, Shapes.Ellipsoid(M(pose.Hand), new Vector3(0.045f, 0.04f, 0.055f), M(pose.Hand - pose.Elbow), 8, 4));
            model.Add(livery.Suit, Shapes.Capsule(M(pose.Hip), M(pose.Knee), 0.075f, 8));
            // Ends 0.06 above the foot point, just over the top of the boot, and the rounded end
            // closes that gap.
            model.Add(livery.Suit, Shapes.Capsule(M(pose.Knee), M(pose.Foot + new Vector3(0, 0.06f, 0)), 0.058f, 8));
            // The outward shift is added after mirroring, so it needs its own factor of side;
            // otherwise both knee pads would move the same way.
            model.Add(livery.SuitAccent, Shapes.Ellipsoid(M(pose.Knee) + new Vector3(side * 0.03f, 0, 0.02f), new Vector3(0.04f, 0.05f, 0.05f), 6, 4));
            model.Add(boots, Shapes.Box(M(pose.Foot) + new Vector3(0, 0, 0.06f), new Vector3(0.09f, 0.1f, 0.24f)));
            // The peg lies 0.05 below the foot point, level with the underside of the 0.1 high
            // boot, and reaches inwards towards the bike.
            model.Add(Metal, Shapes.Rod(M(pose.Foot) + new Vector3(side * -0.06f, -0.05f, 0), M(pose.Foot) + new Vector3(side * 0.02f, -0.05f, 0), 0.012f, 5));
        }
    }

    /// <summary>A rotation about an axis parallel to x through <paramref name="pivot"/>.</summary>
    private static Matrix4x4 AboutX(float degrees, Vector3 pivot) =>
        Matrix4x4.CreateTranslation(-pivot) * Shapes.RotateX(degrees) * Matrix4x4.CreateTranslation(pivot);
}
