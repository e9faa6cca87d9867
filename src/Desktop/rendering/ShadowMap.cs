using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// A depth map seen from the shadow-casting sun, covering a square of the world around where the camera looks.
/// Hard shadows come from one comparison per sample against it.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels across: about 7 cm each over the shadowed square, plenty behind a chase camera.</summary>
    public const int Size = 1024;

    /// <summary>World units across the shadowed square; the road ahead of a ride camera fits in it.</summary>
    public const float Extent = 70f;

    /// <summary>The depth range of the sun's view, from its eye 120 units back from the square's centre.</summary>
    private const float Near = 1;
    private const float Far = 260;

    /// <summary>The casters that stand still, drawn only when they, the sun or the square change.</summary>
    private readonly RenderTexture2D _still;

    /// <summary>The kept map with the moving casters drawn over it (or, when most of the scene moves, every caster).</summary>
    private readonly RenderTexture2D _live;

    private Camera3D _camera;
    private Matrix4x4 _stillView;
    private Matrix4x4 _liveView;

    public ShadowMap()
    {
        DepthShader = ShaderCode.Load("depth.vs.glsl", "depth.fs.glsl");
        InstancedDepthShader = ShaderCode.Load("depth.vs.glsl", "depth.fs.glsl", "#define INSTANCED 1\n");
        var s = InstancedDepthShader;
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        _still = DepthTarget(out var stillReady);
        _live = DepthTarget(out var liveReady);
        Ready = stillReady && liveReady;
        Comparing = Ready && NativeGl.MakeComparingDepth(_still.Depth.Id) && NativeGl.MakeComparingDepth(_live.Depth.Id);
        DepthTexture = _still.Depth;
    }

    private static RenderTexture2D DepthTarget(out bool ready)
    {
        var id = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(id);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        ready = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        // BeginTextureMode sizes its viewport from the colour texture, which this target does not have.
        return new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>False when the driver refused the depth-only target; the scene then draws without shadows.</summary>
    public bool Ready { get; }

    /// <summary>The depth texture answers a shadow sampler with a filtered comparison (see <see cref="NativeGl.MakeComparingDepth"/>).</summary>
    public bool Comparing { get; }

    public Shader DepthShader { get; }

    /// <summary>The depth pass for instanced batches of built-in shapes.</summary>
    public Shader InstancedDepthShader { get; }

    /// <summary>The map the lit shader reads this frame: the kept one alone while nothing in reach moves.</summary>
    public Texture2D DepthTexture { get; private set; }

    /// <summary>The sun's view of the map that is read (<see cref="DepthTexture"/>).</summary>
    public Matrix4x4 LightViewProjection => DepthTexture.Id == _live.Depth.Id ? _liveView : _stillView;

    /// <summary>The centre snapped to whole shadow texels, so the edges do not crawl as the camera moves.</summary>
    public static Vector3 Snap(Vector3 focus)
    {
        const float texel = Extent / Size;
        return new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
    }

    /// <summary>
    /// Starts drawing the still casters afresh for a sun shining along <paramref name="direction"/>, centred on
    /// <paramref name="focus"/>; that map alone is read until <see cref="BeginMoving"/>.
    /// </summary>
    public void BeginStill(Vector3 direction, Vector3 focus)
    {
        Aim(direction, focus);
        DepthTexture = _still.Depth;
        _stillView = Begin(_still, clear: true);
    }

    /// <summary>Starts drawing every caster afresh into the map that is read, leaving the kept one as it is.</summary>
    public void BeginAll(Vector3 direction, Vector3 focus)
    {
        Aim(direction, focus);
        DepthTexture = _live.Depth;
        _liveView = Begin(_live, clear: true);
    }

    /// <summary>Copies the kept map, or the part of it in <paramref name="rect"/>, into the map that is read.</summary>
    public void CopyStill(TexelRect rect)
    {
        if (rect.IsEmpty)
            return;
        NativeGl.CopyDepth(_still.Id, _live.Id, rect);
    }

    /// <summary>Starts drawing moving casters over the copy of the kept map, seen as the kept map was.</summary>
    public void BeginMoving()
    {
        DepthTexture = _live.Depth;
        _liveView = Begin(_live, clear: false);
    }

    /// <summary>
    /// Whether a sphere can take a shadow from this map: false when it lies wholly beside the shadowed square or beyond
    /// the far end of the sun's view, where every lookup would find it lit.
    /// </summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        var clip = Clip(centre);
        var across = radius / (Extent / 2);
        var along = radius * 2 / (Far - Near);
        return MathF.Abs(clip.X) - across < 1 && MathF.Abs(clip.Y) - across < 1 && clip.Z - along < 1;
    }

    /// <summary>Reads the map with the moving casters (or every caster) drawn in, or the kept map alone.</summary>
    public void Read(bool live) => DepthTexture = live ? _live.Depth : _still.Depth;

    /// <summary>
    /// The texels a sphere can touch in the map last aimed (a texel's margin round it), clamped to the map; empty
    /// when it lies outside.
    /// </summary>
    public TexelRect Covering(Vector3 centre, float radius)
    {
        var clip = Clip(centre);
        var half = radius / Extent * Size + 2;
        var x = (clip.X * 0.5f + 0.5f) * Size;
        var y = (clip.Y * 0.5f + 0.5f) * Size;
        return TexelRect.Clamped((int)MathF.Floor(x - half), (int)MathF.Floor(y - half), (int)MathF.Ceiling(x + half), (int)MathF.Ceiling(y + half), Size);
    }

    /// <summary>Where a point falls in the sun's view of the map that is read (x and y across the square, z along the view).</summary>
    private Vector4 Clip(Vector3 point) => Vector4.Transform(new Vector4(point, 1), Matrix4x4.Transpose(LightViewProjection));

    private void Aim(Vector3 direction, Vector3 focus)
    {
        var dir = Vector3.Normalize(direction);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        _camera = new Camera3D(focus - dir * 120f, focus, up, Extent, CameraProjection.Orthographic);
    }

    /// <summary>Starts the depth pass into <paramref name="target"/> as last aimed, and gives the sun's view of it.</summary>
    private Matrix4x4 Begin(RenderTexture2D target, bool clear)
    {
        Raylib.BeginTextureMode(target);
        if (clear)
            Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(Near, Far);
        Raylib.BeginMode3D(_camera);
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in new[] { _still, _live })
        {
            Rlgl.UnloadFramebuffer(t.Id);
            Rlgl.UnloadTexture(t.Depth.Id);
        }
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(InstancedDepthShader);
    }
}
