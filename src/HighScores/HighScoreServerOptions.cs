using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores;

/// <summary>How to run the high-score list. The defaults suit the game's own in-process list.</summary>
public sealed class HighScoreServerOptions
{
    /// <summary>Where to listen, ';'-separated. Port 0 picks a free port; see <see cref="HighScoreServer.BaseAddress"/>.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The SQLite file; null means <see cref="DefaultSqlitePath"/>. Ignored when <see cref="PostgresConnectionString"/> is set.</summary>
    public string? SqlitePath { get; set; }

    /// <summary>When set, entries live in this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Submissions one client address may make per <see cref="RateLimitWindow"/>; 0 turns the limit off.</summary>
    public int SubmissionsPerWindow { get; set; } = 10;

    /// <summary>Reads (list and page) one client address may make per <see cref="RateLimitWindow"/>; 0 turns the limit off.</summary>
    public int ReadsPerWindow { get; set; } = 120;

    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The least severe ASP.NET Core log lines written to the console.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// The bearer token of the moderation endpoints under /admin/v1 (at least 16 characters). Null: there are
    /// no such endpoints at all. It comes from configuration only, never from a built-in value.
    /// </summary>
    public string? AdminToken { get; set; }

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed, so the
    /// rate limit counts each player behind the proxy, not the proxy. Empty: the headers are ignored.
    /// </summary>
    public IList<System.Net.IPAddress> TrustedProxies { get; } = [];

    public const int MinAdminTokenLength = 16;

    /// <summary>The clock that stamps entries and paces the cache; tests may pass their own.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    public static string DefaultSqlitePath
    {
        get
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(folder))
                folder = Path.GetTempPath();
            return Path.Combine(folder, "Duskride", "highscores.db");
        }
    }

    /// <summary>
    /// Reads the keys of the "HighScores" section (Urls, Sqlite, Postgres, SubmissionsPerWindow,
    /// ReadsPerWindow, RateLimitWindowSeconds, AdminToken, AdminTokenFile, TrustedProxies, LogLevel);
    /// throws <see cref="FormatException"/> naming a bad value.
    /// </summary>
    public static HighScoreServerOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("HighScores");
        var options = new HighScoreServerOptions();
        if (section["Urls"] is { Length: > 0 } urls)
            options.Urls = urls;
        if (section["Sqlite"] is { Length: > 0 } sqlite)
            options.SqlitePath = sqlite;
        if (section["Postgres"] is { Length: > 0 } postgres)
            options.PostgresConnectionString = postgres;
        options.SubmissionsPerWindow = ReadCount(section, "SubmissionsPerWindow", options.SubmissionsPerWindow);
        options.ReadsPerWindow = ReadCount(section, "ReadsPerWindow", options.ReadsPerWindow);
        var seconds = ReadCount(section, "RateLimitWindowSeconds", (int)options.RateLimitWindow.TotalSeconds);
        if (seconds < 1)
            throw new FormatException("HighScores:RateLimitWindowSeconds must be at least 1.");
        options.RateLimitWindow = TimeSpan.FromSeconds(seconds);
        options.AdminToken = ReadAdminToken(section);
        if (section["TrustedProxies"] is { Length: > 0 } proxies)
        {
            foreach (var text in proxies.Split(';', ',').Select(p => p.Trim()).Where(p => p.Length > 0))
            {
                if (!System.Net.IPAddress.TryParse(text, out var proxy))
                    throw new FormatException($"HighScores:TrustedProxies \"{text}\" is not an IP address.");
                options.TrustedProxies.Add(proxy);
            }
        }

        if (section["LogLevel"] is { Length: > 0 } level)
        {
            if (!Enum.TryParse<LogLevel>(level, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed))
                throw new FormatException($"HighScores:LogLevel \"{level}\" is not one of {string.Join(", ", Enum.GetNames<LogLevel>())}.");
            options.LogLevel = parsed;
        }

        return options;
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot work.</summary>
    internal void Validate()
    {
        if (SplitUrls().Length == 0)
            throw new ArgumentException("Urls must name at least one address, such as http://127.0.0.1:5080.", nameof(Urls));
        foreach (var url in SplitUrls())
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(url);
            }
            catch (FormatException)
            {
                throw new ArgumentException($"\"{url}\" is not an address to listen on, such as http://127.0.0.1:5080.", nameof(Urls));
            }

            // Certificates are not this server's business; a TLS proxy in front of it serves https.
            if (!string.Equals(address.Scheme, "http", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"\"{url}\" is not an http:// address; put a proxy in front of the server for https.", nameof(Urls));
        }

        if (AdminToken is not null && AdminToken.Trim().Length < MinAdminTokenLength)
            throw new ArgumentException($"The admin token must be at least {MinAdminTokenLength} characters; make one with `openssl rand -hex 24`.", nameof(AdminToken));
        ArgumentOutOfRangeException.ThrowIfNegative(SubmissionsPerWindow);
        ArgumentOutOfRangeException.ThrowIfNegative(ReadsPerWindow);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(RateLimitWindow, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(TimeProvider);
    }

    internal string[] SplitUrls() =>
        (Urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>AdminToken, or the first line of the file AdminTokenFile names (such as a systemd credential).</summary>
    private static string? ReadAdminToken(IConfigurationSection section)
    {
        if (section["AdminToken"] is { Length: > 0 } token)
            return token.Trim();
        if (section["AdminTokenFile"] is not { Length: > 0 } file)
            return null;
        try
        {
            return File.ReadLines(file).FirstOrDefault()?.Trim() is { Length: > 0 } line
                ? line
                : throw new FormatException($"HighScores:AdminTokenFile {file} holds no token.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"HighScores:AdminTokenFile {file} cannot be read: {e.Message}", e);
        }
    }

    private static int ReadCount(IConfigurationSection section, string key, int fallback)
    {
        var text = section[key];
        if (string.IsNullOrEmpty(text))
            return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"HighScores:{key} \"{text}\" is not a whole number of 0 or more.");
        return value;
    }
}
