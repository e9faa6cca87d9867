/*
 * Draws buttons, text fields, bars, sliders and toggles from plain values: a rectangle, colours,
 * state flags and a scale. It keeps no state about any control, so the caller passes hover, press,
 * focus and caret state on each call. Shapes go to the draw list owned by the TextDrawer, the same
 * one the text drawer exposes, and later calls are meant to lie over earlier ones, so bodies come
 * before outlines, knobs and labels. Slider builds its track with Bar, and TextField formats its
 * character counter with Count.
 */
using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The drawing of each kind of control, shared by the scene's widgets and the immediate-mode commands.</summary>
public sealed class ControlPainter
{
    private readonly TextDrawer _text;
    /// <summary>
    /// Scratch space for the text field's counter, reused so that drawing it allocates no string.
    /// Each Count call overwrites it, so its text must be used before the next call. Sixteen
    /// characters hold seven digits on both sides of the slash.
    /// </summary>
    private readonly char[] _counter = new char[16];

    public ControlPainter(TextDrawer text) => _text = text;

    public TextDrawer Text => _text;

    private UiDrawList Draws => _text.Draws;

    public void Button(UiRect r, ReadOnlySpan<char> label, float em, Rgba body, Rgba labelColour, float radius, bool hovered, bool pressed, bool enabled, bool focused, float scale)
    {
        // A disabled button does not sink even if the caller reports it as pressed.
        var drawn = Skin.Sunk(r, pressed && enabled, scale);
        Skin.Shadow(Draws, drawn, radius, scale, pressed ? 0.4f : body.a);
        var colour = Skin.Body(body, hovered, pressed, enabled);
        Skin.Rounded(Draws, drawn, radius, colour);
        // A light rim on the upper half gives the body some depth.
        Skin.Outline(Draws, drawn, radius, MathF.Max(1f, scale), new Rgba(1, 1, 1, (hovered && enabled ? 0.22f : 0.1f) * colour.a));
        if (focused)
            Skin.FocusRing(Draws, drawn, radius, scale);
        // A disabled label keeps its colour at 45% of its alpha, so 0.8 becomes 0.36.
        var lc = enabled ? labelColour : labelColour with { a = labelColour.a * 0.45f };
        _text.Block(label, drawn, em, GlSpace.Color(lc), TextAlign.Center, bold: true, shadow: enabled);
    }

    /// <summary>
    /// Draws the body and border, then the counter, then the text clipped to what width is left.
    /// The counter has to come first because it narrows the space for the text.
    /// </summary>
    public void TextField(UiRect r, ReadOnlySpan<char> text, ReadOnlySpan<char> placeholder, float em, bool hovered, bool focused, bool enabled, bool caretOn, int limit, float scale)
    {
        var radius = 10f * scale;
        Skin.Rounded(Draws, r, radius, enabled ? UiPalette.FieldBody : Skin.Disabled(UiPalette.FieldBody));
        var border = focused ? UiPalette.Accent : hovered && enabled ? new Rgba(1, 1, 1, 0.35f) : UiPalette.FieldBorder;
        Skin.Outline(Draws, r, radius, (focused ? 2f : 1.2f) * scale, border);
        var pad = 12f * scale;
        var inner = new UiRect(r.x + pad, r.y, MathF.Max(0, r.width - 2 * pad), r.height);
        var counterWidth = 0f;
        if (focused && limit > 0)
        {
            var n = Count(text.Length, limit);
            var cem = em * 0.62f;
            // The width includes a gap of 8 scaled units between text and counter. The drawing
            // position adds that gap back, so the counter's last character ends at the right
            // padding.
            counterWidth = _text.Measure(_counter.AsSpan(0, n), cem) + 8 * scale;
            var cy = r.y + (r.height - SdfFont.LineHeight(cem)) / 2;
            _text.Line(_counter.AsSpan(0, n), r.xMax - pad - counterWidth + 8 * scale, cy, cem, new Color(255, 255, 255, 110));
            inner = inner with { width = MathF.Max(0, inner.width - counterWidth) };
        }
        var y = r.y + (r.height - SdfFont.LineHeight(em)) / 2;
        // The placeholder gives way as soon as the field has focus, even while it is empty. This
        // return comes before the scissor starts, so there is nothing to end.
        if (text.IsEmpty && !placeholder.IsEmpty && !focused)
        {
            _text.Line(placeholder, inner.x, y, em, new Color(255, 255, 255, enabled ? 105 : 60));
            return;
        }
        var width = _text.Measure(text, em);
        // Text that is too long slides left so that its end, where the caret stands, stays
        // visible. With an inner width of 200, scale 1 and text 250 wide, the shift is 52 and the
        // caret starts 199 from the inner edge.
        var shift = MathF.Max(0, width - inner.width + 2 * scale);
        // Clips the part that slid out on the left. Any new exit below this line must still reach
        // ScissorEnd, or the clip would stay on for later drawing.
        Draws.Scissor((int)inner.x, (int)r.y, (int)MathF.Ceiling(inner.width + 2 * scale), (int)r.height);
        _text.Line(text, inner.x - shift, y, em, new Color((byte)240, (byte)243, (byte)250, (byte)(enabled ? 255 : 120)));
        if (focused && caretOn)
        {
            var cx = inner.x - shift + width + scale;
            var ch = SdfFont.LineHeight(em) * 0.72f;
            Draws.Rect(new Rectangle(cx, r.y + (r.height - ch) / 2, MathF.Max(1.5f, 2f * scale), ch), GlSpace.Color(UiPalette.Accent));
        }
        Draws.ScissorEnd();
    }

    /// <summary>
    /// Writes "length/limit" into the shared buffer and returns the number of characters used: 12
    /// and 40 give "12/40" and 5.
    /// </summary>
    private int Count(int length, int limit)
    {
        length.TryFormat(_counter, out var a, default, System.Globalization.CultureInfo.InvariantCulture);
        _counter[a++] = '/';
        limit.TryFormat(_counter.AsSpan(a), out var b, default, System.Globalization.CultureInfo.InvariantCulture);
        return a + b;
    }

    public void Bar(UiRect r, float fraction, Rgba fill, Rgba track, float radius)
    {
        Skin.Rounded(Draws, r, radius, track);
        var f = Math.Clamp(fraction, 0f, 1f);
        if (f <= 0)
            return;
        // A small fraction still gets a fill as wide as the bar is high, so its rounded ends keep
        // their shape: 5% of a 200 by 20 bar is 10, drawn as 20.
        var w = MathF.Max(MathF.Min(r.height, r.width), r.width * f);
        Skin.Rounded(Draws, r with { width = MathF.Min(w, r.width) }, radius, fill);
    }

    public void Slider(UiRect r, float t, Rgba fill, Rgba track, bool hovered, bool pressed, bool enabled, bool focused, float scale)
    {
        var trackHeight = MathF.Min(r.height * 0.32f, 10f * scale);
        var knob = MathF.Min(r.height * 0.5f, 13f * scale) * (pressed ? 1.12f : hovered ? 1.06f : 1f);
        // The knob's centre travels between points one knob radius inside each end, so the knob
        // never sticks out sideways. With a width of 200 and a radius of 13 it moves from 13 to
        // 187, and t = 0.5 puts it at 100.
        var x0 = r.x + knob;
        var x1 = r.xMax - knob;
        // The track reaches half its height past both end points, which centres its rounded caps
        // on them.
        var bar = new UiRect(x0 - trackHeight / 2, r.y + (r.height - trackHeight) / 2, x1 - x0 + trackHeight, trackHeight);
        var fc = enabled ? fill : Skin.Disabled(fill);
        var tc = enabled ? track : Skin.Disabled(track);
        Bar(bar, t, fc, tc, trackHeight / 2);
        // Bar clamps only its own copy of the fraction, so t is clamped again here to keep the
        // knob on the track.
        var centre = new Vector2(x0 + (x1 - x0) * Math.Clamp(t, 0f, 1f), r.y + r.height / 2);
        Draws.Circle(centre + new Vector2(0, 2 * scale), knob + scale, new Color(0, 0, 0, 70));
        Draws.Circle(centre, knob, GlSpace.Color(enabled ? Rgba.White : new Rgba(0.7f, 0.7f, 0.72f, 0.6f)));
        Draws.Circle(centre, knob * 0.42f, GlSpace.Color(fc));
        if (pressed && enabled)
            Draws.Ring(centre, knob + 2 * scale, knob + 5 * scale, 0, 360, 36, GlSpace.Color(fill with { a = 0.45f }));
        if (focused)
            Draws.Ring(centre, knob + 3 * scale, knob + 5.2f * scale, 0, 360, 36, GlSpace.Color(UiPalette.Accent));
    }

    public void Toggle(UiRect r, ReadOnlySpan<char> label, float em, bool on, Rgba onColour, Rgba offColour, bool hovered, bool pressed, bool enabled, bool focused, float scale)
    {
        // The switch sits at the right edge of the rectangle and the label gets the rest.
        var h = MathF.Min(r.height, 34f * scale);
        var w = h * 1.8f;
        var sw = new UiRect(r.xMax - w, r.y + (r.height - h) / 2, w, h);
        var body = Skin.Body(on ? onColour : offColour, hovered, pressed, enabled);
        Skin.Rounded(Draws, sw, h / 2, body);
        Skin.Outline(Draws, sw, h / 2, MathF.Max(1f, scale), new Rgba(1, 1, 1, 0.12f));
        // The knob is 3 scaled units smaller in radius than the switch's rounded end and shares
        // its centre, which leaves an even margin: a height of 34 at scale 1 gives a radius of 14.
        var knob = h / 2 - 3 * scale;
        var kx = on ? sw.xMax - h / 2 : sw.x + h / 2;
        var centre = new Vector2(kx, sw.y + h / 2);
        Draws.Circle(centre + new Vector2(0, 1.5f * scale), knob, new Color(0, 0, 0, 60));
        Draws.Circle(centre, knob, GlSpace.Color(enabled ? Rgba.White : new Rgba(0.75f, 0.75f, 0.78f, 0.7f)));
        if (focused)
            Skin.FocusRing(Draws, sw, h / 2, scale);
        if (!label.IsEmpty)
        {
            // Leaves a gap of 12 scaled units before the switch; the width stops at zero when the
            // control is too narrow for a label.
            var lr = new UiRect(r.x, r.y, MathF.Max(0, r.width - w - 12 * scale), r.height);
            _text.Block(label, lr, em, GlSpace.Color(enabled ? Rgba.White : new Rgba(1, 1, 1, 0.45f)), TextAlign.Left, bold: false, shadow: true);
        }
    }
}
