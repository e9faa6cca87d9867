using System.Numerics;

namespace Duskride.Desktop;

/// <summary>The strengths of the post-processing effects for one frame.</summary>
public readonly record struct PostLook(float BloomIntensity, float BloomThreshold, float Saturation, float Contrast, Vector3 Tint, float Vignette);
