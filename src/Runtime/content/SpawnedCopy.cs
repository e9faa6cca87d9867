namespace Duskride.Runtime;

/// <summary>A copy of a template built apart from the world, its objects in build order (the first is its root).</summary>
internal sealed class SpawnedCopy
{
    public SpawnedCopy(Template template, List<SceneObject> objects)
    {
        Template = template;
        Objects = [.. objects];
        foreach (var obj in Objects)
            ComponentCount += obj.Components.Count;
    }

    public Template Template { get; }

    public SceneObject[] Objects { get; }

    public SceneObject Root => Objects[0];

    public int ComponentCount { get; }

    /// <summary>Lets its components make what their filled fields call for, as it waits for its spawn.</summary>
    public void PrepareAhead()
    {
        foreach (var obj in Objects)
        {
            foreach (var c in obj.Components)
                c.PrepareAhead();
        }
    }
}
