using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The interface as a layer of its own. While it looks the same frame after frame (a results screen, a menu, the
/// title) it is drawn once into a window-sized texture, and the pass that finishes the 3D picture lays it on top:
/// on a software renderer that spares blending every panel and glyph over the window again each frame. An
/// interface that changed since the last frame (a ride's counters) goes straight onto the window, as it always did,
/// and so does a small one: reading the layer costs about what blending half a window of interface does.
/// </summary>
public sealed class InterfaceLayer : IDisposable
{
    // OpenGL's blend factors, for Rlgl.SetBlendFactorsSeparate.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Below this share of the window's pixels (overlaps counted), drawing the interface straight is the cheaper.</summary>
    public const float SmallestShare = 0.5f;

    private readonly UiDrawList _draws;
    private RenderTexture2D _target;
    private bool _upToDate;

    public InterfaceLayer(UiDrawList draws) => _draws = draws;

    /// <summary>Frames whose interface came from the layer, and times the layer was drawn again (for the benchmark).</summary>
    public (int Layered, int Redrawn) Counts { get; private set; }

    /// <summary>Starts writing down a frame's interface (nothing is drawn until <see cref="Layer"/> or <see cref="DrawOnWindow"/>).</summary>
    public void Start() => _draws.Start();

    /// <summary>
    /// Once the frame's interface is written down: the layer, brought up to date, for the finishing pass to lay
    /// over the picture; or null when the interface changed since the last frame or <paramref name="allowed"/> is
    /// false, and it must be drawn on the window after the picture.
    /// </summary>
    public Texture2D? Layer(bool allowed, int width, int height)
    {
        var same = _draws.SameAsLast();
        _upToDate &= same;
        if (!allowed || !same || _draws.Area < SmallestShare * width * height)
            return null;
        if (Targets.Ensure(ref _target, width, height))
            _upToDate = false;
        var redrawn = !_upToDate;
        if (redrawn)
        {
            Render();
            _upToDate = true;
        }
        Counts = (Counts.Layered + 1, Counts.Redrawn + (redrawn ? 1 : 0));
        return _target.Texture;
    }

    /// <summary>Draws the frame's interface over what the window holds.</summary>
    public void DrawOnWindow() => _draws.Play();

    private void Render()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours mix as on the window while the covers add up, so each texel ends as its colour times its cover:
        // laid over the picture as picture × (1 − cover) + colour it gives what drawing straight onto it gives.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _draws.Play();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose() => Targets.Release(ref _target);
}
