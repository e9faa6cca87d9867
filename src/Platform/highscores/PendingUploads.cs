namespace Duskride.Platform.HighScores;

/// <summary>
/// Entries the player sent while the list could not take them, tried again with growing pauses.
/// Pure bookkeeping: the caller passes its clock in and runs the uploads itself, one at a time,
/// so a dead server is not hammered.
/// </summary>
/// <example>
/// Each frame: <c>if (queue.TakeDue(now) is { } next) start client.UploadAsync(next.Name, next.Score)</c>,
/// and when it finishes, <c>queue.Complete(next, result, now)</c>.
/// </example>
public sealed class PendingUploads
{
    private readonly List<PendingUpload> _waiting = [];
    private readonly TimeSpan _firstRetryDelay;
    private readonly TimeSpan _maxRetryDelay;
    private readonly int _maxAttempts;
    private readonly int _capacity;

    /// <param name="firstRetryDelay">The pause after the first failure (default 2 s); it doubles after each further one.</param>
    /// <param name="maxRetryDelay">The longest pause (default 2 minutes).</param>
    /// <param name="maxAttempts">Tries before an entry is given up (default 8).</param>
    /// <param name="capacity">Entries kept at most (default 16); past that the oldest waiting one is dropped.</param>
    public PendingUploads(TimeSpan? firstRetryDelay = null, TimeSpan? maxRetryDelay = null, int maxAttempts = 8, int capacity = 16)
    {
        _firstRetryDelay = firstRetryDelay ?? TimeSpan.FromSeconds(2);
        _maxRetryDelay = maxRetryDelay ?? TimeSpan.FromMinutes(2);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(_firstRetryDelay, TimeSpan.Zero, nameof(firstRetryDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(_maxRetryDelay, _firstRetryDelay, nameof(maxRetryDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAttempts, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _maxAttempts = maxAttempts;
        _capacity = capacity;
    }

    public int Count => _waiting.Count;

    /// <summary>The entries in the order they were added.</summary>
    public IReadOnlyList<PendingUpload> Items => _waiting;

    /// <summary>Queues an entry for the main list to be tried at once.</summary>
    public PendingUpload Add(string name, int score, TimeSpan now) => Add(new ScoreUpload(name, score), now);

    /// <summary>Queues an entry to be tried at once.</summary>
    public PendingUpload Add(ScoreUpload upload, TimeSpan now)
    {
        ArgumentNullException.ThrowIfNull(upload);
        if (_waiting.Count >= _capacity)
        {
            var oldest = _waiting.FindIndex(upload => !upload.InFlight);
            if (oldest >= 0)
                _waiting.RemoveAt(oldest);
        }

        var added = new PendingUpload(upload, now);
        _waiting.Add(added);
        return added;
    }

    /// <summary>The oldest entry whose time has come, now marked in flight; null while one is in flight or none is due.</summary>
    public PendingUpload? TakeDue(TimeSpan now)
    {
        PendingUpload? due = null;
        foreach (var upload in _waiting)
        {
            if (upload.InFlight)
                return null;
            if (due is null && upload.DueAt <= now)
                due = upload;
        }

        if (due is not null)
        {
            due.InFlight = true;
            due.Attempts++;
        }

        return due;
    }

    /// <summary>Records how a try taken with <see cref="TakeDue"/> ended.</summary>
    public UploadOutcome Complete(PendingUpload upload, UploadResult result, TimeSpan now)
    {
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentNullException.ThrowIfNull(result);
        if (!upload.InFlight || !_waiting.Contains(upload))
            throw new InvalidOperationException("This upload is not in flight in this queue; pass the one TakeDue returned.");

        upload.InFlight = false;
        if (result.Success)
            return Remove(upload, UploadOutcome.Sent);

        upload.LastFailure = result.Message;
        if (!result.Retryable)
            return Remove(upload, UploadOutcome.Refused);
        if (upload.Attempts >= _maxAttempts)
            return Remove(upload, UploadOutcome.GaveUp);

        upload.DueAt = now + RetryDelay(upload.Attempts);
        return UploadOutcome.WillRetry;
    }

    /// <summary>The pause after <paramref name="failures"/> failed tries: the first delay, doubled per further failure, capped.</summary>
    public TimeSpan RetryDelay(int failures)
    {
        var delay = _firstRetryDelay;
        for (var i = 1; i < failures && delay < _maxRetryDelay; i++)
            delay += delay;
        return delay < _maxRetryDelay ? delay : _maxRetryDelay;
    }

    private UploadOutcome Remove(PendingUpload upload, UploadOutcome outcome)
    {
        _waiting.Remove(upload);
        return outcome;
    }
}
