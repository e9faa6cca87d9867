/*
 * Turns widgets and immediate-mode commands into entries of the painter's draw list; nothing is
 * painted until that list is played. DrawScene walks the engine's widgets and DrawCommands walks a
 * list of commands, both handing each item to the painter, to Skin or to a private helper. All of
 * them append to the same list, so the order of calls decides what lies on top. The distance-field
 * shader is expected to be on already, and DrawImage switches it off only around a textured image.
 */
using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;
using RtImage = Duskride.Runtime.Image;

namespace Duskride.Desktop;

/// <summary>
/// Draws the interface over the 3D picture: the scene's widgets in layout order, then the game's immediate-mode
/// commands, then the overlays' (ads, games services, host screens) on top of everything.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly TextureCache _textures;

    public UiRenderer(Engine engine, TextDrawer text)
    {
        _engine = engine;
        Painter = new ControlPainter(text);
        _textures = new TextureCache(engine.Content, engine.Log);
    }

    public ControlPainter Painter { get; }

    private UiDrawList Draws => Painter.Text.Draws;

    /// <summary>
    /// Each phase lasts 1 / 1.9, about 0.53 seconds: at 0.3 s the product is 0.57, which truncates
    /// to 0 and shows the caret; at 0.6 s it is 1.14, which gives 1 and hides it.
    /// </summary>
    private bool CaretOn => (int)(_engine.Time.RealtimeSinceStartupDouble * 1.9) % 2 == 0;

    public void DrawScene()
    {
        var list = _engine.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.isActiveAndEnabled)
                continue;
            switch (w)
            {
                case Panel p:
                    DrawPanel(p);
                    break;
                case Text t:
                    Painter.Text.Block(t.Chars, t.ScreenRect, t.fontSize * t.Scale, GlSpace.Color(t.color), t.alignment, t.bold, t.shadow);
                    break;
                case RtImage img:
                    DrawImage(img);
                    break;
                case Button b:
                    Painter.Button(b.ScreenRect, b.label, b.fontSize * b.Scale, b.color, b.labelColor, b.cornerRadius * b.Scale, b.Hovered, b.Pressed, b.interactable, b.Focused, b.Scale);
                    break;
                case Slider s:
                    DrawSlider(s);
                    break;
                case Toggle t:
                    Painter.Toggle(t.ScreenRect, t.label, t.fontSize * t.Scale, t.isOn, t.onColor, t.offColor, t.Hovered, t.Pressed, t.interactable, t.Focused, t.Scale);
                    break;
                case InputField f:
                    Painter.TextField(f.ScreenRect, f.text, f.placeholder, f.fontSize * f.Scale, f.Hovered, f.Focused, f.interactable, CaretOn, f.characterLimit, f.Scale);
                    break;
            }
        }
    }

    private void DrawPanel(Panel p)
    {
        var r = p.ScreenRect;
        var radius = p.cornerRadius * p.Scale;
        // Under a see-through panel a shadow would barely show, and costs a whole layer of blending.
        if (p.color.a > 0.9f)
            Skin.Shadow(Draws, r, radius, p.Scale, p.color.a * 0.8f);
        // The body must follow the shadow and precede the outline, since later entries cover
        // earlier ones. Outline adds nothing for a zero width or a fully transparent colour, so a
        // borderless panel needs no check here.
        Skin.Rounded(Draws, r, radius, p.color);
        Skin.Outline(Draws, r, radius, p.outlineWidth * p.Scale, p.outline);
    }

    private void DrawSlider(Slider s)
    {
        var r = s.ScreenRect;
        if (s.progressBar)
        {
            // A progress bar takes no hover, press or focus state. Its corner radius stops at half
            // the height: at scale 1, a bar 10 pixels high gets 5 and one 40 high gets 8.
            Painter.Bar(r, s.normalizedValue, s.fillColor, s.trackColor, MathF.Min(r.height / 2, 8 * s.Scale));
            return;
        }
        Painter.Slider(r, s.normalizedValue, s.fillColor, s.trackColor, s.Hovered, s.Pressed, s.interactable, s.Focused, s.Scale);
    }

    private void DrawImage(RtImage img)
    {
        var r = img.ScreenRect;
        var fill = Math.Clamp(img.fillAmount, 0f, 1f);
        // Null stands for an empty path as well as a failed load; both go on to the plain shapes
        // below.
        var tex = _textures.Get(img.texture);
        if (tex is { } t)
        {
            // A textured image fills from the left or the bottom; a radial fill shows the whole texture.
            var src = new Rectangle(0, 0, t.Width, t.Height);
            var dst = new Rectangle(r.x, r.y, r.width, r.height);
            if (img.fillMethod == FillMethod.Horizontal)
            {
                // Source and destination shrink by the same share, so the picture is cropped
                // rather than squeezed: a fill of 0.25 shows the left 50 texels of a 200-texel
                // texture across a quarter of the width.
                src.Width *= fill;
                dst.Width *= fill;
            }
            else if (img.fillMethod == FillMethod.Vertical)
            {
                // Both rectangles keep their bottom edge: at a fill of 0.25, a texture 100 high is
                // read from row 75 for 25 rows, and the destination starts three quarters of the
                // way down.
                src = new Rectangle(0, t.Height * (1 - fill), t.Width, t.Height * fill);
                dst = new Rectangle(r.x, r.y + r.height * (1 - fill), r.width, r.height * fill);
            }
            // The distance-field shader would harden the texture's own soft alpha, so it steps aside for this draw.
            Painter.Text.End();
            Draws.Texture(t, src, dst, GlSpace.Color(img.color));
            // End and Begin are themselves entries in the list, so without this one the glyphs
            // recorded afterwards would be played with the shader off.
            Painter.Text.Begin();
            return;
        }
        var radius = img.cornerRadius * img.Scale;
        // An image turned about z (the speedometer's needle) turns about its pivot; its corners stay square.
        var turn = Mathf.Repeat(img.sceneObject.Rotation.EulerAngles.z + 180f, 360f) - 180f;
        // The turn lies from -180 up to 180, so 350 degrees becomes -10 and a tiny tilt either way
        // reads as near zero. Only an untextured image with no fill method is drawn turned.
        if (img.fillMethod == FillMethod.None && MathF.Abs(turn) > 0.01f)
        {
            // Raylib puts the origin point at the rectangle's position, so the position is moved
            // by the same amount to keep the pivot in place. The pivot's y counts from the bottom
            // while screen y grows downwards: a pivot of (0.5, 0) on a 10 by 80 image gives (5,
            // 80). The angle is negated for the same reason.
            var origin = new Vector2(img.pivot.x * r.width, (1 - img.pivot.y) * r.height);
            Draws.RectTurned(new Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height), origin, -turn, GlSpace.Color(img.color));
            return;
        }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                // A fill of 0 gives a zero width, for which Rounded draws nothing.
                Skin.Rounded(Draws, r with { width = r.width * fill }, radius, img.color);
                break;
            case FillMethod.Vertical:
                Skin.Rounded(Draws, new UiRect(r.x, r.y + r.height * (1 - fill), r.width, r.height * fill), radius, img.color);
                break;
            case FillMethod.Radial:
                DrawRadial(r, fill, img.ringThickness * img.Scale, img.color);
                break;
            default:
                Skin.Rounded(Draws, r, radius, img.color);
                break;
        }
    }

    /// <summary>A dial filled clockwise from the top, as a pie or, with a ring thickness, an arc.</summary>
    private void DrawRadial(UiRect r, float fill, float ring, Rgba colour)
    {
        if (fill <= 0)
            return;
        var centre = Skin.Centre(r);
        var radius = MathF.Min(r.width, r.height) / 2;
        // Segments follow the filled share to keep the curve even: a full dial gets 64, a half 32,
        // and a fill of 0.05 would get 3 but is raised to 8.
        var segments = Math.Max(8, (int)(64 * fill));
        // Raylib measures angles clockwise on screen from the right, so -90 is the top; half full
        // runs from -90 to 90, the right side. A ring thicker than the radius gets an inner radius
        // of 0.
        if (ring > 0)
            Draws.Ring(centre, MathF.Max(0, radius - ring), radius, -90, -90 + 360 * fill, segments, GlSpace.Color(colour));
        else
            Draws.Sector(centre, radius, -90, -90 + 360 * fill, segments, GlSpace.Color(colour));
    }

    /// <summary>
    /// Rectangles and font sizes are used as given, unlike the widgets' font sizes; the scale only
    /// reaches corner radii and the painter. A command's amount depends on its kind: corner radius
    /// for a box, character limit for a text field, filled share for a bar.
    /// </summary>
    public void DrawCommands(IReadOnlyList<GuiCommand> commands, float scale)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case GuiCommandKind.Box:
                    Skin.Rounded(Draws, c.rect, c.amount, c.color);
                    break;
                case GuiCommandKind.Label:
                    Painter.Text.Block(c.text, c.rect, c.fontSize, GlSpace.Color(c.color), c.align, false, true);
                    break;
                case GuiCommandKind.Button:
                    // The command's colour goes to the label, and its alpha also decides whether
                    // the button looks enabled: 0.5 or less draws it as disabled.
                    Painter.Button(c.rect, c.text, c.fontSize, UiPalette.ButtonBody, c.color, 12 * scale, c.hovered, c.pressed, c.color.a > 0.5f, c.focused, scale);
                    break;
                case GuiCommandKind.TextField:
                    Painter.TextField(c.rect, c.text, default, c.fontSize, c.hovered, c.focused, true, CaretOn, (int)c.amount, scale);
                    break;
                case GuiCommandKind.Bar:
                    Painter.Bar(c.rect, c.amount, c.color, new Rgba(0.1f, 0.11f, 0.16f, 0.85f), MathF.Min(c.rect.height / 2, 8 * scale));
                    break;
            }
        }
    }

    public void Dispose() => _textures.Dispose();
}
