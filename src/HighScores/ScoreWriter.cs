using System.Threading.Channels;
using Duskride.HighScores.Storage;

namespace Duskride.HighScores;

/// <summary>
/// The only path into the store. Submissions queue up while a commit is running and the next
/// commit takes all of them at once, so the cost of a commit (and its fsync) is shared by every
/// request that arrived meanwhile. A request is answered only when its own commit is done.
/// </summary>
internal sealed class ScoreWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // Past this many waiting submissions the store is not keeping up; refusing at once beats
    // letting every client's request time out.
    private const int QueueCapacity = 10_000;

    private readonly Channel<PendingScore> _queue = Channel.CreateBounded<PendingScore>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly IScoreStore _store;
    private readonly TopListCache _cache;
    private readonly TimeProvider _time;
    private readonly StoreHealth _health;
    private readonly ServerMetrics _metrics;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ScoreWriter(IScoreStore store, TopListCache cache, TimeProvider time, StoreHealth health, ServerMetrics metrics)
    {
        _store = store;
        _cache = cache;
        _time = time;
        _health = health;
        _metrics = metrics;

        // A thread of its own: every submission waits on this loop, and a loop continuation queued
        // behind a busy thread pool would make all of them wait longer.
        new Thread(Run) { IsBackground = true, Name = "High-score writer" }.Start();
    }

    /// <summary>Queues a checked submission; false when the queue is full or the writer has stopped.</summary>
    public bool TrySubmit(ScoreSubmission submission, string? key, out Task<ScoreEntry> stored)
    {
        var pending = new PendingScore(submission, key);
        stored = pending.Task;
        return _queue.Writer.TryWrite(pending);
    }

    /// <summary>Stops taking submissions and returns once everything queued has been committed or failed.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _stopped.Task.ConfigureAwait(false);
    }

    private void Run()
    {
        try
        {
            WriteUntilCompleted();
        }
        finally
        {
            _stopped.TrySetResult();
        }
    }

    private void WriteUntilCompleted()
    {
        var batch = new List<PendingScore>(MaxBatch);
        var rows = new List<NewScore>(MaxBatch);
        while (WaitForSubmissions())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
                batch.Add(pending);

            // Whole milliseconds, so what is answered now equals what is read back later.
            var now = DateTimeOffset.FromUnixTimeMilliseconds(_time.GetUtcNow().ToUnixTimeMilliseconds());
            foreach (var pending in batch)
            {
                var s = pending.Submission;
                rows.Add(new NewScore(s.Board, s.Name, s.Score, now, s.BoardTitle, pending.Key));
            }

            try
            {
                var started = _time.GetTimestamp();
                var stored = _store.InsertAsync(rows, CancellationToken.None).GetAwaiter().GetResult();
                _metrics.CommitDuration.Record(_time.GetElapsedTime(started).TotalSeconds);
                _metrics.Stored.Add(stored.Count);
                _health.Recovered();
                // A repeat is already ranked (or hidden, and must stay so); only new entries join the lists.
                _cache.Add([.. stored.Where(s => !s.Repeated).Select(s => s.Entry)], rows);
                for (var i = 0; i < batch.Count; i++)
                    batch[i].TrySetResult(stored[i].Entry);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the loop must live on and every waiting request must get an answer.
                var failure = e as HighScoreStorageException
                    ?? new HighScoreStorageException($"{_store.Description} failed: {e.Message}", e);
                _health.Failed(failure);
                foreach (var pending in batch)
                    pending.TrySetException(failure);
            }

            batch.Clear();
            rows.Clear();
        }
    }

    /// <summary>Blocks this thread until a submission is queued; false once the queue is completed and empty.</summary>
    private bool WaitForSubmissions()
    {
        var waiting = _queue.Reader.WaitToReadAsync();
        return waiting.IsCompletedSuccessfully ? waiting.Result : waiting.AsTask().GetAwaiter().GetResult();
    }
}
