using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The shader every lit mesh draws with, and the per-frame values it reads (lights, fog, ambient, shadow). One
/// variant is compiled per light count on first need, so a scene pays only for the lights it has.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;
    private const int ShadowUnit = 14;

    private readonly Dictionary<int, LitVariant> _variants = [];
    private readonly Vector3[] _dirDirections = new Vector3[MaxDirectional];
    private readonly Vector3[] _dirColours = new Vector3[MaxDirectional];
    private readonly Vector3[] _pointPositions = new Vector3[MaxPoint];
    private readonly Vector3[] _pointColours = new Vector3[MaxPoint];
    private readonly float[] _pointRanges = new float[MaxPoint];
    private LitVariant? _plain;
    private LitVariant? _lamps;
    private LitVariant? _plainInstanced;
    private LitVariant? _lampsInstanced;

    /// <summary>This frame's shader for meshes that no point light reaches.</summary>
    public Shader Plain => (_plain ?? Variant(1, 0, false, false)).Shader;

    /// <summary>This frame's shader for meshes within reach of a point light (the same as <see cref="Plain"/> when there are none).</summary>
    public Shader Lamps => (_lamps ?? _plain ?? Variant(1, 0, false, false)).Shader;

    /// <summary>The same two for instanced draws of built-in shapes.</summary>
    public Shader PlainInstanced => (_plainInstanced ?? Variant(1, 0, false, true)).Shader;

    public Shader LampsInstanced => (_lampsInstanced ?? _plainInstanced ?? Variant(1, 0, false, true)).Shader;

    /// <summary>Whether a sphere lies within reach of any point light: only such meshes pay for per-pixel lamps.</summary>
    public bool InReachOfLamp(Vector3 centre, float radius)
    {
        for (var i = 0; i < PointCount; i++)
        {
            var reach = _pointRanges[i] + radius;
            if (Vector3.DistanceSquared(centre, _pointPositions[i]) < reach * reach)
                return true;
        }
        return false;
    }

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

    /// <summary>Adds a point light; past the limit, the one farthest from <paramref name="viewer"/> gives way.</summary>
    public void AddPoint(Vector3 position, Vector3 colour, float range, Vector3 viewer)
    {
        var slot = PointCount;
        if (slot >= MaxPoint)
        {
            var far = 0;
            for (var i = 1; i < MaxPoint; i++)
            {
                if (Vector3.DistanceSquared(_pointPositions[i], viewer) > Vector3.DistanceSquared(_pointPositions[far], viewer))
                    far = i;
            }
            if (Vector3.DistanceSquared(position, viewer) >= Vector3.DistanceSquared(_pointPositions[far], viewer))
                return;
            slot = far;
        }
        else
        {
            PointCount++;
        }
        _pointPositions[slot] = position;
        _pointColours[slot] = colour;
        _pointRanges[slot] = MathF.Max(0.01f, range);
    }

    private LitVariant Variant(int directional, int point, bool shadows, bool instanced)
    {
        var key = directional * 1000 + point * 10 + (shadows ? 1 : 0) + (instanced ? 5 : 0);
        if (!_variants.TryGetValue(key, out var v))
            _variants[key] = v = new LitVariant(directional, point, shadows, instanced);
        return v;
    }

    /// <summary>Picks the variants for the gathered lights (with and without the point lights) and fills their per-frame values.</summary>
    public void SetFrame(Vector3 ambient, bool fog, Vector3 fogColour, float fogStart, float fogEnd, Texture2D? shadowMap, Matrix4x4 lightViewProj)
    {
        var shadows = shadowMap is not null;
        _plain = Variant(DirectionalCount, 0, shadows, false);
        _plainInstanced = Variant(DirectionalCount, 0, shadows, true);
        Fill(_plain, 0, ambient, fog, fogColour, fogStart, fogEnd, shadowMap, lightViewProj);
        Fill(_plainInstanced, 0, ambient, fog, fogColour, fogStart, fogEnd, shadowMap, lightViewProj);
        _lamps = _lampsInstanced = null;
        if (PointCount > 0)
        {
            _lamps = Variant(DirectionalCount, PointCount, shadows, false);
            _lampsInstanced = Variant(DirectionalCount, PointCount, shadows, true);
            Fill(_lamps, PointCount, ambient, fog, fogColour, fogStart, fogEnd, shadowMap, lightViewProj);
            Fill(_lampsInstanced, PointCount, ambient, fog, fogColour, fogStart, fogEnd, shadowMap, lightViewProj);
        }
    }

    private void Fill(LitVariant v, int points, Vector3 ambient, bool fog, Vector3 fogColour, float fogStart, float fogEnd, Texture2D? shadowMap, Matrix4x4 lightViewProj)
    {
        var s = v.Shader;
        ShaderCode.Set(s, v.AmbientSky, ambient * 1.15f);
        ShaderCode.Set(s, v.AmbientGround, ambient * 0.55f);
        if (DirectionalCount > 0)
        {
            fixed (Vector3* d = _dirDirections)
                Raylib.SetShaderValueV(s, v.DirDirection, d, ShaderUniformDataType.Vec3, DirectionalCount);
            fixed (Vector3* c = _dirColours)
                Raylib.SetShaderValueV(s, v.DirColor, c, ShaderUniformDataType.Vec3, DirectionalCount);
        }
        if (points > 0)
        {
            fixed (Vector3* p = _pointPositions)
                Raylib.SetShaderValueV(s, v.PointPosition, p, ShaderUniformDataType.Vec3, points);
            fixed (Vector3* c = _pointColours)
                Raylib.SetShaderValueV(s, v.PointColor, c, ShaderUniformDataType.Vec3, points);
            fixed (float* r = _pointRanges)
                Raylib.SetShaderValueV(s, v.PointRange, r, ShaderUniformDataType.Float, points);
        }
        ShaderCode.Set(s, v.FogColor, fogColour);
        var span = MathF.Max(fogEnd - fogStart, 0.01f);
        ShaderCode.Set(s, v.FogFactor, fog ? new Vector2(fogEnd / span, 1f / span) : new Vector2(1f, 0f));
        ShaderCode.Set(s, v.Outline, 0f);
        ShaderCode.Set(s, v.LightVP, lightViewProj);
        if (shadowMap is { } m)
        {
            ShaderCode.Set(s, v.ShadowTexel, 1f / m.Width);
            // DrawMesh binds only the material's own maps (from unit 0 up); the depth map waits on a unit of its own.
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(m.Id);
            Rlgl.ActiveTextureSlot(0);
            ShaderCode.Set(s, v.ShadowMap, ShadowUnit);
        }
    }

    /// <summary>Unbinds the depth map after the pass.</summary>
    public static void EndFrame()
    {
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetOutline(Shader shader, float worldUnits)
    {
        var v = _lamps is { } l && l.Shader.Id == shader.Id ? l : _plain;
        // Outlines are drawn one object at a time, never instanced.
        if (v is not null)
            ShaderCode.Set(v.Shader, v.Outline, worldUnits);
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values)
            v.Dispose();
        _variants.Clear();
    }
}
