using System.Collections.Concurrent;
using System.Text;
using Duskride.HighScores.Storage;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores;

/// <summary>
/// Holds every board's current <see cref="TopList"/>. This server's own commits are ranked in by the
/// writer at once, so a reader never waits for the store. When other servers may write to the same
/// store, a board is also re-read from it at most twice a second, in the background, and a board this
/// server has not seen yet is read on first use.
/// </summary>
internal sealed class TopListCache
{
    /// <summary>Named boards shown on the overview page, most recently played first.</summary>
    public const int PageBoards = 12;

    /// <summary>Rows per board on the overview page.</summary>
    public const int PageRows = 10;

    // Half a second, so an entry posted to another server shows here within a second.
    private static readonly TimeSpan SharedRefreshInterval = TimeSpan.FromMilliseconds(500);

    // Past this many boards, looking up a board nobody has played is answered without keeping it,
    // so reads of made-up names cannot fill the memory.
    private const int MaxBoards = 10_000;

    private readonly IScoreStore _store;
    private readonly TimeProvider _time;
    private readonly StoreHealth _health;
    private readonly ConcurrentDictionary<string, BoardCache> _boards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _titles = new(StringComparer.Ordinal);
    private long _version;
    private (long Version, byte[] Bytes)? _page;
    private long _nextDirectoryRefreshAt;

    private TopListCache(IScoreStore store, TimeProvider time, StoreHealth health)
    {
        _store = store;
        _time = time;
        _health = health;
    }

    public bool IsShared => _store.IsShared;

    public static async Task<TopListCache> LoadAsync(IScoreStore store, TimeProvider time, StoreHealth health, CancellationToken cancellationToken)
    {
        var cache = new TopListCache(store, time, health);
        var entries = await store.TopOfEveryBoardAsync(TopList.Capacity, cancellationToken).ConfigureAwait(false);
        foreach (var board in entries.GroupBy(e => e.BoardKey, StringComparer.Ordinal))
            cache._boards[board.Key] = new BoardCache(board.Key, new TopList(board), cache.NextRefresh());
        cache._boards.TryAdd("", new BoardCache("", new TopList([]), cache.NextRefresh()));
        foreach (var info in await store.BoardsAsync(MaxBoards, cancellationToken).ConfigureAwait(false))
            cache.NoteTitle(info.Name, info.Title);
        cache._nextDirectoryRefreshAt = cache.NextRefresh();
        return cache;
    }

    /// <summary>
    /// The board's list. Throws <see cref="HighScoreStorageException"/> only when a shared store must
    /// be asked about a board this server has not seen and cannot be read.
    /// </summary>
    public async ValueTask<TopList> GetAsync(string board, CancellationToken cancellationToken)
    {
        if (_boards.TryGetValue(board, out var cached))
        {
            if (_store.IsShared && cached.TryStartRefresh(_time.GetTimestamp()))
                _ = RefreshAsync(cached);
            return cached.Current;
        }

        // Every board of a store this server alone writes is in memory since the start.
        if (!_store.IsShared)
            return new TopList([]);

        var list = new TopList(await _health.Watch(_store.TopAsync(board, TopList.Capacity, cancellationToken)).ConfigureAwait(false));
        if (list.Count == 0 && _boards.Count >= MaxBoards)
            return list;
        return _boards.GetOrAdd(board, name => new BoardCache(name, list, NextRefresh())).Current;
    }

    /// <summary>Ranks in entries that have just been committed, and notes the titles their clients gave.</summary>
    public void Add(IReadOnlyList<ScoreEntry> committed, IReadOnlyList<NewScore> rows)
    {
        foreach (var row in rows)
            NoteTitle(row.Board, row.BoardTitle);
        foreach (var board in committed.GroupBy(e => e.BoardKey, StringComparer.Ordinal))
        {
            // A board new to this server may already hold other servers' entries: read it on first use.
            var cached = _boards.GetOrAdd(board.Key, name => new BoardCache(name, new TopList([]), _store.IsShared ? 0 : long.MaxValue));
            cached.Add([.. board]);
        }

        Interlocked.Increment(ref _version);
    }

    /// <summary>Takes a hidden entry off its board at once, and fills the gap from the store.</summary>
    public async Task HideAsync(AdminEntry entry, CancellationToken cancellationToken)
    {
        if (!_boards.TryGetValue(entry.Board ?? "", out var board))
            return;
        board.Remove(entry.Id);
        Interlocked.Increment(ref _version);
        var fresh = await _store.TopAsync(board.Name, TopList.Capacity, cancellationToken).ConfigureAwait(false);
        board.Merge(fresh, new HashSet<long> { entry.Id });
        Interlocked.Increment(ref _version);
    }

    /// <summary>Ranks a restored entry back in.</summary>
    public void Restore(AdminEntry entry)
    {
        var key = entry.Board ?? "";
        _boards.GetOrAdd(key, name => new BoardCache(name, new TopList([]), NextRefresh()))
            .Add([new ScoreEntry(entry.Id, entry.Name, entry.Score, entry.Time, entry.Board)]);
        Interlocked.Increment(ref _version);
    }

    public string? TitleOf(string board) => _titles.TryGetValue(board, out var title) ? title : null;

    /// <summary>The overview page: the main list, then the boards played most recently.</summary>
    public async ValueTask<byte[]> PageAsync(CancellationToken cancellationToken)
    {
        if (_store.IsShared && _time.GetTimestamp() >= Volatile.Read(ref _nextDirectoryRefreshAt))
            await RefreshDirectoryAsync(cancellationToken).ConfigureAwait(false);

        var main = await GetAsync("", cancellationToken).ConfigureAwait(false);
        var named = _boards.Values.Where(b => b.Name.Length > 0).ToList();
        foreach (var board in named)
            await GetAsync(board.Name, cancellationToken).ConfigureAwait(false);

        var seen = Volatile.Read(ref _version);
        if (_page is { } cached && cached.Version == seen)
            return cached.Bytes;

        var sections = named
            .Select(b => (Board: b, List: b.Current))
            .Where(b => b.List.Count > 0)
            .OrderByDescending(b => b.List.Latest)
            .Take(PageBoards)
            .Select(b => new PageSection(b.Board.Name, TitleOf(b.Board.Name), b.List.Take(PageRows)))
            .ToList();
        var bytes = Encoding.UTF8.GetBytes(HtmlPage.RenderOverview(main.Take(PageRows), sections));
        _page = (seen, bytes);
        return bytes;
    }

    /// <summary>One board's page with its whole list.</summary>
    public async ValueTask<byte[]> BoardPageAsync(string board, CancellationToken cancellationToken)
    {
        var list = await GetAsync(board, cancellationToken).ConfigureAwait(false);
        return Encoding.UTF8.GetBytes(HtmlPage.RenderBoard(new PageSection(board, TitleOf(board), list.Take(TopList.Capacity))));
    }

    private void NoteTitle(string board, string? title)
    {
        // The latest title wins, so a board a stray client renamed is put right by the game's next score.
        if (board.Length > 0 && title is not null && (!_titles.TryGetValue(board, out var known) || known != title))
        {
            _titles[board] = title;
            Interlocked.Increment(ref _version);
        }
    }

    private async Task RefreshAsync(BoardCache board)
    {
        try
        {
            var fresh = await _health.Watch(_store.TopAsync(board.Name, TopList.Capacity, CancellationToken.None)).ConfigureAwait(false);
            var shown = board.Current.Take(TopList.Capacity).Select(e => e.Id).ToList();
            var hidden = shown.Count == 0 ? new HashSet<long>() : await _health.Watch(_store.HiddenAmongAsync(shown, CancellationToken.None)).ConfigureAwait(false);
            board.Merge(fresh, hidden);
            Interlocked.Increment(ref _version);
        }
        catch (HighScoreStorageException)
        {
            // Nobody awaits this refresh; the cached list stays, and the store's health has noted the failure.
        }
        finally
        {
            board.Refreshed(NextRefresh());
        }
    }

    private async Task RefreshDirectoryAsync(CancellationToken cancellationToken)
    {
        Volatile.Write(ref _nextDirectoryRefreshAt, NextRefresh());
        try
        {
            foreach (var info in await _health.Watch(_store.BoardsAsync(PageBoards, cancellationToken)).ConfigureAwait(false))
            {
                NoteTitle(info.Name, info.Title);
                await GetAsync(info.Name, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (HighScoreStorageException)
        {
            // The page shows the boards known so far.
        }
    }

    private long NextRefresh() => _time.GetTimestamp() + (long)(SharedRefreshInterval.TotalSeconds * _time.TimestampFrequency);
}
