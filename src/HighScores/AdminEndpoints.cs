/*
 * Lets an operator list recent score entries and hide or restore one over HTTP. Map registers the
 * routes, and each handler first checks the bearer token through Allowed, then parses its input,
 * calls Moderation and writes JSON. Refusals and failures leave early through
 * ScoreEndpoints.WriteErrorAsync: 401 for the token, 400 for bad input, 404 for an unknown id and
 * 503 when the store fails. The only state is the hash of the token, set at construction, so
 * requests share nothing that changes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Duskride.HighScores;

/// <summary>
/// Moderation over HTTP, for an operator holding the configured token:
/// <c>GET /admin/v1/entries?limit=N</c>, <c>POST /admin/v1/entries/{id}/hide</c> and <c>/restore</c>.
/// Mapped only when a token is configured; without one these paths do not exist.
/// </summary>
internal sealed class AdminEndpoints(Moderation moderation, string token)
{
    public const string Root = "/admin/v1";
    public const int DefaultLimit = 50;
    /// <summary>
    /// A larger limit is refused with 400 here, while the admin command lowers it to this value
    /// instead.
    /// </summary>
    public const int MaxLimit = 1000;

    private const string JsonType = "application/json; charset=utf-8";

    // Compared as hashes of equal length, in constant time, so the answer's timing says nothing about the token.
    private readonly byte[] _tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>
    /// No authorization is attached to the routes themselves, so a handler added here must call
    /// Allowed before doing anything else.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(Root + "/entries", ListAsync);
        routes.MapPost(Root + "/entries/{id}/hide", context => SetHiddenAsync(context, hidden: true));
        routes.MapPost(Root + "/entries/{id}/restore", context => SetHiddenAsync(context, hidden: false));
    }

    private bool Allowed(HttpContext context)
    {
        // A missing header becomes an empty string, which fails the prefix test below and so is
        // refused.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal))
            return false;
        // Trimming makes extra spaces around the token harmless; the server trims the configured
        // token too, so both sides are hashed in the same form.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, _tokenHash);
    }

    private static Task RefuseAsync(HttpContext context)
    {
        // Set before the error is written, because headers can't change once the body has started.
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status401Unauthorized, "Send the admin token as Authorization: Bearer TOKEN.");
    }

    private async Task ListAsync(HttpContext context)
    {
        if (!Allowed(context))
        {
            await RefuseAsync(context).ConfigureAwait(false);
            return;
        }

        var limit = DefaultLimit;
        var text = context.Request.Query["limit"].ToString();
        // An absent or empty limit skips the parse and keeps 50. NumberStyles.None takes digits
        // alone, so "+5", "-1" and "1.5" get 400, as do 0, 1001 and a number too big for an int.
        if (text.Length > 0 && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxLimit))
        {
            await ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status400BadRequest, $"\"limit\" must be a whole number from 1 to {MaxLimit}.").ConfigureAwait(false);
            return;
        }

        IReadOnlyList<AdminEntry> entries;
        try
        {
            // The read is cancelled if the client disconnects; only a storage failure is turned
            // into 503, so a cancellation passes through.
            entries = await moderation.RecentAsync(limit, context.RequestAborted).ConfigureAwait(false);
        }
        catch (HighScoreStorageException)
        {
            await ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status503ServiceUnavailable, "The store cannot be read right now.").ConfigureAwait(false);
            return;
        }

        await WriteJsonAsync(context, JsonSerializer.SerializeToUtf8Bytes(entries, HighScoresJsonContext.Default.IReadOnlyListAdminEntry)).ConfigureAwait(false);
    }

    private async Task SetHiddenAsync(HttpContext context, bool hidden)
    {
        if (!Allowed(context))
        {
            await RefuseAsync(context).ConfigureAwait(false);
            return;
        }

        // Signs and spaces are refused along with values beyond a long. 0 does parse, and is left
        // to the lookup to answer.
        if (!long.TryParse(context.Request.RouteValues["id"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            await ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status400BadRequest, "The entry id must be a whole number.").ConfigureAwait(false);
            return;
        }

        AdminEntry? entry;
        try
        {
            entry = await moderation.SetHiddenAsync(id, hidden, context.RequestAborted).ConfigureAwait(false);
        }
        catch (HighScoreStorageException)
        {
            await ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status503ServiceUnavailable, "The store cannot take the change right now; try again.").ConfigureAwait(false);
            return;
        }

        // Null means that no entry has this id, which is kept apart from a store failure so the
        // operator knows a retry won't help.
        if (entry is null)
        {
            await ScoreEndpoints.WriteErrorAsync(context.Response, StatusCodes.Status404NotFound, string.Create(CultureInfo.InvariantCulture, $"No entry has the id {id}.")).ConfigureAwait(false);
            return;
        }

        await WriteJsonAsync(context, JsonSerializer.SerializeToUtf8Bytes(entry, HighScoresJsonContext.Default.AdminEntry)).ConfigureAwait(false);
    }

    private static Task WriteJsonAsync(HttpContext context, byte[] body)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = JsonType;
        context.Response.Headers.CacheControl = "no-store";
        // The body is already serialized, so its exact byte count is known; it must be set before
        // the write below sends the headers.
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, 0, body.Length);
    }
}
