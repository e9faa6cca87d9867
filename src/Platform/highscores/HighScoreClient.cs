using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Duskride.Platform.HighScores;

/// <summary>
/// Talks to the online high-score list over HTTP. Every call gives up after <see cref="Timeout"/>,
/// and no failure escapes as a crash: uploads return an <see cref="UploadResult"/> whose message the
/// player can read, reads throw <see cref="HighScoreListUnavailableException"/> with such a message.
/// </summary>
public sealed class HighScoreClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private const string ScoresPath = "api/v1/scores";
    private const string Unreachable = "Could not reach the high-score list: ";
    private const string KeyHeader = "Idempotency-Key";

    private readonly HttpClient _http;

    public HighScoreClient(Uri baseAddress, TimeSpan? timeout = null)
        : this(baseAddress, new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }, timeout)
    {
    }

    /// <summary>Uses <paramref name="handler"/> for the connection and disposes it with the client.</summary>
    public HighScoreClient(Uri baseAddress, HttpMessageHandler handler, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), "The time-out must be positive.");

        // A base address without a trailing '/' would drop its last segment when paths are appended.
        var root = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _http = new HttpClient(handler) { BaseAddress = root, Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress => _http.BaseAddress!;

    public TimeSpan Timeout { get; }

    /// <summary>Sends one entry to the main list. Throws only <see cref="OperationCanceledException"/>, when <paramref name="cancellationToken"/> is cancelled.</summary>
    public Task<UploadResult> UploadAsync(string name, int score, CancellationToken cancellationToken = default) =>
        UploadAsync(new ScoreUpload(name, score), cancellationToken);

    /// <summary>Sends one entry, with its board and key when it has them. Throws only <see cref="OperationCanceledException"/>, when <paramref name="cancellationToken"/> is cancelled.</summary>
    public Task<UploadResult> UploadAsync(ScoreUpload upload, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentNullException.ThrowIfNull(upload.Name);
        return WithTimeoutAsync(
            async token =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, ScoresPath)
                {
                    Content = JsonContent.Create(new UploadRequest(upload.Name, upload.Score, upload.Board, upload.BoardTitle), HighScoreClientJsonContext.Default.UploadRequest),
                };
                if (upload.Key is { } key)
                    request.Headers.Add(KeyHeader, key.ToString("D", CultureInfo.InvariantCulture));
                using var response = await _http.SendAsync(request, token).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.Created)
                    return UploadResult.Sent(await ReadEntryAsync(response, token).ConfigureAwait(false));

                var reason = await ReadReasonAsync(response, token).ConfigureAwait(false);
                return IsTemporary(response.StatusCode)
                    ? UploadResult.Failed("The high-score list could not take the score right now: " + reason, retryable: true)
                    : UploadResult.Failed("The high-score list refused the score: " + reason, retryable: false);
            },
            failure => UploadResult.Failed(Unreachable + failure, retryable: true),
            cancellationToken);
    }

    /// <summary>The best <paramref name="limit"/> entries (the server allows 1 to 100) of a board (null = the main list), best first.</summary>
    public Task<IReadOnlyList<HighScoreEntry>> TopAsync(int limit, string? board = null, CancellationToken cancellationToken = default)
    {
        var path = string.Create(CultureInfo.InvariantCulture, $"{ScoresPath}?limit={limit}");
        if (!string.IsNullOrEmpty(board))
            path += "&board=" + Uri.EscapeDataString(board);
        return WithTimeoutAsync<IReadOnlyList<HighScoreEntry>>(
            async token =>
            {
                using var response = await _http.GetAsync(path, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new HighScoreListUnavailableException("The high-score list could not be read: " + await ReadReasonAsync(response, token).ConfigureAwait(false));
                try
                {
                    var entries = await response.Content.ReadFromJsonAsync(HighScoreClientJsonContext.Default.ListHighScoreEntry, token).ConfigureAwait(false);
                    return entries ?? [];
                }
                catch (JsonException e)
                {
                    throw new HighScoreListUnavailableException("The high-score list sent an answer the game cannot read.", e);
                }
            },
            failure => throw new HighScoreListUnavailableException(Unreachable + failure),
            cancellationToken);
    }

    public void Dispose() => _http.Dispose();

    private static bool IsTemporary(HttpStatusCode status) =>
        status is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests || (int)status >= 500;

    private static async Task<HighScoreEntry?> ReadEntryAsync(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            return await response.Content.ReadFromJsonAsync(HighScoreClientJsonContext.Default.HighScoreEntry, token).ConfigureAwait(false);
        }
        catch (JsonException)
        {
            // The server said it stored the entry; an odd echo does not undo that.
            return null;
        }
    }

    private static async Task<string> ReadReasonAsync(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            var error = await response.Content.ReadFromJsonAsync(HighScoreClientJsonContext.Default.UploadError, token).ConfigureAwait(false);
            if (!string.IsNullOrWhiteSpace(error?.Error))
                return error.Error;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            // Not our server's JSON (a proxy's page, say): fall back to the status line.
        }

        return string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
    }

    private async Task<T> WithTimeoutAsync<T>(Func<CancellationToken, Task<T>> operation, Func<string, T> unreachable, CancellationToken cancellationToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(Timeout);
        try
        {
            return await operation(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return unreachable(string.Create(CultureInfo.InvariantCulture, $"no answer within {Timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            // "An error occurred while sending the request" says less than the socket's own reason.
            return unreachable(e.InnerException is IOException broken ? broken.Message : e.Message);
        }
        catch (IOException e)
        {
            return unreachable(e.Message);
        }
    }
}
