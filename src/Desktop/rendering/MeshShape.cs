using System.Numerics;

namespace Duskride.Desktop;

/// <summary>A built-in shape or a loaded model: its parts, the local offset that centres it, and its bounding sphere.</summary>
public sealed class MeshShape
{
    public MeshShape(MeshPart[] parts, Matrix4x4 pivot, Vector3 centre, float radius, bool builtIn, Vector3 boundsMin, Vector3 boundsMax, bool closed = false)
    {
        Closed = closed;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        BuiltIn = builtIn;
        Parts = parts;
        Pivot = pivot;
        Centre = centre;
        Radius = radius;
    }

    public MeshPart[] Parts { get; }

    /// <summary>Applied before the object's transform (System.Numerics layout).</summary>
    public Matrix4x4 Pivot { get; }

    /// <summary>Bounding sphere in the shape's own space (after the pivot), for culling.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    /// <summary>The box round the mesh's own vertices (before the pivot), for what lies between camera and rider.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public bool HasPivot => !Pivot.IsIdentity;

    /// <summary>One of the built-in shapes: one untextured part, so its objects can be drawn instanced.</summary>
    public bool BuiltIn { get; }

    /// <summary>Every part closes up (see <see cref="ClosedSurface"/>): from outside only its front faces can be seen.</summary>
    public bool Closed { get; }
}
