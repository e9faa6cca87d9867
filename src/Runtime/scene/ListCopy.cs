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

    /// <summary>
    /// Fills the calling thread's share of the pool with arrays for lists of up to 256 items, nested a few deep (a
    /// destroy walks children inside children), so the first destroy in play does not make them.
    /// </summary>
    public static void Warm()
    {
        const int depth = 4;
        Span<int> sizes = [16, 32, 64, 128, 256];
        var held = new T[depth][];
        foreach (var size in sizes)
        {
            for (var i = 0; i < depth; i++)
                held[i] = ArrayPool<T>.Shared.Rent(size);
            for (var i = 0; i < depth; i++)
                ArrayPool<T>.Shared.Return(held[i]);
        }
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
