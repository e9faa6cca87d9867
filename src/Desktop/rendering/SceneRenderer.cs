using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Duskride.Desktop;

/// <summary>
/// Draws the runtime's render model: every live camera in depth order with its clear mode, lit meshes with fog
/// and the scene's lights, hard shadows from the first directional light that asks for them, transparent meshes
/// and particles after the opaque ones, all at the render scale, then post-processing when the main camera's
/// switch is on. It only reads the game's state.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int SpecularMap = (int)MaterialMapIndex.Metalness;
    // The night ride has drawn 35 shape and lamp-set pairs in one frame as its street lamps pass.
    private const int BatchesAhead = 48;
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.55f));

    private readonly Engine _engine;
    private readonly LitShader _lit;
    private ShadowMap? _shadow;
    private bool _shadowTried;
    private readonly PostProcessor _post;
    private readonly SkyPass _sky;
    private readonly ParticlePass _particles;
    private readonly Texture2D _white;
    private RlMaterial _material;
    private RlMaterial _depthMaterial;
    private RlMaterial _bareMaterial;
    private RenderTexture2D _scene;
    private Camera[] _cameras = new Camera[4];
    private readonly DrawList _opaque = new();
    private readonly List<InstanceBatch> _batches = [];
    private readonly Dictionary<MeshShape, int> _shapeCounts = [];
    private int _batchesSizedFor = -1;
    private int _batchRoom = 64;
    private readonly DrawList _transparent = new();
    private readonly DrawList _casters = new();
    private readonly Occluders _occluders = new();
    private readonly Dictionary<Camera, CalmColour> _calm = [];

    /// <summary>Marks a mesh of the transparent list that is opaque but drawn faded (it stands between camera and rider).</summary>
    private const int Faded = 1 << 30;

    /// <summary>Marks a mesh wholly outside the shadowed square: no pixel of it can be in shadow, so it draws without the lookup.</summary>
    private const int Unshadowed = 1 << 29;

    /// <summary>In the depth pass no batch has lamps, so the key marks the batches drawn from both sides (see <see cref="FrontOnly"/>).</summary>
    private const int BothSides = 1;
    /// <summary>In the depth pass's list, marks a caster that moves (see <see cref="CasterMotion"/>).</summary>
    private const int Moves = 1;

    /// <summary>More moving casters than this and the whole map is drawn as one (most of the scene moves).</summary>
    private const int MaxMovers = 16;

    private readonly CasterMotion _motion = new();
    private bool _stillValid;
    private int _stillHash;
    private LiveMap _liveDrawn;
    private int _liveHash;
    private readonly TexelRect[] _moverRects = new TexelRect[MaxMovers];
    private int _moverRectCount;
    private Vector3 _viewer;
    private (int, int) _sceneFilterFor;
    private bool _skyPending;
    private (Vector3 Direction, Vector3 Colour) _sun;

    /// <param name="prefetch">the first scene's models, already being read on workers</param>
    public SceneRenderer(Engine engine, ModelPrefetch? prefetch = null)
    {
        _engine = engine;
        var img = Raylib.GenImageColor(1, 1, Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Meshes = new MeshLibrary(engine.Content, engine.Log, _white, prefetch);
        _lit = new LitShader();
        _post = new PostProcessor();
        _sky = new SkyPass();
        _particles = new ParticlePass();
        _material = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _bareMaterial = Raylib.LoadMaterialDefault();
        // A smaller scene keeps the room a bigger one made, so each load sizes the batches for its own crowd.
        engine.Scenes.sceneLoaded += _ => _batchesSizedFor = -1;
    }

    public MeshLibrary Meshes { get; }


    /// <summary>Meshes drawn last frame (after culling), for the benchmark and the FPS readout.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>
    /// Draws the scene over the whole window: <paramref name="width"/> × <paramref name="height"/> in drawing units,
    /// <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> in framebuffer pixels (they differ only on Retina
    /// screens). <paramref name="shake"/> offsets the main camera (a vibration).
    /// </summary>
    /// <returns>Whether <paramref name="layer"/> (the interface, premultiplied, window-sized) went into the picture: only the post-processing pass lays it on.</returns>
    public bool Draw(int width, int height, int pixelWidth, int pixelHeight, Vector3 shake, Texture2D? layer = null)
    {
        DrawnMeshes = 0;
        var render = _engine.Render;
        var count = SortCameras(render.Cameras);
        if (count == 0)
        {
            Raylib.ClearBackground(Color.Black);
            return false;
        }
        var main = render.MainCamera ?? _cameras[count - 1];
        var scale = Math.Clamp(render.renderScale, 0.25f, 2f);
        var tw = Math.Max(1, (int)MathF.Round(pixelWidth * scale));
        var th = Math.Max(1, (int)MathF.Round(pixelHeight * scale));
        var post = main.PostProcessingOn;
        var useTarget = post || tw != pixelWidth || th != pixelHeight;

        _viewer = GlSpace.Point(main.sceneObject.Position);
        var sunDirection = DefaultSun;
        var sunColour = new Vector3(1f, 0.95f, 0.85f);
        Light? caster = null;
        var mainView = View(main, tw / (float)th, shake);
        GatherLights(render, mainView, ref sunDirection, ref sunColour, ref caster);

        SizeForScene(render);
        var shadowOn = caster is not null && Shadow() is not null;
        if (shadowOn)
        {
            DrawShadowMap(render, sunDirection, mainView);
        }
        else
        {
            _stillValid = false;
            _liveDrawn = LiveMap.None;
        }

        if (useTarget)
        {
            if (Targets.Ensure(ref _scene, tw, th) || _sceneFilterFor != (pixelWidth, pixelHeight))
            {
                // At full size each window pixel takes one texel as it is; only a scaled picture needs filtering.
                _sceneFilterFor = (pixelWidth, pixelHeight);
                Raylib.SetTextureFilter(_scene.Texture, tw == pixelWidth && th == pixelHeight ? TextureFilter.Point : TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_scene);
        }
        for (var i = 0; i < count; i++)
        {
            var cam = _cameras[i];
            var view = cam == main ? mainView : View(cam, tw / (float)th, Vector3.Zero);
            Clear(cam, i == 0, render, sunDirection, sunColour);
            DrawCamera(view, render, shadowOn, cam == main);
        }
        if (useTarget)
        {
            Raylib.EndTextureMode();
            if (post)
            {
                var look = Look(main.Volume);
                _post.PrepareBloom(_scene, look.BloomThreshold);
                Blending(false);
                _post.Composite(_scene, width, height, look, layer);
            }
            else
            {
                // Without blending, the picture's alpha (below 1 behind glass) cannot let the window's old contents through.
                Blending(false);
                Targets.DrawStretched(_scene.Texture, width, height);
            }
            Blending(true);
        }
        return useTarget && post && layer is not null;
    }

    /// <summary>
    /// The benchmark's yardstick: the same visible meshes from the same camera with Raylib's stock material, straight
    /// to the window — no sky, lights, fog, shadows, render scale or post-processing.
    /// </summary>
    public void DrawBare(int pixelWidth, int pixelHeight)
    {
        var render = _engine.Render;
        Raylib.ClearBackground(GlSpace.Color(render.skyHorizon));
        var main = render.MainCamera;
        if (main is null)
            return;
        var view = View(main, pixelWidth / (float)Math.Max(1, pixelHeight), Vector3.Zero);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToRaylib());
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || Meshes.Get(r.mesh) is not { } shape)
                continue;
            var m = Matrix(r.sceneObject, shape);
            var centre = Vector3.Transform(shape.Centre, Matrix4x4.Transpose(m));
            var sc = r.sceneObject.LossyScale;
            if (!view.Sees(centre, shape.Radius * MathF.Max(MathF.Abs(sc.x), MathF.Max(MathF.Abs(sc.y), MathF.Abs(sc.z)))))
                continue;
            _bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(r.material.color);
            foreach (var part in shape.Parts)
                Raylib.DrawMesh(part.Mesh, _bareMaterial, m);
        }
        Raylib.EndMode3D();
    }

    private int SortCameras(IReadOnlyList<Camera> cameras)
    {
        if (_cameras.Length < cameras.Count)
            _cameras = new Camera[cameras.Count * 2];
        var n = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled)
                continue;
            // Insertion by depth keeps equal depths in registration order.
            var j = n++;
            while (j > 0 && _cameras[j - 1].depth > c.depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = c;
        }
        return n;
    }

    private static CameraView View(Camera cam, float aspect, Vector3 shake)
    {
        var obj = cam.sceneObject;
        return new CameraView(obj.Position, obj.Rotation, cam.fieldOfView, cam.nearClip, cam.farClip, aspect, shake);
    }

    private void GatherLights(RenderSettings render, in CameraView view, ref Vector3 sunDirection, ref Vector3 sunColour, ref Light? caster)
    {
        _lit.ClearLights();
        var lights = render.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.isActiveAndEnabled && l.type == LightType.Directional && l.shadows == ShadowType.Hard)
            {
                caster = l;
                break;
            }
        }
        // The shadow caster goes first: the shader shadows directional light 0 only.
        if (caster is not null)
            AddLight(caster, render, view);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l != caster && l.isActiveAndEnabled)
                AddLight(l, render, view);
        }
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.isActiveAndEnabled && l.type == LightType.Directional)
            {
                sunDirection = Vector3.Normalize(GlSpace.Point(l.sceneObject.Forward));
                sunColour = GlSpace.Rgb(l.color) * MathF.Min(l.intensity, 1.5f);
                if (caster is not null)
                    sunDirection = Vector3.Normalize(GlSpace.Point(caster.sceneObject.Forward));
                break;
            }
        }
    }

    private void AddLight(Light l, RenderSettings render, in CameraView view)
    {
        var colour = GlSpace.Rgb(l.color) * l.intensity;
        if (l.type == LightType.Directional)
        {
            _lit.AddDirectional(GlSpace.Point(l.sceneObject.Forward), colour);
            return;
        }
        // A lamp whose reach lies outside the main camera's view, or wholly in the fog, lights no pixel anyone sees.
        var at = GlSpace.Point(l.sceneObject.Position);
        var range = MathF.Max(0.01f, l.range);
        if (!view.Sees(at, range))
            return;
        if (render.fog && Vector3.Distance(at, view.Position) - range > render.fogEnd)
            return;
        _lit.AddPoint(at, colour, range, _viewer);
    }

    /// <summary>
    /// The depth map, made when a scene first asks for shadows: they are off unless the player turns them on, and
    /// start-up is spared its shaders and texture. Null when the driver cannot give one.
    /// </summary>
    private ShadowMap? Shadow()
    {
        if (_shadowTried)
            return _shadow;
        _shadowTried = true;
        var map = new ShadowMap();
        if (!map.Ready)
        {
            _engine.Log.Diagnostic("The graphics driver gave no depth target for shadows; lights draw without them.");
            map.Dispose();
            return null;
        }
        _lit.ShadowCompare = map.Comparing;
        _depthMaterial.Shader = map.DepthShader;
        return _shadow = map;
    }

    /// <summary>
    /// The sun's depth map around where the camera looks. The casters that stand still go into a kept map, drawn again
    /// only when they, the sun or the shadowed square change; the few that move (a passing car, an idle bike) are drawn
    /// each frame over a copy of it, restored first where they were. When most of the casters move, as in a ride, the
    /// whole map is drawn as one.
    /// </summary>
    private void DrawShadowMap(RenderSettings render, Vector3 sunDirection, in CameraView view)
    {
        var shadow = _shadow!;
        var ahead = view.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.Zero;
        var focus = ShadowMap.Snap(view.Position with { Y = 0 } + ahead * (ShadowMap.Extent * 0.35f));
        var reach = ShadowMap.Extent * 0.75f;
        // How far a shadow falls across the ground per unit of a caster's height, for this sun.
        var slope = MathF.Min(6f, new Vector2(sunDirection.X, sunDirection.Z).Length() / MathF.Max(1e-3f, MathF.Abs(sunDirection.Y)));
        var still = new HashCode();
        still.Add(sunDirection);
        still.Add(focus);
        var moving = new HashCode();
        var movers = 0;
        _casters.Clear();
        _motion.BeginFrame();
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || !r.isActiveAndEnabled || r.material.transparent || r.material.unlit)
                continue;
            var shape = Meshes.Get(r.mesh);
            if (shape is null)
                continue;
            var m = Matrix(r.sceneObject, shape);
            // Casters far off the square's centre (measured across the ground) cannot reach it.
            var centre = Vector3.Transform(shape.Centre, Matrix4x4.Transpose(m));
            var sc = r.sceneObject.LossyScale;
            var radius = shape.Radius * MathF.Max(MathF.Abs(sc.x), MathF.Max(MathF.Abs(sc.y), MathF.Abs(sc.z)));
            var off = (centre - focus) with { Y = 0 };
            if (off.Length() - radius > reach + MathF.Max(0, centre.Y + radius) * slope)
                continue;
            var moves = _motion.Moving(r, m);
            ref var state = ref moves ? ref moving : ref still;
            state.Add(i);
            state.Add(m);
            if (moves)
                movers++;
            _casters.Add(i, radius, m, moves ? Moves : 0);
        }
        _motion.EndFrame();
        var stillHash = still.ToHashCode();
        var liveHash = HashCode.Combine(stillHash, moving.ToHashCode(), movers);
        var stillChanged = !_stillValid || stillHash != _stillHash;

        if (movers > MaxMovers)
        {
            // Copying the kept map would save nothing: draw everything into the map that is read, keep the kept one.
            if (_liveDrawn == LiveMap.All && liveHash == _liveHash)
            {
                shadow.Read(live: true);
                return;
            }
            shadow.BeginAll(sunDirection, focus);
            DrawCasters(renderers, -1);
            shadow.End();
            _liveDrawn = LiveMap.All;
            _liveHash = liveHash;
            return;
        }
        if (stillChanged)
        {
            shadow.BeginStill(sunDirection, focus);
            DrawCasters(renderers, 0);
            shadow.End();
            _stillValid = true;
            _stillHash = stillHash;
            _liveDrawn = LiveMap.None;
        }
        if (movers == 0)
        {
            shadow.Read(live: false);
            return;
        }
        if (_liveDrawn == LiveMap.Movers && liveHash == _liveHash)
        {
            shadow.Read(live: true);
            return;
        }
        // The map read holds the kept map and last frame's movers: put the kept map back where they were.
        if (_liveDrawn == LiveMap.Movers)
        {
            for (var k = 0; k < _moverRectCount; k++)
                shadow.CopyStill(_moverRects[k]);
        }
        else
        {
            shadow.CopyStill(TexelRect.Whole(ShadowMap.Size));
        }
        shadow.BeginMoving();
        _moverRectCount = 0;
        for (var k = 0; k < _casters.Count; k++)
        {
            if (_casters.Flag(k) != Moves)
                continue;
            var m = _casters.Transform(k);
            var shape = Meshes.Get(renderers[_casters.Item(k)].mesh)!;
            _moverRects[_moverRectCount++] = shadow.Covering(Vector3.Transform(shape.Centre, Matrix4x4.Transpose(m)), _casters.Key(k));
        }
        DrawCasters(renderers, Moves);
        shadow.End();
        _liveDrawn = LiveMap.Movers;
        _liveHash = liveHash;
    }

    /// <summary>Draws the casters of this frame's list marked <paramref name="flag"/> (all of them for -1) into the depth pass begun.</summary>
    private void DrawCasters(IReadOnlyList<MeshRenderer> renderers, int flag)
    {
        var shadow = _shadow!;
        for (var k = 0; k < _casters.Count; k++)
        {
            if (flag >= 0 && _casters.Flag(k) != flag)
                continue;
            var r = renderers[_casters.Item(k)];
            var shape = Meshes.Get(r.mesh)!;
            var m = _casters.Transform(k);
            var frontOnly = FrontOnly(shape, m);
            if (shape.BuiltIn)
            {
                Batch(shape, frontOnly ? 0 : BothSides).Add(m, r.material);
                continue;
            }
            if (!frontOnly)
                Rlgl.DisableBackfaceCulling();
            foreach (var part in shape.Parts)
                Raylib.DrawMesh(part.Mesh, _depthMaterial, m);
            Rlgl.EnableBackfaceCulling();
        }
        _depthMaterial.Shader = shadow.InstancedDepthShader;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0)
                continue;
            if (b.Lamps == BothSides)
                Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* transforms = b.Transforms)
                Raylib.DrawMeshInstanced(b.Shape!.Parts[0].Mesh, _depthMaterial, transforms, b.Count);
            Rlgl.EnableBackfaceCulling();
            b.Clear();
        }
        _depthMaterial.Shader = shadow.DepthShader;
    }

    /// <summary>
    /// Whether a caster goes into the depth map by its front faces alone. The sun sees a closed shape's front faces
    /// before its back ones, so the map is the same for half the pixels; an open one (a plane, a sign) may show the sun
    /// its back, and a mirroring scale turns the faces inside out.
    /// </summary>
    private static bool FrontOnly(MeshShape shape, Matrix4x4 m) => shape.Closed && m.GetDeterminant() > 0;

    private void Clear(Camera cam, bool first, RenderSettings render, Vector3 sunDirection, Vector3 sunColour)
    {
        var mode = cam.clearFlags;
        // Made when the camera is first drawn, whatever it clears to, so its first colour is the scene's own.
        var calm = Calm(cam);
        if (mode == CameraClearMode.DepthOnly && !first)
        {
            if (!NativeGl.ClearDepth())
                _engine.Log.DiagnosticOnce("gl-clear-depth", "This system's OpenGL library was not found; cameras that clear depth only draw over what came before.");
            return;
        }
        if (mode == CameraClearMode.Skybox)
        {
            // The sky itself is drawn behind the opaque meshes, once they have claimed their pixels.
            Raylib.ClearBackground(GlSpace.Color(render.skyHorizon));
            _skyPending = true;
            _sun = (sunDirection, sunColour);
        }
        else
        {
            var c = cam.backgroundColor;
            var shown = calm.Step(new Vector3(c.r, c.g, c.b), _engine.Time.UnscaledDeltaTime, Duskride.Game.Settings.NoAnimation.lowDevice);
            Raylib.ClearBackground(new Color(GlSpace.To255(shown.X), GlSpace.To255(shown.Y), GlSpace.To255(shown.Z), (byte)255));
        }
    }

    private void DrawCamera(in CameraView view, RenderSettings render, bool shadowOn, bool main)
    {
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToRaylib());
        _lit.SetFrame(GlSpace.Rgb(render.ambientColor), render.fog, GlSpace.Rgb(render.fogColor), render.fogStart, render.fogEnd,
            shadowOn ? _shadow!.DepthTexture : null, _shadow?.LightViewProjection ?? Matrix4x4.Identity);

        // Opaque meshes nearest first, so hidden surfaces fail the depth test before any shading is spent on them;
        // transparent ones farthest first, so nearer glass blends over what lies behind it.
        var renderers = render.Renderers;
        _opaque.Clear();
        _transparent.Clear();
        // Sized by the room the scene keeps for renderers (set as it loads, spawns included), not by what shows now.
        if (main)
            _occluders.Begin(renderers, view.Position);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled)
                continue;
            var shape = Meshes.Get(r.mesh);
            if (shape is null)
                continue;
            var obj = r.sceneObject;
            var m = Matrix(obj, shape);
            var centre = Vector3.Transform(shape.Centre, Matrix4x4.Transpose(m));
            var s = obj.LossyScale;
            var radius = shape.Radius * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
            if (!view.Sees(centre, radius))
                continue;
            // The distance to the sphere's near side keeps large ground pieces from sorting behind what stands on them.
            var near = MathF.Max(0, Vector3.Distance(centre, view.Position) - radius);
            var lamp = _lit.LampsFor(centre, radius);
            if (shadowOn && !_shadow!.Reaches(centre, radius))
                lamp |= Unshadowed;
            if (main && !r.material.transparent && _occluders.Hides(r, shape, m))
                _transparent.Add(i, -Vector3.DistanceSquared(centre, view.Position), m, lamp | Faded);
            else if (r.material.transparent)
                _transparent.Add(i, -Vector3.DistanceSquared(centre, view.Position), m, lamp);
            else
                _opaque.Add(i, near, m, lamp);
        }
        _opaque.Sort();
        // Opaque meshes and the sky write alpha 1, so blending them would change nothing but costs a software
        // rasteriser a read and a mix per pixel.
        Blending(false);
        for (var k = 0; k < _opaque.Count; k++)
        {
            var r = renderers[_opaque.Item(k)];
            var shape = Meshes.Get(r.mesh)!;
            if (shape.BuiltIn && !(r.material.GetFloat("_LineSize") > 0))
            {
                // Nearest first within each batch, as in the list.
                Batch(shape, _opaque.Flag(k)).Add(_opaque.Transform(k), r.material);
                continue;
            }
            _material.Shader = Lit(_opaque.Flag(k), instanced: false);
            DrawRenderer(r, shape, _opaque.Transform(k));
        }
        DrawBatches();
        if (_skyPending)
        {
            _skyPending = false;
            _sky.DrawBehind(view, GlSpace.Rgb(render.skyTop), GlSpace.Rgb(render.skyHorizon), render.fog, GlSpace.Rgb(render.fogColor), _sun.Direction, _sun.Colour);
        }
        Blending(true);
        if (_transparent.Count > 0)
        {
            _transparent.Sort();
            Rlgl.DisableDepthMask();
            for (var k = 0; k < _transparent.Count; k++)
            {
                var r = renderers[_transparent.Item(k)];
                var flag = _transparent.Flag(k);
                _material.Shader = Lit(flag & ~Faded, instanced: false);
                DrawRenderer(r, Meshes.Get(r.mesh)!, _transparent.Transform(k), (flag & Faded) != 0 ? Occluders.FadedAlpha : 1f);
            }
            Rlgl.EnableDepthMask();
        }
        _particles.Draw(render.ParticleEmitters, view, render);
        Raylib.EndMode3D();
        LitShader.EndFrame();
    }

    /// <summary>The background colour as shown for a camera; the cameras of scenes that have gone are let go.</summary>
    private CalmColour Calm(Camera cam)
    {
        if (_calm.TryGetValue(cam, out var calm))
            return calm;
        if (_calm.Count > 8)
        {
            foreach (var gone in _calm.Keys.Where(k => !k.IsAlive).ToList())
                _calm.Remove(gone);
        }
        var c = cam.backgroundColor;
        return _calm[cam] = new CalmColour(new Vector3(c.r, c.g, c.b));
    }

    /// <summary>
    /// When a scene loads or its renderers get new room, sizes the draw lists by that room and makes the batches
    /// ahead, each with room for twice the renderers of the commonest built-in shape: in play a new shape or lamp set
    /// coming into view then takes a batch, and a crowd of one shape fits, without making or growing one.
    /// </summary>
    private void SizeForScene(RenderSettings render)
    {
        if (render.RendererRoom == _batchesSizedFor)
            return;
        _batchesSizedFor = render.RendererRoom;
        _opaque.Reserve(render.RendererRoom);
        _transparent.Reserve(render.RendererRoom);
        _casters.Reserve(render.RendererRoom);
        _motion.Reserve(render.RendererRoom);
        _shapeCounts.Clear();
        var most = 0;
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (Meshes.Known(renderers[i].mesh) is not { BuiltIn: true } shape)
                continue;
            var n = _shapeCounts.GetValueOrDefault(shape) + 1;
            _shapeCounts[shape] = n;
            most = Math.Max(most, n);
        }
        var room = Math.Clamp(most * 2, 64, Math.Max(64, render.RendererRoom));
        _batchRoom = room;
        foreach (var b in _batches)
            b.Reserve(room);
        while (_batches.Count < BatchesAhead)
            _batches.Add(new InstanceBatch(room));
    }

    private InstanceBatch Batch(MeshShape shape, int lamps)
    {
        InstanceBatch? free = null;
        for (var i = 0; i < _batches.Count; i++)
        {
            if (_batches[i].Shape == shape && _batches[i].Lamps == lamps)
                return _batches[i];
            if (_batches[i].Count == 0)
                free ??= _batches[i];
        }
        // A batch nothing has gone into this pass is free to take another key.
        if (free is not null)
        {
            free.Reuse(shape, lamps);
            return free;
        }
        var b = new InstanceBatch(_batchRoom);
        b.Reuse(shape, lamps);
        _batches.Add(b);
        return b;
    }

    private void DrawBatches()
    {
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        maps[SpecularMap].Color = new Color(0, 0, 0, 0);
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0)
                continue;
            _material.Shader = Lit(b.Lamps, instanced: true);
            fixed (Matrix4x4* transforms = b.Transforms)
                Raylib.DrawMeshInstanced(b.Shape!.Parts[0].Mesh, _material, transforms, b.Count);
            DrawnMeshes += b.Count;
            b.Clear();
        }
    }

    /// <summary>The lit shader for a draw list's mark: the lamps' bits and whether the mesh can be in shadow.</summary>
    private Shader Lit(int flag, bool instanced) => _lit.For(flag & ~Unshadowed, instanced, shadowed: (flag & Unshadowed) == 0);

    /// <summary>Switches blending for what follows; what Raylib has queued is drawn first, under the old state.</summary>
    private static void Blending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    private static Matrix4x4 Matrix(SceneObject obj, MeshShape shape) =>
        shape.HasPivot ? GlSpace.Model(obj.Position, obj.Rotation, obj.LossyScale, shape.Pivot) : GlSpace.Model(obj.Position, obj.Rotation, obj.LossyScale);

    private void DrawRenderer(MeshRenderer r, MeshShape shape, Matrix4x4 m, float alpha = 1f)
    {
        var mat = r.material;
        var emission = new Color(GlSpace.To255(mat.emission.r), GlSpace.To255(mat.emission.g), GlSpace.To255(mat.emission.b), (byte)(mat.unlit ? 255 : 0));
        var tint = mat.color;
        var maps = _material.Maps;
        maps[SpecularMap].Color = emission;
        foreach (var part in shape.Parts)
        {
            var c = r.keepModelColours
                ? new Color(GlSpace.To255(part.Colour.R / 255f * tint.r), GlSpace.To255(part.Colour.G / 255f * tint.g), GlSpace.To255(part.Colour.B / 255f * tint.b), GlSpace.To255(part.Colour.A / 255f * tint.a * alpha))
                : GlSpace.Color(tint, alpha);
            maps[(int)MaterialMapIndex.Albedo].Color = c;
            maps[(int)MaterialMapIndex.Albedo].Texture = part.Texture;
            Raylib.DrawMesh(part.Mesh, _material, m);
            DrawnMeshes++;
        }
        var line = mat.GetFloat("_LineSize");
        if (line > 0 && !mat.transparent && alpha >= 1f)
        {
            var s = r.sceneObject.LossyScale;
            var size = (MathF.Abs(s.x) + MathF.Abs(s.y) + MathF.Abs(s.z)) / 3f;
            DrawOutline(shape, m, line / MathF.Max(size, 1e-3f), tint);
        }
    }

    /// <summary>
    /// A line-drawing material: the back faces of a slightly swollen copy show as an outline round the shape.
    /// "_LineSize" is the line's width in hundredths of a world unit (<paramref name="lineSize"/> arrives divided by the object's scale).
    /// </summary>
    private void DrawOutline(MeshShape shape, Matrix4x4 m, float lineSize, Rgba tint)
    {
        var maps = _material.Maps;
        maps[SpecularMap].Color = new Color(0, 0, 0, 255);
        maps[(int)MaterialMapIndex.Albedo].Color = new Color(GlSpace.To255(tint.r * 0.12f), GlSpace.To255(tint.g * 0.12f), GlSpace.To255(tint.b * 0.14f), (byte)255);
        maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _lit.SetOutline(_material.Shader, lineSize * 0.01f);
        Rlgl.SetCullFace(0);
        foreach (var part in shape.Parts)
            Raylib.DrawMesh(part.Mesh, _material, m);
        Rlgl.SetCullFace(1);
        _lit.SetOutline(_material.Shader, 0);
    }

    private static PostLook Look(PostProcessVolume? v) => v is null
        ? new PostLook(0.6f, 0.7f, 1.1f, 1.05f, Vector3.One, 0.35f)
        : new PostLook(MathF.Max(0, v.bloomIntensity), v.bloomThreshold, MathF.Max(0, v.saturation), MathF.Max(0, v.contrast), GlSpace.Rgb(v.tint), Math.Clamp(v.vignette, 0f, 1f));

    public void Dispose()
    {
        Targets.Release(ref _scene);
        _post.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        _shadow?.Dispose();
        _lit.Dispose();
        Meshes.Dispose();
        Raylib.UnloadTexture(_white);
    }
}
