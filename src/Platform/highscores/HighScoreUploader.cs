using Duskride.Runtime;

namespace Duskride.Platform.HighScores;

/// <summary>
/// The app run's way to the online high-score list: uploads and reads through one client. An entry the player
/// sends is kept on disk (when a file is given) from the moment it is sent until the list has taken or refused
/// it; one that could not be sent is tried again in the background, one at a time with growing pauses, and on
/// later starts, oldest first. Each carries the key it was made with, so the list stores it exactly once.
/// The client may still be starting (the in-process list); calls wait for it off the frame thread.
/// </summary>
public sealed class HighScoreUploader : IPlatformTicker, IDisposable
{
    private const int MaxKept = 100;

    private readonly Task<HighScoreClient?> _client;
    private readonly PendingUploads _pending = new(capacity: MaxKept);
    private readonly Log _log;
    private readonly UnsentScores? _file;
    private readonly List<ScoreUpload> _unsent = [];
    private readonly List<(ScoreUpload Upload, Task<UploadResult> Task)> _sending = [];
    private readonly HashSet<ScoreUpload> _gaveUp = [];
    private TimeSpan _now;
    private (PendingUpload Upload, Task<UploadResult> Task)? _retrying;

    /// <param name="unsentFile">Where entries wait across runs; null keeps them in memory only.</param>
    public HighScoreUploader(Task<HighScoreClient?> client, Log log, string? unsentFile = null)
    {
        _client = client;
        _log = log;
        if (unsentFile is null)
            return;
        _file = new UnsentScores(unsentFile, log.Diagnostic);
        foreach (var upload in _file.Load().TakeLast(MaxKept))
        {
            _unsent.Add(upload);
            _pending.Add(upload, TimeSpan.Zero);
        }

        if (_unsent.Count > 0)
            _log.Diagnostic($"{_unsent.Count} high score(s) from an earlier run wait to be sent.");
    }

    /// <summary>Entries sent but not yet taken by the list, in flight or waiting.</summary>
    public int Waiting => _pending.Count + _sending.Count;

    /// <summary>Entries kept on disk for a later run.</summary>
    public IReadOnlyList<ScoreUpload> Unsent => _unsent;

    public Task<UploadResult> UploadAsync(string name, int score) => UploadAsync(new ScoreUpload(name, score));

    public Task<UploadResult> UploadAsync(ScoreUpload upload) => WithClient(
        c => c.UploadAsync(upload),
        () => UploadResult.Failed("The high-score list is not available in this game.", retryable: false));

    /// <summary>
    /// Sends the player's entry and takes care of it until the list has answered: kept on disk at once, tried
    /// again in the background and on later starts while the list cannot be reached. Call on the frame thread.
    /// </summary>
    public Task<UploadResult> Send(ScoreUpload upload)
    {
        ArgumentNullException.ThrowIfNull(upload);
        if (upload.Key is null)
            upload = upload with { Key = Guid.NewGuid() };
        _unsent.Add(upload);
        if (_unsent.Count > MaxKept)
            _unsent.RemoveAt(0);
        Save();
        var sending = UploadAsync(upload);
        _sending.Add((upload, sending));
        return sending;
    }

    /// <summary>The best <paramref name="limit"/> entries of a board (null = the main list).</summary>
    public Task<IReadOnlyList<HighScoreEntry>> TopAsync(int limit, string? board = null) => WithClient(
        c => c.TopAsync(limit, board),
        () => throw new HighScoreListUnavailableException("The high-score list is not available in this game."));

    public void Tick(float realDeltaTime)
    {
        _now += TimeSpan.FromSeconds(realDeltaTime);
        for (var i = _sending.Count - 1; i >= 0; i--)
        {
            var (upload, task) = _sending[i];
            if (!task.IsCompleted)
                continue;
            _sending.RemoveAt(i);
            var result = ResultOf(task);
            if (result.Success || !result.Retryable)
                Forget(upload);
            else
                _pending.Add(upload, _now);
        }

        if (_retrying is { } r)
        {
            if (!r.Task.IsCompleted)
                return;
            _retrying = null;
            var result = ResultOf(r.Task);
            var outcome = _pending.Complete(r.Upload, result, _now);
            _log.Diagnostic($"High-score retry for '{r.Upload.Name}': {result.Message} ({outcome}).");
            if (outcome is UploadOutcome.Sent or UploadOutcome.Refused)
                Forget(r.Upload.Upload);
            else if (outcome == UploadOutcome.GaveUp)
                _gaveUp.Add(r.Upload.Upload);
        }

        if (_pending.TakeDue(_now) is { } next)
            _retrying = (next, UploadAsync(next.Upload));
    }

    private static UploadResult ResultOf(Task<UploadResult> task) =>
        task.IsCompletedSuccessfully ? task.Result : UploadResult.Failed("the upload failed", retryable: true);

    private void Forget(ScoreUpload upload)
    {
        if (_unsent.Remove(upload))
            Save();
    }

    private void Save() => _file?.Save(_unsent);

    private async Task<T> WithClient<T>(Func<HighScoreClient, Task<T>> call, Func<T> unavailable)
    {
        var client = await _client.ConfigureAwait(false);
        return client is null ? unavailable() : await call(client).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (_client.IsCompletedSuccessfully)
            _client.Result?.Dispose();
    }
}
