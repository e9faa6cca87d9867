/*
 * Gathers meshes under their material names, so a model holds a single merged mesh for each name.
 * The params overload of Add hands its meshes one by one to the single-mesh overload, which does
 * the merging and the name check.
 */
namespace Duskride.ContentGen.Models;

/// <summary>A named model: meshes grouped by material, in the order the materials were first used.</summary>
public sealed class Model(string name, string description)
{
    private readonly List<(Material Material, Mesh Mesh)> _groups = [];

    public string Name { get; } = name;

    public string Description { get; } = description;

    public IReadOnlyList<(Material Material, Mesh Mesh)> Groups => _groups;

    public int TriangleCount => _groups.Sum(g => g.Mesh.TriangleCount);

    public Model Add(Material material, Mesh mesh)
    {
        var index = _groups.FindIndex(g => g.Material.Name == material.Name);
        if (index < 0)
        {
            // The mesh is copied into a new one, so later appends to the group leave the caller's
            // mesh unchanged.
            _groups.Add((material, new Mesh().Append(mesh)));
        }
        else
        {
            if (_groups[index].Material != material)
            {
                throw new InvalidOperationException($"Model '{Name}' uses two different materials named '{material.Name}'; give one of them another name.");
            }

            _groups[index].Mesh.Append(mesh);
        }

        return this;
    }

    public Model Add(Material material, params Mesh[] meshes)
    {
        foreach (var mesh in meshes)
        {
            Add(material, mesh);
        }

        return this;
    }
}
