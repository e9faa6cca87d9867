using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>One drawable piece of a shape or model: its mesh, the texture and colour its model file gave it.</summary>
public readonly record struct MeshPart(Mesh Mesh, Texture2D Texture, Color Colour);
