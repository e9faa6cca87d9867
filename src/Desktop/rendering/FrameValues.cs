using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// What every lit draw of one frame shares: ambient light, fog, the shadow map and the sun's view into its texture
/// space; <see cref="Number"/> counts frames.
/// </summary>
public readonly record struct FrameValues(long Number, Vector3 Ambient, bool Fog, Vector3 FogColour, float FogStart, float FogEnd, Texture2D? ShadowMap, Matrix4x4 LightViewProj)
{
    public bool Shadows => ShadowMap is not null;
}
