namespace Duskride.ContentGen.Models;

/// <summary>The loader's table: each bucket's chain starts at the bucket the hash maps to.</summary>
internal sealed class LoaderHashTable(int capacity)
{
    private readonly ulong?[] _filled = new ulong?[capacity];
    private readonly int[] _next = Enumerable.Repeat(-1, capacity).ToArray();

    public bool Insert(ulong hash)
    {
        var start = (int)(hash % (ulong)capacity);
        var index = start;
        for (var i = 1; _filled[index] is not null; i++)
        {
            if (i >= capacity)
            {
                return false;
            }

            index = (int)(((ulong)start + ((ulong)i * (ulong)i)) % (ulong)capacity);
        }

        _filled[index] = hash;
        if (index != start)
        {
            _next[index] = _next[start];
            _next[start] = index;
        }

        return true;
    }

    public bool Find(ulong hash)
    {
        var entry = (int)(hash % (ulong)capacity);
        while (entry >= 0)
        {
            if (_filled[entry] == hash)
            {
                return true;
            }

            entry = _next[entry];
        }

        return false;
    }

    /// <summary>The loader grows only past full, to twice the larger of its size and the count; rehash failures drop names.</summary>
    public LoaderHashTable Grown(int count, List<ulong> inserted)
    {
        if (count <= capacity)
        {
            return this;
        }

        var grown = new LoaderHashTable(2 * (2 * capacity > count ? capacity : count));
        foreach (var hash in inserted)
        {
            grown.Insert(hash);
        }

        return grown;
    }
}
