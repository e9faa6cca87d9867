using System.Text.Json;

namespace Duskride.HighScores;

/// <summary>
/// An immutable snapshot of the best entries, with the answers built from it kept once built:
/// reads of an unchanged list cost a copy of cached bytes.
/// </summary>
internal sealed class TopList
{
    public const int Capacity = 100;

    private static readonly Comparison<ScoreEntry> BestFirst = (a, b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Id.CompareTo(b.Id);

    private readonly ScoreEntry[] _entries;
    private readonly byte[]?[] _json = new byte[Capacity + 1][];

    /// <summary>Ranks <paramref name="entries"/> and keeps the best; an entry seen twice (same id) counts once.</summary>
    public TopList(IEnumerable<ScoreEntry> entries)
    {
        var sorted = entries.DistinctBy(e => e.Id).ToArray();
        Array.Sort(sorted, BestFirst);
        _entries = sorted.Length > Capacity ? sorted[..Capacity] : sorted;
    }

    public int Count => _entries.Length;

    public ArraySegment<ScoreEntry> Take(int limit) => new(_entries, 0, Math.Min(limit, _entries.Length));

    /// <summary>This list with <paramref name="added"/> ranked in, or this very object when none of them makes the list.</summary>
    public TopList With(IReadOnlyList<ScoreEntry> added)
    {
        if (!added.Any(Qualifies))
            return this;
        return new TopList(_entries.Concat(added));
    }

    public byte[] Json(int limit)
    {
        // Two threads may build the same bytes at once; both results are equal, so the race is harmless.
        return _json[limit] ??= JsonSerializer.SerializeToUtf8Bytes<IReadOnlyList<ScoreEntry>>(
            Take(limit), HighScoresJsonContext.Default.IReadOnlyListScoreEntry);
    }

    /// <summary>This list without the entry <paramref name="id"/>, or this very object when it is not on it.</summary>
    public TopList Without(long id) =>
        Array.Exists(_entries, e => e.Id == id) ? new TopList(_entries.Where(e => e.Id != id)) : this;

    /// <summary>The id of the latest entry on the list (ids grow with time), to order boards on the page.</summary>
    public long Latest => _entries.Length == 0 ? 0 : _entries.Max(e => e.Id);

    private bool Qualifies(ScoreEntry entry)
    {
        if (_entries.Length < Capacity)
            return true;
        return BestFirst(entry, _entries[^1]) < 0;
    }
}
