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

    public bool fog = true;
    public Rgba fogColor = new(0.6f, 0.7f, 0.8f, 1f);
    public float fogStart = 30f;
    public float fogEnd = 180f;
    public Rgba ambientColor = new(0.35f, 0.35f, 0.4f, 1f);
    public Rgba skyTop = new(0.3f, 0.5f, 0.85f, 1f);
    public Rgba skyHorizon = new(0.75f, 0.8f, 0.9f, 1f);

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

    internal void Register(MeshRenderer r) => ComponentList.Add(_renderers, r);
    internal void Unregister(MeshRenderer r) => ComponentList.Remove(_renderers, r);
    internal void Register(Light l) => ComponentList.Add(_lights, l);
    internal void Unregister(Light l) => ComponentList.Remove(_lights, l);
    internal void Register(Camera c) => ComponentList.Add(_cameras, c);
    internal void Unregister(Camera c) => ComponentList.Remove(_cameras, c);
    internal void Register(ParticleEmitter p) => ComponentList.Add(_particles, p);
    internal void Unregister(ParticleEmitter p) => ComponentList.Remove(_particles, p);

    /// <summary>A new scene starts from its own file's look.</summary>
    internal void ResetForScene()
    {
        fog = true;
        fogColor = new(0.6f, 0.7f, 0.8f, 1f);
        fogStart = 30f;
        fogEnd = 180f;
        ambientColor = new(0.35f, 0.35f, 0.4f, 1f);
        skyTop = new(0.3f, 0.5f, 0.85f, 1f);
        skyHorizon = new(0.75f, 0.8f, 0.9f, 1f);
    }
}
