using System.Numerics;

namespace Duskride.Desktop;

/// <summary>The triangles of one material of an <see cref="ObjModel"/>, three corners per triangle, unindexed.</summary>
public sealed class ObjGroup
{
    public ObjGroup(ObjMaterial material) => Material = material;

    public ObjMaterial Material { get; }

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    /// <summary>Whether the triangles close up (see <see cref="ClosedSurface"/>); set when the model has been read.</summary>
    public bool Closed { get; set; }
}
