using System.Buffers;

namespace Duskride.Runtime;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a callback adding a child, a destroy removing one),
/// held in an array borrowed from the shared pool: objects switched on and off or destroyed every frame allocate nothing.
/// </summary>
internal readonly struct ListCopy<T> : IDisposable where T : class
{
    private readonly T[] _items;
    private readonly int _count;

    public ListCopy(IReadOnlyList<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        for (var i = 0; i < _count; i++)
            _items[i] = list[i];
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_count == 0)
            return;
        // Cleared so the pool keeps no scene object alive.
        Array.Clear(_items, 0, _count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
