using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// Bloom (a bright pass at quarter size that also blurs sideways, then an upright blur), colour grading and vignette in one final pass that
/// also scales the 3D picture up to the window and, when it is given one, lays the interface's layer on top.
/// Quarter-size bloom keeps the cost small on a software renderer.
/// </summary>
public sealed class PostProcessor : IDisposable
{
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly CompositeShader _composite = new(withLayer: false);
    // Made when an interface first comes from its layer: the first frame has none, and start-up is spared its compile.
    private CompositeShader? _compositeLayered;
    private readonly int _brightTexel, _brightThreshold, _blurDirection;
    private RenderTexture2D _bloomA;
    private RenderTexture2D _bloomB;

    public PostProcessor()
    {
        _bright = ShaderCode.Load(null, "bright.fs.glsl");
        _blur = ShaderCode.Load(null, "blur.fs.glsl");
        _brightTexel = ShaderCode.Location(_bright, "texel");
        _brightThreshold = ShaderCode.Location(_bright, "threshold");
        _blurDirection = ShaderCode.Location(_blur, "direction");
    }

    /// <summary>Runs the bloom passes on <paramref name="scene"/> (call outside any texture mode).</summary>
    public void PrepareBloom(RenderTexture2D scene, float threshold)
    {
        var w = Math.Max(1, scene.Texture.Width / 4);
        var h = Math.Max(1, scene.Texture.Height / 4);
        Targets.Ensure(ref _bloomA, w, h);
        Targets.Ensure(ref _bloomB, w, h);

        Raylib.BeginTextureMode(_bloomA);
        Raylib.BeginShaderMode(_bright);
        ShaderCode.Set(_bright, _brightTexel, new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height));
        ShaderCode.Set(_bright, _brightThreshold, threshold);
        Targets.DrawStretched(scene.Texture, w, h);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // The bright pass blurred sideways already; one upright pass finishes it. Every target switch costs a
        // software rasteriser a full flush, so there are no more passes than that.
        Blur(_bloomA, _bloomB, new Vector2(0, 1.6f / h));
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_blur);
        ShaderCode.Set(_blur, _blurDirection, direction);
        Targets.DrawStretched(from.Texture, to.Texture.Width, to.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the graded picture over the current target at <paramref name="width"/> × <paramref name="height"/>, with
    /// <paramref name="layer"/> (premultiplied, one texel per window pixel) over it when given.
    /// </summary>
    public void Composite(RenderTexture2D scene, int width, int height, in PostLook look, Texture2D? layer = null)
    {
        var composite = layer is null ? _composite : _compositeLayered ??= new CompositeShader(withLayer: true);
        Raylib.BeginShaderMode(composite.Shader);
        composite.Set(look, width / (float)Math.Max(1, height), _bloomB.Texture, layer);
        Targets.DrawStretched(scene.Texture, width, height);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Targets.Release(ref _bloomA);
        Targets.Release(ref _bloomB);
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        _composite.Dispose();
        _compositeLayered?.Dispose();
    }
}
