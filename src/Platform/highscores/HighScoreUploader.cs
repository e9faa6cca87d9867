using Duskride.Runtime;

namespace Duskride.Platform.HighScores;

/// <summary>
/// The app run's way to the online high-score list: uploads and reads through one client, and entries that
/// could not be sent are tried again in the background, one at a time with growing pauses, for as long as
/// the app runs. The client may still be starting (the in-process list); calls wait for it off the frame thread.
/// </summary>
public sealed class HighScoreUploader : IPlatformTicker, IDisposable
{
    private readonly Task<HighScoreClient?> _client;
    private readonly PendingUploads _pending = new();
    private readonly Log _log;
    private TimeSpan _now;
    private (PendingUpload Upload, Task<UploadResult> Task)? _retrying;

    public HighScoreUploader(Task<HighScoreClient?> client, Log log)
    {
        _client = client;
        _log = log;
    }

    /// <summary>Entries waiting to be sent again.</summary>
    public int Waiting => _pending.Count;

    public Task<UploadResult> UploadAsync(string name, int score) => UploadAsync(new ScoreUpload(name, score));

    public Task<UploadResult> UploadAsync(ScoreUpload upload) => WithClient(
        c => c.UploadAsync(upload),
        () => UploadResult.Failed("The high-score list is not available in this game.", retryable: false));

    /// <summary>The best <paramref name="limit"/> entries of a board (null = the main list).</summary>
    public Task<IReadOnlyList<HighScoreEntry>> TopAsync(int limit, string? board = null) => WithClient(
        c => c.TopAsync(limit, board),
        () => throw new HighScoreListUnavailableException("The high-score list is not available in this game."));

    /// <summary>Keeps an entry that could not be sent, to send it again later.</summary>
    public void Retry(string name, int score) => Retry(new ScoreUpload(name, score));

    /// <summary>Keeps an entry that could not be sent, to send it again later.</summary>
    public void Retry(ScoreUpload upload) => _pending.Add(upload, _now);

    public void Tick(float realDeltaTime)
    {
        _now += TimeSpan.FromSeconds(realDeltaTime);
        if (_retrying is { } r)
        {
            if (!r.Task.IsCompleted)
                return;
            _retrying = null;
            var result = r.Task.IsCompletedSuccessfully ? r.Task.Result : UploadResult.Failed("the upload failed", retryable: true);
            var outcome = _pending.Complete(r.Upload, result, _now);
            _log.Diagnostic($"High-score retry for '{r.Upload.Name}': {result.Message} ({outcome}).");
        }
        if (_pending.TakeDue(_now) is { } next)
            _retrying = (next, UploadAsync(next.Upload));
    }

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
