namespace Duskride.Runtime;

/// <summary>
/// Copies of templates built while a scene loads, waiting for their spawns in play: a note or car built at its spawn
/// allocates its objects, components and the builder's lists on that frame. A copy is handed out once and never
/// comes back (whoever kept a reference to a destroyed copy must go on seeing it destroyed); every pool is emptied
/// when the scene changes.
/// </summary>
internal sealed class TemplatePools
{
    private readonly Dictionary<Template, Stack<SpawnedCopy>> _ready = [];

    public SpawnedCopy? Take(Template template) =>
        _ready.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    public void Add(SpawnedCopy copy)
    {
        if (!_ready.TryGetValue(copy.Template, out var stack))
            _ready[copy.Template] = stack = new Stack<SpawnedCopy>();
        stack.Push(copy);
    }

    public int Count(Template template) => _ready.TryGetValue(template, out var stack) ? stack.Count : 0;

    public void Clear() => _ready.Clear();
}
