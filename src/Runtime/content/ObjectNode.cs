namespace Duskride.Runtime;

/// <summary>A scene object as a file describes it, already checked: names, transform, components and children.</summary>
public sealed class ObjectNode
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public bool Active { get; init; } = true;
    public Vec3 Position { get; init; }
    public Vec3 Rotation { get; init; }
    public Vec3 Scale { get; init; } = Vec3.One;
    public List<ComponentNode> Components { get; } = [];
    public List<ObjectNode> Children { get; } = [];

    /// <summary>The file this node was read from (a template's nodes name the template), for error messages and reference lookup.</summary>
    public required string File { get; init; }

    /// <summary>Set on a copy of a template placed in a file: that template, whose own references resolve inside this copy.</summary>
    public Template? Template { get; init; }

    public int Count() => 1 + Children.Sum(c => c.Count());
}
