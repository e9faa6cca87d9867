using Duskride.HighScores.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;

namespace Duskride.HighScores;

/// <summary>
/// The online high-score list: a small HTTP service over SQLite or PostgreSQL. The standalone
/// program and the game (which serves its own list in-process) both start it through
/// <see cref="StartAsync"/>.
/// </summary>
public sealed class HighScoreServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ScoreWriter _writer;
    private readonly Moderation _moderation;
    private readonly IScoreStore _store;
    private readonly Lock _stopLock = new();
    private Task? _stopping;

    private HighScoreServer(WebApplication app, ScoreWriter writer, Moderation moderation, IScoreStore store)
    {
        _app = app;
        _writer = writer;
        _moderation = moderation;
        _store = store;
        // A host name binds both loopbacks; clients get the IPv4 one, which every stack has.
        BaseAddress = ToBaseAddress(app.Urls.FirstOrDefault(url => url.Contains("://127.0.0.1:", StringComparison.Ordinal)) ?? app.Urls.First());
    }

    /// <summary>Where clients reach the list, with the real port when port 0 was asked for; ends in '/'.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Which store holds the entries, for the start-up line (no password).</summary>
    public string StorageDescription => _store.Description;

    /// <summary>
    /// Opens the store and starts listening. Throws <see cref="HighScoreStorageException"/> when
    /// the store cannot be used, <see cref="IOException"/> when the address cannot be bound and
    /// <see cref="ArgumentException"/> for options that cannot work.
    /// </summary>
    public static async Task<HighScoreServer> StartAsync(HighScoreServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        IScoreStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteScoreStore(options.SqlitePath ?? HighScoreServerOptions.DefaultSqlitePath)
            : new PostgresScoreStore(options.PostgresConnectionString);
        WebApplication? app = null;
        ScoreWriter? writer = null;
        Moderation? moderation = null;
        try
        {
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                Args = [],
                ApplicationName = typeof(HighScoreServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(options.LogLevel);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
            builder.Services.AddRateLimiter(limiter => ClientRateLimits.Configure(limiter, options));
            builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddAspNetCoreInstrumentation()
                .AddMeter(ServerMetrics.MeterName)
                .AddPrometheusExporter());
            builder.WebHost.UseUrls(options.SplitUrls());
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = ScoreEndpoints.MaxBodyBytes;
            });

            app = builder.Build();
            var logs = app.Services.GetRequiredService<ILoggerFactory>();
            var metrics = new ServerMetrics(app.Services.GetService<System.Diagnostics.Metrics.IMeterFactory>());
            var health = new StoreHealth(logs.CreateLogger<StoreHealth>(), metrics);
            var cache = await TopListCache.LoadAsync(store, options.TimeProvider, health, cancellationToken).ConfigureAwait(false);
            writer = new ScoreWriter(store, cache, options.TimeProvider, health, metrics);
            moderation = new Moderation(store, cache, health);
            await moderation.StartAsync(cancellationToken).ConfigureAwait(false);

            if (options.TrustedProxies.Count > 0)
                app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
            app.UseRateLimiter();
            new ScoreEndpoints(writer, cache, health, store).Map(app);
            app.MapPrometheusScrapingEndpoint(ScoreEndpoints.MetricsPath);
            if (options.AdminToken is { } token)
                new AdminEndpoints(moderation, token.Trim()).Map(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            return new HighScoreServer(app, writer, moderation, store);
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            if (moderation is not null)
                await moderation.DisposeAsync().ConfigureAwait(false);
            if (writer is not null)
                await writer.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Stops taking requests, lets those in flight finish (their submissions are committed), then
    /// closes the store. Safe to call more than once.
    /// </summary>
    public Task StopAsync()
    {
        lock (_stopLock)
            return _stopping ??= StopCoreAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task StopCoreAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _moderation.DisposeAsync().ConfigureAwait(false);
        await _writer.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Believes X-Forwarded-For and -Proto from these proxies only, and only their last hop.</summary>
    private static ForwardedHeadersOptions ForwardedFrom(IEnumerable<System.Net.IPAddress> proxies)
    {
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            ForwardLimit = 1,
        };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            forwarded.KnownProxies.Add(proxy);
        return forwarded;
    }

    private static Uri ToBaseAddress(string url)
    {
        // A server bound to every interface is still reached through this machine's loopback.
        var builder = new UriBuilder(url.Replace("://+:", "://localhost:", StringComparison.Ordinal).Replace("://*:", "://localhost:", StringComparison.Ordinal));
        if (builder.Host is "0.0.0.0")
            builder.Host = "127.0.0.1";
        else if (builder.Host is "[::]" or "::")
            builder.Host = "[::1]";
        builder.Path = "/";
        return builder.Uri;
    }
}
