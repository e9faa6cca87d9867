/*
 * Answers the HTTP requests for the score list, from checking the input to writing the reply.
 * Reads go to the TopListCache, submissions go to the ScoreWriter and wait there for their commit,
 * and the readiness check asks the store directly. A handler that refuses input writes the error
 * itself and returns at once, and a HighScoreStorageException becomes a 503. Replies all leave
 * through WriteAsync, which sets the status and headers before the body. The class keeps no state
 * that changes between requests.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Duskride.HighScores.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Primitives;

namespace Duskride.HighScores;

/// <summary>The HTTP face of the list: submit, read as JSON, read as a page, and a health check.</summary>
internal sealed class ScoreEndpoints(ScoreWriter writer, TopListCache cache, StoreHealth health, IScoreStore store)
{
    public const string ScoresPath = "/api/v1/scores";
    public const string HealthPath = "/health";
    public const string ReadyPath = "/ready";
    public const string MetricsPath = "/metrics";
    /// <summary>
    /// Checked twice in SubmitAsync: against the declared length, then against the bytes really
    /// read.
    /// </summary>
    public const int MaxBodyBytes = 4096;
    public const int DefaultLimit = 10;
    public const int MaxKeyLength = 128;
    public const string KeyHeader = "Idempotency-Key";

    private const string JsonType = "application/json; charset=utf-8";
    // The limits' messages are built from the limits, so a changed limit cannot leave its message saying the old one.
    private static readonly string TooLarge = string.Create(CultureInfo.InvariantCulture, $"The body is larger than {MaxBodyBytes} bytes.");
    private static readonly string LimitRule = string.Create(CultureInfo.InvariantCulture, $"\"limit\" must be one whole number from 1 to {TopList.Capacity}.");
    private static readonly string KeyRule = string.Create(CultureInfo.InvariantCulture, $"The {KeyHeader} header must be one value of 1 to {MaxKeyLength} visible ASCII characters, such as a UUID.");
    /// <summary>
    /// The fixed replies are encoded once and shared by all requests, so their bytes must not be
    /// changed.
    /// </summary>
    private static readonly byte[] Ok = "ok"u8.ToArray();
    private static readonly byte[] Ready = "ready"u8.ToArray();
    private static readonly byte[] NotReady = "not ready: the store does not answer"u8.ToArray();
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    // Error messages are this server's own sentences; quotes in them stay readable for someone using curl.
    private static readonly JsonTypeInfo<ApiError> ErrorJson = (JsonTypeInfo<ApiError>)new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        TypeInfoResolver = HighScoresJsonContext.Default,
    }.GetTypeInfo(typeof(ApiError));

    /// <summary>
    /// The handlers take the bare HttpContext, so the framework binds and checks no parameters for
    /// them; each reads its own query, headers and body.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ScoresPath, SubmitAsync);
        routes.MapGet(ScoresPath, ListAsync);
        routes.MapGet("/", PageAsync);
        routes.MapGet(HealthPath, context => WriteAsync(context.Response, StatusCodes.Status200OK, "text/plain; charset=utf-8", Ok));
        routes.MapGet(ReadyPath, ReadyAsync);
    }

    /// <summary>Liveness says the process answers; readiness also asks the store, so a balancer can skip an instance cut off from it.</summary>
    private async Task ReadyAsync(HttpContext context)
    {
        // The linked token fires when the client leaves or when ReadyTimeout runs out, and the
        // catch filter below tells the two apart.
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        patience.CancelAfter(ReadyTimeout);
        var ready = false;
        try
        {
            await health.Watch(store.PingAsync(patience.Token)).ConfigureAwait(false);
            ready = true;
        }
        catch (HighScoreStorageException)
        {
        }
        catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Reached only when time ran out, so the silent store is reported to its health here
            // and the reply becomes 503. If the client left instead, the cancellation passes on
            // and no reply is written.
            health.Failed(new TimeoutException($"{store.Description} did not answer within {ReadyTimeout.TotalSeconds:0} s."));
        }

        // A stored copy of an old answer would hide a change in readiness.
        context.Response.Headers.CacheControl = "no-store";
        await WriteAsync(context.Response, ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, "text/plain; charset=utf-8", ready ? Ready : NotReady).ConfigureAwait(false);
    }

    public static Task WriteErrorAsync(HttpResponse response, int status, string message) =>
        WriteAsync(response, status, JsonType, JsonSerializer.SerializeToUtf8Bytes(new ApiError(message), ErrorJson));

    /// <summary>Reads the "limit" query value: absent means 10, numbers are clamped to 1..100, anything else is refused.</summary>
    public static bool TryReadLimit(string? text, out int limit)
    {
        // Set first so that an absent or empty value needs no more work. After a refusal it still
        // holds the default, so callers must look at the result before using it.
        limit = DefaultLimit;
        if (string.IsNullOrEmpty(text))
            return true;
        // The sign and digits are checked by hand so that a failed parse below can only mean
        // overflow. "0" and "-5" become 1, a number above TopList.Capacity becomes the capacity,
        // and "+", "5x" and "1.5" are refused.
        var digits = text.AsSpan(text[0] is '-' or '+' ? 1 : 0);
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
            return false;

        // A number too long for a long is still a number: clamp it like the others.
        limit = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? (int)Math.Clamp(value, 1, TopList.Capacity)
            : text[0] == '-' ? 1 : TopList.Capacity;
        return true;
    }

    /// <summary>
    /// The status and headers have to be set before the first body byte, because they are sent with
    /// it and cannot change afterwards.
    /// </summary>
    private static Task WriteAsync(HttpResponse response, int status, string contentType, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, 0, body.Length);
    }

    /// <summary>Reads the "board" query value: absent or empty means the main list; else it must be a board name.</summary>
    public static bool TryReadBoard(StringValues values, out string board)
    {
        // A repeated value leaves board empty here and is refused by the count below, so
        // "?board=a&board=b" is an error and not the main list.
        board = values.Count == 1 ? values.ToString() : "";
        return values.Count <= 1 && BoardName.IsValid(board);
    }

    private async Task ListAsync(HttpContext context)
    {
        // An absent value reads as an empty string, which TryReadLimit turns into the default; a
        // repeated one is refused rather than joined with a comma.
        var values = context.Request.Query["limit"];
        if (values.Count > 1 || !TryReadLimit(values.ToString(), out var limit))
        {
            await WriteErrorAsync(context.Response, StatusCodes.Status400BadRequest, LimitRule).ConfigureAwait(false);
            return;
        }

        if (!TryReadBoard(context.Request.Query["board"], out var board))
        {
            await WriteErrorAsync(context.Response, StatusCodes.Status400BadRequest, BoardName.Rule).ConfigureAwait(false);
            return;
        }

        // Null means ReadListAsync has already sent the 503, so writing anything more would break
        // that reply.
        if (await ReadListAsync(context, board).ConfigureAwait(false) is not { } list)
            return;
        // Caches may keep the list but must ask again before using it, so a new score is not held
        // back by an old copy.
        context.Response.Headers.CacheControl = "no-cache";
        await WriteAsync(context.Response, StatusCodes.Status200OK, JsonType, list.Json(limit)).ConfigureAwait(false);
    }

    private async Task PageAsync(HttpContext context)
    {
        if (!TryReadBoard(context.Request.Query["board"], out var board))
        {
            await WriteErrorAsync(context.Response, StatusCodes.Status400BadRequest, BoardName.Rule).ConfigureAwait(false);
            return;
        }

        byte[] page;
        try
        {
            // An empty board selects the overview of all boards, so "/?board=" shows the same page
            // as "/". In both cases the cache hands back finished bytes.
            page = board.Length == 0
                ? await cache.PageAsync(context.RequestAborted).ConfigureAwait(false)
                : await cache.BoardPageAsync(board, context.RequestAborted).ConfigureAwait(false);
        }
        catch (HighScoreStorageException)
        {
            await WriteUnreadableAsync(context.Response).ConfigureAwait(false);
            return;
        }

        // The policy has to allow inline styles because HtmlPage carries its style sheet in the
        // page head; without that the page would show unstyled.
        var headers = context.Response.Headers;
        headers.CacheControl = "no-cache";

        // Names are escaped already; this is the second lock on the door: no script, no remote anything.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'";
        headers.XContentTypeOptions = "nosniff";
        await WriteAsync(context.Response, StatusCodes.Status200OK, "text/html; charset=utf-8", page).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns null only after it has answered the request with a 503. That is still possible at
    /// this point because nothing has been written while the cache is being asked.
    /// </summary>
    private async Task<TopList?> ReadListAsync(HttpContext context, string board)
    {
        try
        {
            return await cache.GetAsync(board, context.RequestAborted).ConfigureAwait(false);
        }
        catch (HighScoreStorageException)
        {
            await WriteUnreadableAsync(context.Response).ConfigureAwait(false);
            return null;
        }
    }

    private static Task WriteUnreadableAsync(HttpResponse response)
    {
        // Tells clients to wait 5 seconds, longer than the 1 second given for a full queue, which
        // can clear sooner than a failing store.
        response.Headers.RetryAfter = "5";
        return WriteErrorAsync(response, StatusCodes.Status503ServiceUnavailable, "The high-score list cannot be read right now; try again later.");
    }

    /// <summary>Reads the optional Idempotency-Key header: one value of 1 to 128 visible ASCII characters, such as a UUID.</summary>
    public static bool TryReadKey(StringValues values, out string? key)
    {
        // The result and the key must be read together: true with null means no header was sent,
        // false with null means it was refused. A header that is present but empty is refused, and
        // so is "a b", since a space lies just below '!'.
        key = null;
        if (values.Count == 0)
            return true;
        var text = values.ToString();
        if (values.Count > 1 || text.Length is 0 or > MaxKeyLength || text.AsSpan().ContainsAnyExceptInRange('!', '~'))
            return false;
        key = text;
        return true;
    }

    private async Task SubmitAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;

        // Requiring JSON also keeps plain HTML forms on other sites from posting here.
        if (!request.HasJsonContentType())
        {
            await WriteErrorAsync(response, StatusCodes.Status415UnsupportedMediaType, "Send the score as JSON with Content-Type: application/json.").ConfigureAwait(false);
            return;
        }

        // A chunked body declares no length, so this comparison is false for it and the count
        // after reading has to catch it. Checking here first refuses a declared oversize without
        // reading the body.
        if (request.ContentLength > MaxBodyBytes)
        {
            await WriteErrorAsync(response, StatusCodes.Status413PayloadTooLarge, TooLarge).ConfigureAwait(false);
            return;
        }

        if (!TryReadKey(request.Headers[KeyHeader], out var key))
        {
            await WriteErrorAsync(response, StatusCodes.Status400BadRequest, KeyRule).ConfigureAwait(false);
            return;
        }

        // The extra byte tells a body of exactly 4096 bytes, which is allowed, from a longer one.
        // The pool may hand out a larger array, so limits are taken from MaxBodyBytes and not from
        // the array's length.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            int length;
            try
            {
                length = await ReadBodyAsync(request.Body, buffer, context.RequestAborted).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e)
            {
                // Kestrel's own body limit or a broken chunked body.
                await WriteErrorAsync(response, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge : e.Message).ConfigureAwait(false);
                return;
            }

            if (length > MaxBodyBytes)
            {
                await WriteErrorAsync(response, StatusCodes.Status413PayloadTooLarge, TooLarge).ConfigureAwait(false);
                return;
            }

            // Only the bytes just read are parsed, because the rest of a rented array can hold
            // data from an earlier use. Parsing copies the texts into strings, so the submission
            // does not depend on the buffer after it is returned.
            if (!ScoreSubmission.TryParse(buffer.AsSpan(0, length), out var submission, out var error))
            {
                await WriteErrorAsync(response, StatusCodes.Status400BadRequest, error).ConfigureAwait(false);
                return;
            }

            // False means the score was not taken, so the client may send it again. On true,
            // stored is a task that finishes once the score is committed.
            if (!writer.TrySubmit(submission, key, out var stored))
            {
                response.Headers.RetryAfter = "1";
                await WriteErrorAsync(response, StatusCodes.Status503ServiceUnavailable, "The high-score list is too busy to take the score; try again shortly.").ConfigureAwait(false);
                return;
            }

            ScoreEntry entry;
            try
            {
                // Waiting here is what makes a 201 mean that the score is committed. The request's
                // abort token is not passed along, so a client that disconnects does not withdraw
                // its score.
                entry = await stored.ConfigureAwait(false);
            }
            catch (HighScoreStorageException)
            {
                response.Headers.RetryAfter = "5";
                await WriteErrorAsync(response, StatusCodes.Status503ServiceUnavailable, "The high-score list could not store the score right now; try again later.").ConfigureAwait(false);
                return;
            }

            // Sends back the entry as stored, with its id and time. For the main list Board is
            // null and left out of the JSON.
            await WriteAsync(response, StatusCodes.Status201Created, JsonType, JsonSerializer.SerializeToUtf8Bytes(entry, HighScoresJsonContext.Default.ScoreEntry)).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads at most one byte more than allowed, so an oversized chunked body is caught without reading it all.</summary>
    private static async Task<int> ReadBodyAsync(Stream body, byte[] buffer, CancellationToken cancellationToken)
    {
        // One read may return only part of the body, so the loop goes on until the stream ends or
        // total reaches 4097. At 4096 there is still room for one byte, so a read never gets an
        // empty buffer, whose result of 0 would look like the end.
        var total = 0;
        while (total <= MaxBodyBytes)
        {
            var read = await body.ReadAsync(buffer.AsMemory(total, MaxBodyBytes + 1 - total), cancellationToken).ConfigureAwait(false);
            if (read == 0)
                break;
            total += read;
        }

        // A result above MaxBodyBytes means only that the body is too long; its real length stays
        // unknown.
        return total;
    }
}
