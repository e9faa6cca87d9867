using System.Globalization;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The host's own marks over the game: the FPS readout and brief notices such as "saved to …".</summary>
public sealed class HostHud
{
    private const float ToastSeconds = 3.5f;

    private readonly char[] _fpsText = new char[32];
    private int _fpsLength;
    private double _fpsWindowStart;
    private int _fpsFrames;
    private double _fpsWorst;
    private string _toast = "";
    private float _toastLeft;

    public bool ShowFps { get; set; }

    /// <summary>The scene's interface, which the readout and the notices keep clear of (score, health, the pause button).</summary>
    public UiSystem? SceneUi { get; set; }

    /// <summary>A notice is on screen and fading: frames must be drawn for it.</summary>
    public bool Busy => _toastLeft > 0;

    public void Notify(string text)
    {
        _toast = text;
        _toastLeft = ToastSeconds;
    }

    /// <summary>Counts a frame; the readout is refreshed twice a second from the frames in between.</summary>
    public void Tick(double now, double frameSeconds)
    {
        _fpsFrames++;
        _fpsWorst = Math.Max(_fpsWorst, frameSeconds);
        var span = now - _fpsWindowStart;
        if (span < 0.5)
            return;
        var fps = (int)Math.Round(_fpsFrames / span);
        var ms = span / _fpsFrames * 1000.0;
        var buf = _fpsText.AsSpan();
        fps.TryFormat(buf, out var n, default, CultureInfo.InvariantCulture);
        " FPS  ".AsSpan().CopyTo(buf[n..]);
        n += 6;
        ms.TryFormat(buf[n..], out var m, "0.0", CultureInfo.InvariantCulture);
        n += m;
        " ms".AsSpan().CopyTo(buf[n..]);
        _fpsLength = n + 3;
        _fpsWindowStart = now;
        _fpsFrames = 0;
        _fpsWorst = 0;
    }

    public void Draw(TextDrawer text, int width, int height, float realDelta)
    {
        var s = Math.Max(0.5f, Canvas.ScaleFor(width, height));
        if (ShowFps && _fpsLength > 0)
        {
            var line = _fpsText.AsSpan(0, _fpsLength);
            var em = 16 * s;
            var w = text.Measure(line, em) + 20 * s;
            var box = FpsSpot(width, height, w, 30 * s, s);
            Skin.Rounded(text.Draws, box, 8 * s, new Rgba(0, 0, 0, 0.55f));
            text.Line(line, box.x + 10 * s, box.y + (box.height - SdfFont.LineHeight(em)) / 2, em, new Color(190, 255, 190, 255));
        }
        if (_toastLeft > 0)
        {
            _toastLeft -= realDelta;
            var fade = Math.Clamp(_toastLeft / 0.4f, 0f, 1f);
            var em = 18 * s;
            var w = MathF.Min(width - 40 * s, text.Measure(_toast, em) + 36 * s);
            var box = ToastSpot(width, height, w, 42 * s, s);
            Skin.Shadow(text.Draws, box, 12 * s, s, 0.6f * fade);
            Skin.Rounded(text.Draws, box, 12 * s, new Rgba(0.06f, 0.07f, 0.11f, 0.92f * fade));
            text.Block(_toast, box, em, GlSpace.Color(Rgba.White, fade), TextAlign.Center, false, false);
        }
    }

    // The first corner the scene leaves free; the scene's own score, health and pause button come first.
    public UiRect FpsSpot(int width, int height, float w, float h, float s)
    {
        var drawn = SceneUi?.DrawList ?? [];
        var m = 10 * s;
        ReadOnlySpan<UiRect> spots =
        [
            new(width - w - m, m, w, h),
            new(m, m, w, h),
            new(m, height - h - m, w, h),
            new(width - w - m, height - h - m, w, h),
            new(width / 2f - 48 * s - w, m, w, h),
        ];
        return UiSpace.FirstClear(drawn, spots, width, height);
    }

    // Low in the middle, above where a banner sits, unless the scene has something there.
    public UiRect ToastSpot(int width, int height, float w, float h, float s)
    {
        var drawn = SceneUi?.DrawList ?? [];
        var x = (width - w) / 2;
        ReadOnlySpan<UiRect> spots =
        [
            new(x, height - 128 * s, w, h),
            new(x, height * 0.62f, w, h),
            UiSpace.Below(drawn, new UiRect(x, 14 * s, w, h), 8 * s, height * 0.5f, width, height),
        ];
        return UiSpace.FirstClear(drawn, spots, width, height);
    }
}
