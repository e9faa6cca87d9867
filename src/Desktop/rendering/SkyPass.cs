using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The sky of a camera whose clear mode is the skybox: the scene's gradient from horizon to top, fading into the fog, with a sun glow.</summary>
public sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _viewSize, _cameraPos, _skyTop, _skyHorizon, _fogColor, _fogOn, _sunDirection, _sunColor;

    public SkyPass()
    {
        _shader = ShaderCode.Load(null, "sky.fs.glsl");
        _invViewProj = ShaderCode.Location(_shader, "invViewProj");
        _viewSize = ShaderCode.Location(_shader, "viewSize");
        _cameraPos = ShaderCode.Location(_shader, "cameraPos");
        _skyTop = ShaderCode.Location(_shader, "skyTop");
        _skyHorizon = ShaderCode.Location(_shader, "skyHorizon");
        _fogColor = ShaderCode.Location(_shader, "fogColor");
        _fogOn = ShaderCode.Location(_shader, "fogOn");
        _sunDirection = ShaderCode.Location(_shader, "sunDirection");
        _sunColor = ShaderCode.Location(_shader, "sunColor");
    }

    /// <summary>Fills the current target (2D mode) with the sky seen by <paramref name="view"/>.</summary>
    public void Draw(in CameraView view, int width, int height, int pixelWidth, int pixelHeight, Vector3 top, Vector3 horizon, bool fog, Vector3 fogColour, Vector3 sunDirection, Vector3 sunColour)
    {
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Raylib.BeginShaderMode(_shader);
        ShaderCode.Set(_shader, _invViewProj, Matrix4x4.Transpose(inverse));
        ShaderCode.Set(_shader, _viewSize, new Vector2(pixelWidth, pixelHeight));
        ShaderCode.Set(_shader, _cameraPos, view.Position);
        ShaderCode.Set(_shader, _skyTop, top);
        ShaderCode.Set(_shader, _skyHorizon, horizon);
        ShaderCode.Set(_shader, _fogColor, fogColour);
        ShaderCode.Set(_shader, _fogOn, fog ? 1 : 0);
        ShaderCode.Set(_shader, _sunDirection, sunDirection);
        ShaderCode.Set(_shader, _sunColor, sunColour);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
