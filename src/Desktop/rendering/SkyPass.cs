using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The sky of a camera whose clear mode is the skybox: the scene's gradient from horizon to top, fading into the fog, with a sun glow.</summary>
public sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _cameraPos, _skyTop, _skyHorizon, _fogColor, _fogOn, _sunDirection, _sunColor;

    public SkyPass()
    {
        _shader = ShaderCode.Load("sky.vs.glsl", "sky.fs.glsl");
        _cameraPos = ShaderCode.Location(_shader, "cameraPos");
        _skyTop = ShaderCode.Location(_shader, "skyTop");
        _skyHorizon = ShaderCode.Location(_shader, "skyHorizon");
        _fogColor = ShaderCode.Location(_shader, "fogColor");
        _fogOn = ShaderCode.Location(_shader, "fogOn");
        _sunDirection = ShaderCode.Location(_shader, "sunDirection");
        _sunColor = ShaderCode.Location(_shader, "sunColor");
    }

    /// <summary>
    /// Draws the sky (inside 3D mode, after the opaque meshes) as one quad just inside the far plane, so only the
    /// pixels no mesh covered pay for it.
    /// </summary>
    public void DrawBehind(in CameraView view, Vector3 top, Vector3 horizon, bool fog, Vector3 fogColour, Vector3 sunDirection, Vector3 sunColour)
    {
        Raylib.BeginShaderMode(_shader);
        ShaderCode.Set(_shader, _cameraPos, view.Position);
        ShaderCode.Set(_shader, _skyTop, top);
        ShaderCode.Set(_shader, _skyHorizon, horizon);
        ShaderCode.Set(_shader, _fogColor, fogColour);
        ShaderCode.Set(_shader, _fogOn, fog ? 1 : 0);
        ShaderCode.Set(_shader, _sunDirection, sunDirection);
        ShaderCode.Set(_shader, _sunColor, sunColour);
        var d = view.Far * 0.98f;
        var centre = view.Position + view.Forward * d;
        var up = view.Up * (view.TanHalfFov * d * 1.02f);
        var right = view.Right * (view.TanHalfFov * view.Aspect * d * 1.02f);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(centre - right + up);
        Corner(centre - right - up);
        Corner(centre + right - up);
        Corner(centre + right + up);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 v)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
