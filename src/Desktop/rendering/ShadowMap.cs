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

    private readonly RenderTexture2D _target;

    public ShadowMap()
    {
        DepthShader = ShaderCode.Load("depth.vs.glsl", "depth.fs.glsl");
        InstancedDepthShader = ShaderCode.Load("depth.vs.glsl", "depth.fs.glsl", "#define INSTANCED 1\n");
        var s = InstancedDepthShader;
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        var id = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(id);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        Comparing = Ready && NativeGl.MakeComparingDepth(depth);
        // BeginTextureMode sizes its viewport from the colour texture, which this target does not have.
        _target = new RenderTexture2D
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

    public Texture2D DepthTexture => _target.Depth;

    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The centre snapped to whole shadow texels, so the edges do not crawl as the camera moves.</summary>
    public static Vector3 Snap(Vector3 focus)
    {
        const float texel = Extent / Size;
        return new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
    }

    /// <summary>Starts the depth pass for a sun shining along <paramref name="direction"/>, centred on <paramref name="focus"/>.</summary>
    public void Begin(Vector3 direction, Vector3 focus)
    {
        var dir = Vector3.Normalize(direction);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var cam = new Camera3D(focus - dir * 120f, focus, up, Extent, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1, 260);
        Raylib.BeginMode3D(cam);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(InstancedDepthShader);
    }
}
