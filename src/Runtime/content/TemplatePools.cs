namespace Duskride.Runtime;

/// <summary>
/// Copies of templates built ahead, waiting for their spawns in play: a note or car built at its spawn allocates its
/// objects, components and the builder's lists on that frame. The scene builds a stock of each as it loads; once a
/// stock runs below half, a worker (<see cref="PoolRefill"/>) builds it up again while the frame goes on. A copy is
/// handed out once and never comes back (whoever kept a reference to a destroyed copy must go on seeing it
/// destroyed); every stock is dropped when the scene changes. Shared by the frame thread and the refill's worker.
/// </summary>
internal sealed class TemplatePools
{
    private readonly Lock _gate = new();
    private readonly Dictionary<Template, TemplateStock> _stocks = [];

    /// <summary>A ready copy, or null when none is left.</summary>
    /// <param name="refill">set when the stock has just run low: the caller asks the refill for more</param>
    public SpawnedCopy? Take(Template template, out bool refill)
    {
        lock (_gate)
        {
            refill = false;
            if (!_stocks.TryGetValue(template, out var stock))
                return null;
            var copy = stock.Ready.Count > 0 ? stock.Ready.Pop() : null;
            if (!stock.Wanted && !stock.Broken && stock.Ready.Count * 2 < stock.Target)
                refill = stock.Wanted = true;
            return copy;
        }
    }

    /// <summary>Adds a copy built while the scene loads; the stock's target grows with the copies it was given.</summary>
    public void Add(SpawnedCopy copy)
    {
        lock (_gate)
        {
            var stock = StockOf(copy.Template);
            stock.Ready.Push(copy);
            stock.Target = Math.Max(stock.Target, stock.Ready.Count);
        }
    }

    public int Count(Template template)
    {
        lock (_gate)
            return _stocks.TryGetValue(template, out var stock) ? stock.Ready.Count : 0;
    }

    /// <summary>The refill's next stock to build a copy for, or null when every stock asked for is full.</summary>
    public TemplateStock? NextWanted()
    {
        lock (_gate)
        {
            foreach (var stock in _stocks.Values)
            {
                if (!stock.Wanted)
                    continue;
                if (stock.Ready.Count < stock.Target && !stock.Broken)
                    return stock;
                stock.Wanted = false;
            }
            return null;
        }
    }

    /// <summary>Whether a stock waits for the refill (it is asked again when one does).</summary>
    public bool AnyWanted()
    {
        lock (_gate)
        {
            foreach (var stock in _stocks.Values)
            {
                if (stock.Wanted)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Hands a copy the refill built to its stock, unless the scene it was for has gone.</summary>
    public void Put(TemplateStock stock, SpawnedCopy copy)
    {
        lock (_gate)
        {
            if (!stock.Retired)
                stock.Ready.Push(copy);
        }
    }

    /// <summary>A copy would not build off the frame: the spawns build their own, where an error is reported.</summary>
    public void GiveUp(TemplateStock stock)
    {
        lock (_gate)
        {
            stock.Broken = true;
            stock.Wanted = false;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var stock in _stocks.Values)
                stock.Retired = true;
            _stocks.Clear();
        }
    }

    private TemplateStock StockOf(Template template)
    {
        if (!_stocks.TryGetValue(template, out var stock))
            _stocks[template] = stock = new TemplateStock(template, 0);
        return stock;
    }
}
