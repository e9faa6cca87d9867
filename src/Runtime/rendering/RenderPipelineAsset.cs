namespace Duskride.Runtime;

/// <summary>The render pipeline settings: the 3D picture is drawn at render scale × window size and shown full size.</summary>
public sealed class RenderPipelineAsset
{
    public RenderPipelineAsset(string name) => this.name = name;

    public string name { get; }

    public float renderScale { get; set; } = 1f;
}
