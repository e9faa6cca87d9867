namespace Duskride.Runtime;

/// <summary>A camera looking along its object's forward direction. The one tagged "MainCamera" (or the first) draws the scene.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public CameraClearMode clearFlags = CameraClearMode.Skybox;
    public Rgba backgroundColor = new(0.1f, 0.1f, 0.15f, 1f);

    /// <summary>Higher depth draws later, on top.</summary>
    public float depth;

    /// <summary>Post-processing is on while an enabled <see cref="PostProcessLayer"/> sits on the camera's object.</summary>
    public bool PostProcessingOn => GetComponent<PostProcessLayer>() is { isActiveAndEnabled: true };

    /// <summary>The effect settings: an enabled <see cref="PostProcessVolume"/> on the camera's object, if any.</summary>
    public PostProcessVolume? Volume => GetComponent<PostProcessVolume>() is { isActiveAndEnabled: true } v ? v : null;

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
