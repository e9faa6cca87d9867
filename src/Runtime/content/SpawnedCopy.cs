namespace Duskride.Runtime;

/// <summary>
/// A built copy of a template with what it takes to hand it out again: its objects in build order with the nodes they
/// came from and their parents, its components in that order, and (when every one of them can be put back) each
/// component's state as the template filled it.
/// </summary>
internal sealed class SpawnedCopy
{
    private readonly int[] _parents;
    private readonly int[] _childCounts;
    private readonly int[] _componentCounts;
    private readonly Component[] _components;
    private readonly Component[]? _built;
    private readonly bool[] _enabled;

    public SpawnedCopy(Template template, List<SceneObject> objects, List<ObjectNode> nodes)
    {
        Template = template;
        Objects = [.. objects];
        Nodes = [.. nodes];
        _parents = new int[Objects.Length];
        _childCounts = new int[Objects.Length];
        _componentCounts = new int[Objects.Length];
        var components = new List<Component>();
        for (var i = 0; i < Objects.Length; i++)
        {
            var parent = Objects[i].Parent;
            _parents[i] = i == 0 || parent is null ? -1 : Array.IndexOf(Objects, parent, 0, i);
            _childCounts[i] = Objects[i].Children.Count;
            _componentCounts[i] = Objects[i].Components.Count;
            components.AddRange(Objects[i].Components);
        }
        _components = [.. components];
        _enabled = _components.Select(c => c.enabled).ToArray();
        var built = new Component[_components.Length];
        for (var k = 0; k < built.Length; k++)
        {
            var kept = _components[k].KeepBuiltState();
            if (kept is null)
                return;
            built[k] = kept;
        }
        _built = built;
    }

    public Template Template { get; }

    /// <summary>In build order; the first is the copy's root.</summary>
    public SceneObject[] Objects { get; }

    public ObjectNode[] Nodes { get; }

    public SceneObject Root => Objects[0];

    public int ComponentCount => _components.Length;

    /// <summary>Whether every component can be put back, so the copy may go back to its template's pool when destroyed.</summary>
    public bool Reusable => _built is not null;

    /// <summary>Whether the copy is still the tree it was built as: nothing destroyed apart, moved out, added or taken away.</summary>
    public bool IsIntact()
    {
        var k = 0;
        for (var i = 0; i < Objects.Length; i++)
        {
            var obj = Objects[i];
            if (!obj.IsAlive || obj.Children.Count != _childCounts[i] || obj.Components.Count != _componentCounts[i])
                return false;
            if (i > 0 && obj.Parent != Objects[_parents[i]])
                return false;
            for (var c = 0; c < _componentCounts[i]; c++, k++)
            {
                if (obj.Components[c] != _components[k] || _components[k].IsDestroyed)
                    return false;
            }
        }
        return true;
    }

    /// <summary>The object's parent within the copy, or -1 for the root.</summary>
    public int ParentOf(int index) => _parents[index];

    /// <summary>Puts every component back as the template filled it (the objects are brought back by the world).</summary>
    public void RestoreComponents()
    {
        for (var k = 0; k < _components.Length; k++)
        {
            _components[k].ResetForReuse(_enabled[k]);
            _components[k].RestoreBuiltState(_built![k]);
        }
    }
}
