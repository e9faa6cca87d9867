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
        // By reference, from the end (the newest go first): List.Remove would make an equality comparer per class.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
