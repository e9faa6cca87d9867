/*
 * Sets up one limiter for all requests, which sorts each request into a partition by client
 * address and by whether it is a POST. Each partition counts its own requests in a fixed window,
 * and one over the count is rejected at once with 429 through OnRejected, with a Retry-After
 * header when the limiter gives a time.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace Duskride.HighScores;

/// <summary>Answers 429 to a client address that sends faster than the options allow; the health checks are never limited.</summary>
internal static class ClientRateLimits
{
    public static void Configure(RateLimiterOptions limiter, HighScoreServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (context, cancellationToken) =>
        {
            // Rounded up to whole seconds and at least 1, so 3.2 s is sent as 4 and a client isn't
            // told to return too early.
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return new ValueTask(ScoreEndpoints.WriteErrorAsync(
                context.HttpContext.Response,
                StatusCodes.Status429TooManyRequests,
                "Too many requests from this address; wait a little and try again."));
        };
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, ClientPartition>(http =>
        {
            var path = http.Request.Path;
            if (path.Equals(ScoreEndpoints.HealthPath, StringComparison.OrdinalIgnoreCase) || path.Equals(ScoreEndpoints.ReadyPath, StringComparison.OrdinalIgnoreCase))
                return RateLimitPartition.GetNoLimiter(default(ClientPartition));

            // The method alone decides, so the admin hide and restore calls draw on the submission
            // count, and the admin list on the reads.
            var submissions = HttpMethods.IsPost(http.Request.Method);
            var permits = submissions ? options.SubmissionsPerWindow : options.ReadsPerWindow;
            var key = ClientPartition.For(submissions, http.Connection.RemoteIpAddress);
            if (permits <= 0)
                return RateLimitPartition.GetNoLimiter(key);
            // The factory runs when a key has no limiter yet. With the default of 10 submissions
            // per 10 seconds, the eleventh POST in a window is refused.
            return RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = options.RateLimitWindow,
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
    }
}
