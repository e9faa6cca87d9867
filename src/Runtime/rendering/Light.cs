namespace Duskride.Runtime;

/// <summary>A light. A directional light shines along its object's forward direction; a point light from its position.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    /// <summary>The kind of light as scene files set it: a component's "type" key names its class, so this is the name they use.</summary>
    public LightType lightType
    {
        get => type;
        set => type = value;
    }
    public Rgba color = Rgba.White;
    public float intensity = 1f;
    public float range = 10f;
    public ShadowType shadows = ShadowType.None;

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
