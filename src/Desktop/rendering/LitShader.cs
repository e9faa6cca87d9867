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

    /// <summary>Point lights kept for a frame (those that can light something in view), nearest the viewer first.</summary>
    public const int MaxPoint = 16;

    /// <summary>Point lights one mesh is lit by at most: the nearest to the viewer of those that reach it.</summary>
    public const int MaxPerObject = 4;

    private const int ShadowUnit = 14;

    /// <summary>From the sun's clip space (-1..1) to the shadow map's texture space (0..1), applied after its view.</summary>
    private static readonly Matrix4x4 ToTexture = new(
        0.5f, 0, 0, 0.5f,
        0, 0.5f, 0, 0.5f,
        0, 0, 0.5f, 0.5f,
        0, 0, 0, 1);

    private readonly Dictionary<int, LitVariant> _variants = [];
    private readonly Vector3[] _dirDirections = new Vector3[MaxDirectional];
    private readonly Vector3[] _dirColours = new Vector3[MaxDirectional];
    private readonly Vector3[] _pointPositions = new Vector3[MaxPoint];
    private readonly Vector3[] _pointColours = new Vector3[MaxPoint];
    private readonly float[] _pointRanges = new float[MaxPoint];
    private readonly Vector3[] _setPositions = new Vector3[MaxPerObject];
    private readonly Vector3[] _setColours = new Vector3[MaxPerObject];
    private readonly float[] _setRanges = new float[MaxPerObject];
    private readonly float[] _viewerDistance = new float[MaxPoint];
    private FrameValues _frame;

    /// <summary>Whether the shadow map is a comparing depth texture (one filtered lookup); known once the map is made, before any shadowed draw.</summary>
    public bool ShadowCompare { get; set; }

    /// <summary>
    /// The point lights that reach a sphere, as a bit per light of this frame's list: at most <see cref="MaxPerObject"/>,
    /// the ones nearest the viewer (the list is kept in that order), so a mesh pays per pixel only for its own few.
    /// </summary>
    public int LampsFor(Vector3 centre, float radius)
    {
        var set = 0;
        var n = 0;
        for (var i = 0; i < PointCount && n < MaxPerObject; i++)
        {
            var reach = _pointRanges[i] + radius;
            if (Vector3.DistanceSquared(centre, _pointPositions[i]) < reach * reach)
            {
                set |= 1 << i;
                n++;
            }
        }
        return set;
    }

    /// <summary>
    /// The shader for a mesh lit by the point lights in <paramref name="lamps"/>, with those lights' values set on it;
    /// without the shadow lookup when the mesh cannot be <paramref name="shadowed"/>.
    /// </summary>
    public Shader For(int lamps, bool instanced, bool shadowed = true)
    {
        var count = System.Numerics.BitOperations.PopCount((uint)lamps);
        var v = Variant(DirectionalCount, count, _frame.Shadows && shadowed, instanced);
        Prepare(v);
        if (count == 0)
            return v.Shader;
        var k = 0;
        for (var i = 0; i < PointCount; i++)
        {
            if ((lamps & (1 << i)) == 0)
                continue;
            _setPositions[k] = _pointPositions[i];
            _setColours[k] = _pointColours[i];
            _setRanges[k] = _pointRanges[i];
            k++;
        }
        var s = v.Shader;
        fixed (Vector3* p = _setPositions)
            Raylib.SetShaderValueV(s, v.PointPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = _setColours)
            Raylib.SetShaderValueV(s, v.PointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = _setRanges)
            Raylib.SetShaderValueV(s, v.PointRange, r, ShaderUniformDataType.Float, count);
        return s;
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

    /// <summary>Adds a point light, keeping the list nearest <paramref name="viewer"/> first; past the limit the farthest gives way.</summary>
    public void AddPoint(Vector3 position, Vector3 colour, float range, Vector3 viewer)
    {
        var d = Vector3.DistanceSquared(position, viewer);
        var slot = PointCount;
        while (slot > 0 && _viewerDistance[slot - 1] > d)
            slot--;
        if (slot >= MaxPoint)
            return;
        var last = Math.Min(PointCount, MaxPoint - 1);
        for (var i = last; i > slot; i--)
        {
            _pointPositions[i] = _pointPositions[i - 1];
            _pointColours[i] = _pointColours[i - 1];
            _pointRanges[i] = _pointRanges[i - 1];
            _viewerDistance[i] = _viewerDistance[i - 1];
        }
        _pointPositions[slot] = position;
        _pointColours[slot] = colour;
        _pointRanges[slot] = MathF.Max(0.01f, range);
        _viewerDistance[slot] = d;
        PointCount = Math.Min(PointCount + 1, MaxPoint);
    }

    private LitVariant Variant(int directional, int point, bool shadows, bool instanced)
    {
        var key = directional * 1000 + point * 10 + (shadows ? 1 : 0) + (instanced ? 5 : 0);
        if (!_variants.TryGetValue(key, out var v))
            _variants[key] = v = new LitVariant(directional, point, shadows, instanced, ShadowCompare);
        return v;
    }

    /// <summary>This frame's values for every variant: each is filled once, the first time a draw asks for it.</summary>
    public void SetFrame(Vector3 ambient, bool fog, Vector3 fogColour, float fogStart, float fogEnd, Texture2D? shadowMap, Matrix4x4 lightViewProj)
    {
        _frame = new FrameValues(_frame.Number + 1, ambient, fog, fogColour, fogStart, fogEnd, shadowMap, Matrix4x4.Multiply(ToTexture, lightViewProj));
    }

    private void Prepare(LitVariant v)
    {
        if (v.FilledFor == _frame.Number)
            return;
        v.FilledFor = _frame.Number;
        var f = _frame;
        var s = v.Shader;
        ShaderCode.Set(s, v.AmbientSky, f.Ambient * 1.15f);
        ShaderCode.Set(s, v.AmbientGround, f.Ambient * 0.55f);
        if (DirectionalCount > 0)
        {
            fixed (Vector3* d = _dirDirections)
                Raylib.SetShaderValueV(s, v.DirDirection, d, ShaderUniformDataType.Vec3, DirectionalCount);
            fixed (Vector3* c = _dirColours)
                Raylib.SetShaderValueV(s, v.DirColor, c, ShaderUniformDataType.Vec3, DirectionalCount);
        }
        ShaderCode.Set(s, v.FogColor, f.FogColour);
        var span = MathF.Max(f.FogEnd - f.FogStart, 0.01f);
        ShaderCode.Set(s, v.FogFactor, f.Fog ? new Vector2(f.FogEnd / span, 1f / span) : new Vector2(1f, 0f));
        ShaderCode.Set(s, v.Outline, 0f);
        ShaderCode.Set(s, v.LightVP, f.LightViewProj);
        if (f.ShadowMap is { } m)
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
        // Outlines are drawn one object at a time, never instanced.
        foreach (var v in _variants.Values)
        {
            if (v.Shader.Id == shader.Id)
                ShaderCode.Set(v.Shader, v.Outline, worldUnits);
        }
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values)
            v.Dispose();
        _variants.Clear();
    }
}
