namespace Duskride.ContentGen.Models;

/// <summary>
/// Mirrors the material-name hash table of the OBJ loader inside Raylib (tinyobj_loader_c):
/// djb2 hashes, ten buckets to start, quadratic probing, and a retry loop that only grows the
/// table when it is over-full. When the few buckets a name can probe are all taken, that loop
/// never ends and LoadModel hangs; so we order each MTL file so that never happens, with the hash
/// as wide as an unsigned long on 64-bit Linux and macOS and on Windows.
/// </summary>
public static class MaterialTable
{
    private const int StartCapacity = 10;

    /// <summary>Whether the loader gets through these names, in MTL order, and finds each afterwards.</summary>
    public static bool Loads(IReadOnlyList<string> names, int hashBits)
    {
        var table = new LoaderHashTable(StartCapacity);
        var inserted = new List<ulong>();
        foreach (var name in names)
        {
            var hash = Hash(name, hashBits);
            if (table.Find(hash))
            {
                continue;
            }

            table = table.Grown(inserted.Count + 1, inserted);

            // The loader retries without growing while the count still fits: a failure here is its hang.
            if (!table.Insert(hash))
            {
                return false;
            }

            inserted.Add(hash);
        }

        return names.All(n => table.Find(Hash(n, hashBits)));
    }

    /// <summary>
    /// The names in the first order that loads with both hash widths: as given if it does, else a
    /// fixed sequence of shuffles, so the output stays deterministic.
    /// </summary>
    public static IReadOnlyList<string> SafeOrder(IReadOnlyList<string> names)
    {
        var order = names.ToList();
        for (var attempt = 0; attempt < 5000; attempt++)
        {
            if (Loads(order, 64) && Loads(order, 32))
            {
                return order;
            }

            order = names.ToList();
            var rng = new Rng((ulong)attempt + 1);
            for (var i = order.Count - 1; i > 0; i--)
            {
                var j = rng.Below(i + 1);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }

        throw new InvalidOperationException($"No order of the materials {string.Join(", ", names)} loads safely; rename one of them.");
    }

    public static ulong Hash(string name, int hashBits)
    {
        var mask = hashBits >= 64 ? ulong.MaxValue : (1UL << hashBits) - 1;
        var hash = 5381UL;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(name))
        {
            hash = ((hash << 5) + hash + b) & mask;
        }

        return hash;
    }
}
