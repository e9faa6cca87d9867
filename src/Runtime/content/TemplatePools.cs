namespace Duskride.Runtime;

/// <summary>
/// Destroyed copies of templates kept for the next spawn of the same template, so notes and traffic that come and go
/// all game long are not built (and collected) again each time. Copies come back only after the frame's destroys have
/// settled, and every pool is emptied when the scene changes.
/// </summary>
internal sealed class TemplatePools
{
    /// <summary>Copies kept per template; more than this alive at once is rare, and the rest are let go.</summary>
    public const int MostKept = 64;

    private readonly Dictionary<Template, Stack<SpawnedCopy>> _free = [];
    private readonly List<SpawnedCopy> _returned = [];

    public SpawnedCopy? Take(Template template) =>
        _free.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>A destroyed copy, held back until <see cref="Settle"/> so nothing in the same teardown can take it.</summary>
    public void Return(SpawnedCopy copy) => _returned.Add(copy);

    public void Settle()
    {
        foreach (var copy in _returned)
            Add(copy);
        _returned.Clear();
    }

    public void Add(SpawnedCopy copy)
    {
        if (!_free.TryGetValue(copy.Template, out var stack))
        {
            _free[copy.Template] = stack = new Stack<SpawnedCopy>(MostKept);
            // Room for every kept copy coming back in one frame.
            _returned.EnsureCapacity(_free.Count * MostKept);
        }
        if (stack.Count < MostKept)
            stack.Push(copy);
    }

    public int Count(Template template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    public void Clear()
    {
        _free.Clear();
        _returned.Clear();
    }
}
