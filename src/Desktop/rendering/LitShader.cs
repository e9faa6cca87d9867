using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The shader every lit mesh draws with, and the per-frame values it reads (lights, fog, ambient, shadow).</summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;
    private const int ShadowUnit = 14;

    private readonly int _viewPos, _ambientSky, _ambientGround, _dirCount, _dirDirection, _dirColor;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointRange, _fogColor, _fogRange, _fogOn;
    private readonly int _shadowMap, _shadowOn, _shadowTexel, _lightVP, _outline;
    private readonly Vector3[] _dirDirections = new Vector3[MaxDirectional];
    private readonly Vector3[] _dirColours = new Vector3[MaxDirectional];
    private readonly Vector3[] _pointPositions = new Vector3[MaxPoint];
    private readonly Vector3[] _pointColours = new Vector3[MaxPoint];
    private readonly float[] _pointRanges = new float[MaxPoint];

    public LitShader()
    {
        Shader = ShaderCode.Load("lit.vs.glsl", "lit.fs.glsl");
        var s = Shader;
        // Raylib fills matView/matProjection/matModel/matNormal/colDiffuse itself; colSpecular carries emission.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderCode.Location(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = ShaderCode.Location(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.MatrixView] = ShaderCode.Location(s, "matView");
        s.Locs[(int)ShaderLocationIndex.MatrixProjection] = ShaderCode.Location(s, "matProjection");
        s.Locs[(int)ShaderLocationIndex.ColorSpecular] = ShaderCode.Location(s, "colSpecular");
        _viewPos = ShaderCode.Location(s, "viewPos");
        _ambientSky = ShaderCode.Location(s, "ambientSky");
        _ambientGround = ShaderCode.Location(s, "ambientGround");
        _dirCount = ShaderCode.Location(s, "dirCount");
        _dirDirection = ShaderCode.Location(s, "dirDirection");
        _dirColor = ShaderCode.Location(s, "dirColor");
        _pointCount = ShaderCode.Location(s, "pointCount");
        _pointPosition = ShaderCode.Location(s, "pointPosition");
        _pointColor = ShaderCode.Location(s, "pointColor");
        _pointRange = ShaderCode.Location(s, "pointRange");
        _fogColor = ShaderCode.Location(s, "fogColor");
        _fogRange = ShaderCode.Location(s, "fogRange");
        _fogOn = ShaderCode.Location(s, "fogOn");
        _shadowMap = ShaderCode.Location(s, "shadowMap");
        _shadowOn = ShaderCode.Location(s, "shadowOn");
        _shadowTexel = ShaderCode.Location(s, "shadowTexel");
        _lightVP = ShaderCode.Location(s, "lightVP");
        _outline = ShaderCode.Location(s, "outline");
    }

    public Shader Shader { get; }

    public int DirectionalCount { get; private set; }

    public int PointCount { get; private set; }

    public void ClearLights()
    {
        DirectionalCount = 0;
        PointCount = 0;
    }

    public void AddDirectional(Vector3 direction, Vector3 colour)
    {
        if (DirectionalCount >= MaxDirectional)
            return;
        _dirDirections[DirectionalCount] = Vector3.Normalize(direction);
        _dirColours[DirectionalCount] = colour;
        DirectionalCount++;
    }

    public void AddPoint(Vector3 position, Vector3 colour, float range)
    {
        if (PointCount >= MaxPoint)
            return;
        _pointPositions[PointCount] = position;
        _pointColours[PointCount] = colour;
        _pointRanges[PointCount] = MathF.Max(0.01f, range);
        PointCount++;
    }

    public void SetFrame(Vector3 viewPos, Vector3 ambient, bool fog, Vector3 fogColour, float fogStart, float fogEnd)
    {
        var s = Shader;
        ShaderCode.Set(s, _viewPos, viewPos);
        ShaderCode.Set(s, _ambientSky, ambient * 1.15f);
        ShaderCode.Set(s, _ambientGround, ambient * 0.55f);
        ShaderCode.Set(s, _dirCount, DirectionalCount);
        fixed (Vector3* d = _dirDirections)
            Raylib.SetShaderValueV(s, _dirDirection, d, ShaderUniformDataType.Vec3, MaxDirectional);
        fixed (Vector3* c = _dirColours)
            Raylib.SetShaderValueV(s, _dirColor, c, ShaderUniformDataType.Vec3, MaxDirectional);
        ShaderCode.Set(s, _pointCount, PointCount);
        fixed (Vector3* p = _pointPositions)
            Raylib.SetShaderValueV(s, _pointPosition, p, ShaderUniformDataType.Vec3, MaxPoint);
        fixed (Vector3* c = _pointColours)
            Raylib.SetShaderValueV(s, _pointColor, c, ShaderUniformDataType.Vec3, MaxPoint);
        fixed (float* r = _pointRanges)
            Raylib.SetShaderValueV(s, _pointRange, r, ShaderUniformDataType.Float, MaxPoint);
        ShaderCode.Set(s, _fogOn, fog ? 1 : 0);
        ShaderCode.Set(s, _fogColor, fogColour);
        ShaderCode.Set(s, _fogRange, new Vector2(fogStart, MathF.Max(fogEnd, fogStart + 0.01f)));
        SetOutline(0);
    }

    /// <summary>Shadows from the first directional light; off when <paramref name="map"/> is null.</summary>
    public void SetShadow(Texture2D? map, Matrix4x4 lightViewProj)
    {
        var s = Shader;
        ShaderCode.Set(s, _shadowOn, map is null ? 0 : 1);
        ShaderCode.Set(s, _lightVP, lightViewProj);
        if (map is { } m)
        {
            ShaderCode.Set(s, _shadowTexel, 1f / m.Width);
            // DrawMesh binds only the material's own maps (units 0..11 as used); the depth map waits on a unit of its own.
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(m.Id);
            Rlgl.ActiveTextureSlot(0);
            ShaderCode.Set(s, _shadowMap, ShadowUnit);
        }
    }

    public void SetOutline(float worldUnits) => ShaderCode.Set(Shader, _outline, worldUnits);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
