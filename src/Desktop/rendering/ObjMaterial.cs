using System.Numerics;

namespace Duskride.Desktop;

/// <summary>What the renderer takes from an OBJ material: its diffuse colour, opacity and colour map file.</summary>
public readonly record struct ObjMaterial(Vector3 Diffuse, float Opacity, string? ColourMap)
{
    public static ObjMaterial Default => new(Vector3.One, 1f, null);
}
