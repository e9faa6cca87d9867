namespace Duskride.Runtime;

/// <summary>
/// The lists of live components that systems keep (bodies, volumes, renderers, players, canvases). A flag on the
/// component stands in for a search, so a scene's thousand volumes register in linear time.
/// </summary>
internal static class ComponentList
{
    public static void Add<T>(List<T> list, T item) where T : Component
    {
        if (item.Listed)
            return;
        item.Listed = true;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : Component
    {
        if (!item.Listed)
            return;
        item.Listed = false;
        list.Remove(item);
    }
}
