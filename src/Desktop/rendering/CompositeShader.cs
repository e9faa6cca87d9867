/*
 * Loads one build of the finishing shader and looks up its uniform locations once in the
 * constructor, so that each Set call only sends values, until Dispose unloads the shader.
 */
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The finishing pass's shader and where its uniforms are: one plain, one that also lays the interface on top.</summary>
public sealed class CompositeShader : IDisposable
{
    private readonly int _bloomTexture, _bloomIntensity, _saturation, _contrast, _tint, _vignette, _aspect, _layerTexture;

    public CompositeShader(bool withLayer)
    {
        // The layer is a compile-time switch, so an instance stays with or without it for life.
        Shader = ShaderCode.Load(null, "composite.fs.glsl", withLayer ? "#define LAYER\n" : "");
        _bloomTexture = ShaderCode.Location(Shader, "bloomTexture");
        _bloomIntensity = ShaderCode.Location(Shader, "bloomIntensity");
        _saturation = ShaderCode.Location(Shader, "saturation");
        _contrast = ShaderCode.Location(Shader, "contrast");
        _tint = ShaderCode.Location(Shader, "tint");
        _vignette = ShaderCode.Location(Shader, "vignette");
        _aspect = ShaderCode.Location(Shader, "aspect");
        // -1 marks the plain variant, and Set tests for it.
        _layerTexture = withLayer ? ShaderCode.Location(Shader, "layerTexture") : -1;
    }

    public Shader Shader { get; }

    public void Set(in PostLook look, float aspect, Texture2D bloom, Texture2D? layer)
    {
        ShaderCode.Set(Shader, _bloomIntensity, look.BloomIntensity);
        ShaderCode.Set(Shader, _saturation, look.Saturation);
        ShaderCode.Set(Shader, _contrast, look.Contrast);
        ShaderCode.Set(Shader, _tint, look.Tint);
        ShaderCode.Set(Shader, _vignette, look.Vignette);
        ShaderCode.Set(Shader, _aspect, aspect);
        // Raylib drops extra sampler textures whenever its batch is flushed, so they must be set
        // again for each pass, after shader mode begins.
        Raylib.SetShaderValueTexture(Shader, _bloomTexture, bloom);
        // A layer given to the plain variant is ignored.
        if (layer is { } l && _layerTexture >= 0)
            Raylib.SetShaderValueTexture(Shader, _layerTexture, l);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
