namespace Duskride.Runtime;

/// <summary>A player profile that lasts as long as the app run: the headless runner's and the tests'.</summary>
public sealed class MemoryPlayerProfile : IPlayerProfile
{
    private readonly Dictionary<string, int> _best = [];

    public string RiderTag { get; set; } = "";

    public string LastName { get; set; } = "";

    public int? Best(string board) => _best.TryGetValue(board, out var b) ? b : null;

    public int? Offer(string board, int score)
    {
        var before = Best(board);
        if (before is null || score > before)
            _best[board] = score;
        return before;
    }
}
