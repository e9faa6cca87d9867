namespace Duskride.Runtime;

/// <summary>
/// What the host draws: the scene's fog, sky and ambient light, the active pipeline's render scale, and the
/// live renderers, lights, cameras and particle emitters. Rendering reads this; it never advances the game.
/// </summary>
public sealed class RenderSettings
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleEmitter> _particles = [];
    private readonly Dictionary<string, RenderPipelineAsset> _pipelines = [];

    // The look before any scene is loaded is a scene file's defaults, so there is one place for them.
    public RenderSettings() => ApplyLook(new SceneSettings());

    public bool fog;
    public Rgba fogColor;
    public float fogStart;
    public float fogEnd;
    public Rgba ambientColor;
    public Rgba skyTop;
    public Rgba skyHorizon;

    /// <summary>Set by the host while the F-key screen shake of a vibration plays.</summary>
    public float shake;

    public RenderPipelineAsset? activePipeline { get; set; }

    public float renderScale => activePipeline?.renderScale ?? 1f;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<ParticleEmitter> ParticleEmitters => _particles;

    /// <summary>The camera that draws the scene: the first live one tagged "MainCamera", else the deepest one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled)
                    continue;
                if (c.Tag == "MainCamera")
                    return c;
                if (best is null || c.depth > best.depth)
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The named pipeline asset, shared by every scene of the app run.</summary>
    public RenderPipelineAsset Pipeline(string name)
    {
        if (!_pipelines.TryGetValue(name, out var asset))
            _pipelines[name] = asset = new RenderPipelineAsset(name);
        return asset;
    }

    /// <summary>How many renderers the list has room for: drawing sizes its own lists by it.</summary>
    public int RendererRoom => _renderers.Capacity;

    /// <summary>Room for this many more of each kind, so spawns in play do not grow the lists.</summary>
    internal void Reserve(int more)
    {
        _renderers.EnsureCapacity(_renderers.Count + more);
        _lights.EnsureCapacity(_lights.Count + more);
        _particles.EnsureCapacity(_particles.Count + more);
    }

    internal void Register(MeshRenderer r) => ComponentList.Add(_renderers, r);
    internal void Unregister(MeshRenderer r) => ComponentList.Remove(_renderers, r);
    internal void Register(Light l) => ComponentList.Add(_lights, l);
    internal void Unregister(Light l) => ComponentList.Remove(_lights, l);
    internal void Register(Camera c) => ComponentList.Add(_cameras, c);
    internal void Unregister(Camera c) => ComponentList.Remove(_cameras, c);
    internal void Register(ParticleEmitter p) => ComponentList.Add(_particles, p);
    internal void Unregister(ParticleEmitter p) => ComponentList.Remove(_particles, p);

    /// <summary>A new scene starts from its own file's look.</summary>
    internal void ApplyLook(SceneSettings scene)
    {
        fog = scene.fog;
        fogColor = scene.fogColor;
        fogStart = scene.fogStart;
        fogEnd = scene.fogEnd;
        ambientColor = scene.ambientColor;
        skyTop = scene.skyTop;
        skyHorizon = scene.skyHorizon;
    }
}
