using System.Numerics;

namespace Duskride.Desktop;

/// <summary>Renderers to draw this pass with their sort keys and transforms; reused every frame, so sorting allocates nothing.</summary>
public sealed class DrawList
{
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private int[] _items = new int[256];
    private Matrix4x4[] _transforms = new Matrix4x4[256];
    private int[] _flags = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="n"/> entries, so a pass never grows the list while the scene plays.</summary>
    public void Reserve(int n)
    {
        if (n > _keys.Length)
            Grow(n);
    }

    public void Add(int item, float key, Matrix4x4 transform, int flag)
    {
        if (Count == _keys.Length)
            Grow(Count * 2);
        _keys[Count] = key;
        _order[Count] = Count;
        _items[Count] = item;
        _transforms[Count] = transform;
        _flags[Count] = flag;
        Count++;
    }

    private void Grow(int n)
    {
        Array.Resize(ref _keys, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _items, n);
        Array.Resize(ref _transforms, n);
        Array.Resize(ref _flags, n);
    }

    /// <summary>Orders by key, smallest first.</summary>
    public void Sort() => Array.Sort(_keys, _order, 0, Count);

    public int Item(int k) => _items[_order[k]];

    public float Key(int k) => _keys[k];

    public Matrix4x4 Transform(int k) => _transforms[_order[k]];

    /// <summary>The renderer's mark for this pass (here: the point lights that reach it, a bit each).</summary>
    public int Flag(int k) => _flags[_order[k]];
}
