using System.Numerics;

namespace Duskride.Desktop;

/// <summary>
/// How a camera's solid background colour is shown, so that a game that changes it on every beat cannot make the
/// screen flash (WCAG 2.3.1: a general flash is a pair of opposite swings of a tenth of white's luminance, no more than
/// three a second; a red flash a change to or from a saturated red). The screen crossfades to each new colour, its
/// luminance moves no faster than <see cref="Slew"/> (so at most 2.5 flashes a second), and its red is kept short of
/// saturated. With reduced animation the crossfade is slower and every colour is brought into a narrow band of
/// luminance round the camera's first one: no flash at all. The game's colour is left as it is; only the pixels change.
/// </summary>
public sealed class CalmColour
{
    /// <summary>Width of the luminance band with reduced animation: well below the 0.1 swing a flash needs.</summary>
    public const float ReducedBand = 0.04f;

    /// <summary>The brightest a background gets: a full-screen white is never shown.</summary>
    public const float Brightest = 0.7f;

    /// <summary>Crossfade times in seconds.</summary>
    public const float Fade = 0.12f, ReducedFade = 0.4f;

    /// <summary>Relative luminance per second at most: a 0.1 swing takes at least 0.2 s.</summary>
    public const float Slew = 0.5f;

    private static readonly Vector3 LumaWeights = new(0.2126f, 0.7152f, 0.0722f);

    private readonly float _centre;
    private Vector3 _from;
    private Vector3 _to;
    private Vector3 _target;
    private float _faded = 1f;
    private bool _reduced;

    /// <param name="initial">the camera's colour when first drawn (sRGB); it sets where the reduced band lies</param>
    public CalmColour(Vector3 initial)
    {
        _centre = Math.Clamp(Luminance(ToLinear(initial)), ReducedBand / 2, Brightest - ReducedBand / 2);
        _target = initial;
        Shown = _from = _to = Calm(initial, reduced: false);
    }

    /// <summary>The colour shown now (sRGB, 0..1).</summary>
    public Vector3 Shown { get; private set; }

    /// <summary>Moves the shown colour on by <paramref name="seconds"/> towards <paramref name="target"/> (sRGB, 0..1).</summary>
    public Vector3 Step(Vector3 target, float seconds, bool reduced)
    {
        if (target != _target || reduced != _reduced)
        {
            _target = target;
            _reduced = reduced;
            _from = Shown;
            _to = Calm(target, reduced);
            _faded = 0f;
        }
        var dt = MathF.Max(0f, seconds);
        _faded = MathF.Min(1f, _faded + dt / (reduced ? ReducedFade : Fade));
        // In linear light, so the luminance moves evenly between the two colours.
        var next = Vector3.Lerp(ToLinear(_from), ToLinear(_to), _faded);
        var was = Luminance(ToLinear(Shown));
        var l = Luminance(next);
        var limited = Math.Clamp(l, was - Slew * dt, was + Slew * dt);
        if (limited != l)
        {
            next = WithLuminance(next, l, limited);
            // The fade waits for the luminance: it goes on from here next frame.
            _from = ToSrgb(next);
            _faded = 0f;
        }
        Shown = ToSrgb(next);
        return Shown;
    }

    /// <summary>The colour as it may be shown: no brighter than <see cref="Brightest"/>, in the band with reduced animation, short of a saturated red.</summary>
    public Vector3 Calm(Vector3 srgb, bool reduced)
    {
        var lin = ToLinear(Vector3.Clamp(srgb, Vector3.Zero, Vector3.One));
        var l = Luminance(lin);
        var want = reduced ? Math.Clamp(l, _centre - ReducedBand / 2, _centre + ReducedBand / 2) : MathF.Min(l, Brightest);
        lin = WithLuminance(lin, l, want);
        return ToSrgb(LessRed(lin, want));
    }

    private static Vector3 WithLuminance(Vector3 lin, float l, float want)
    {
        if (l < 1e-5f)
            return new Vector3(want);
        var scaled = lin * (want / l);
        var top = MathF.Max(scaled.X, MathF.Max(scaled.Y, scaled.Z));
        if (top <= 1f)
            return scaled;
        // Too bright a channel to scale up: keep the hue as far as it goes and make up the rest in grey.
        scaled /= top;
        var grey = (want - Luminance(scaled)) / (1f - Luminance(scaled) + 1e-6f);
        return Vector3.Lerp(scaled, Vector3.One, Math.Clamp(grey, 0f, 1f));
    }

    /// <summary>Mixes towards the grey of the same luminance until red is less than 0.8 of the channels' sum.</summary>
    private static Vector3 LessRed(Vector3 lin, float l)
    {
        var grey = new Vector3(l);
        for (var k = 0f; k <= 1f; k += 0.125f)
        {
            var c = ToSrgb(Vector3.Lerp(lin, grey, k));
            if (c.X < 0.8f * (c.X + c.Y + c.Z) - 1e-4f || c.X + c.Y + c.Z < 1e-4f)
                return Vector3.Lerp(lin, grey, k);
        }
        return grey;
    }

    public static float Luminance(Vector3 linear) => Vector3.Dot(linear, LumaWeights);

    /// <summary>The relative luminance of an sRGB colour (0 black, 1 white).</summary>
    public static float LuminanceOfSrgb(Vector3 srgb) => Luminance(ToLinear(srgb));

    private static Vector3 ToLinear(Vector3 c) => new(Linear(c.X), Linear(c.Y), Linear(c.Z));

    private static Vector3 ToSrgb(Vector3 c) => new(Srgb(c.X), Srgb(c.Y), Srgb(c.Z));

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float Srgb(float v) => v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(Math.Clamp(v, 0f, 1f), 1f / 2.4f) - 0.055f;
}
