namespace Duskride.Runtime;

/// <summary>The look of post-processing: bloom, colour grading and vignette strengths.</summary>
public sealed class PostProcessVolume : Component
{
    public float bloomIntensity = 0.6f;
    public float bloomThreshold = 0.7f;
    public float vignette = 0.35f;
    public float saturation = 1.1f;
    public float contrast = 1.05f;
    public Rgba tint = Rgba.White;
}
