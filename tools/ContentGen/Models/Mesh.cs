using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>
/// An indexed triangle mesh with one normal per vertex. Triangles wind counter-clockwise seen
/// from the front, as OpenGL culls, so an inside-out face would vanish in the game.
/// </summary>
public sealed class Mesh
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<int> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// Adds a flat-shaded triangle, wound to face <paramref name="outward"/>, so callers give a
    /// direction rather than getting the vertex order right by hand.
    /// </summary>
    public void AddFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(normal, outward) < 0)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        var first = AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        AddTriangle(first, first + 1, first + 2);
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge) facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddFacing(a, b, c, outward);
        AddFacing(a, c, d, outward);
    }

    public Mesh Append(Mesh other)
    {
        var offset = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        foreach (var index in other.Indices)
        {
            Indices.Add(index + offset);
        }

        return this;
    }

    /// <summary>A copy moved by <paramref name="matrix"/>; a mirroring matrix keeps faces facing out.</summary>
    public Mesh Transformed(Matrix4x4 matrix)
    {
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = matrix.GetDeterminant() < 0;
        var result = new Mesh();
        for (var i = 0; i < Positions.Count; i++)
        {
            result.Positions.Add(Vector3.Transform(Positions[i], matrix));
            result.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(Normals[i], normalMatrix)));
        }

        for (var i = 0; i < Indices.Count; i += 3)
        {
            result.Indices.Add(Indices[i]);
            result.Indices.Add(mirrored ? Indices[i + 2] : Indices[i + 1]);
            result.Indices.Add(mirrored ? Indices[i + 1] : Indices[i + 2]);
        }

        return result;
    }

    public Mesh Translated(Vector3 offset) => Transformed(Matrix4x4.CreateTranslation(offset));

    public Mesh Translated(float x, float y, float z) => Translated(new Vector3(x, y, z));

    public Mesh Scaled(float x, float y, float z) => Transformed(Matrix4x4.CreateScale(x, y, z));

    /// <summary>A faceted copy: every triangle gets its own vertices and its face normal.</summary>
    public Mesh Flattened()
    {
        var result = new Mesh();
        for (var i = 0; i < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var b = Positions[Indices[i + 1]];
            var c = Positions[Indices[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f)
            {
                continue;
            }

            var first = result.AddVertex(a, normal);
            result.AddVertex(b, normal);
            result.AddVertex(c, normal);
            result.AddTriangle(first, first + 1, first + 2);
        }

        return result;
    }

    /// <summary>A copy with every vertex moved by <paramref name="displace"/>, for rocks and hills.</summary>
    public Mesh Displaced(Func<Vector3, Vector3> displace)
    {
        var result = new Mesh();
        for (var i = 0; i < Positions.Count; i++)
        {
            result.Positions.Add(displace(Positions[i]));
            result.Normals.Add(Normals[i]);
        }

        result.Indices.AddRange(Indices);
        return result;
    }
}
