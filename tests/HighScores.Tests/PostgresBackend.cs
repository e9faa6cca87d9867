using System.Globalization;
using Duskride.HighScores.Storage;
using Npgsql;

namespace Duskride.HighScores.Tests;

/// <summary>
/// A private schema in the PostgreSQL database named by DUSKRIDE_TEST_POSTGRES, so tests never
/// see each other's rows. Without a reachable server the tests that need one are skipped.
/// </summary>
public sealed class PostgresBackend : StoreBackend
{
    public const string Variable = "DUSKRIDE_TEST_POSTGRES";

    private static readonly Lazy<Task<string?>> WhyUnavailable = new(CheckAsync);

    private readonly string _admin;
    private readonly string _schema;
    private readonly string _connectionString;

    private PostgresBackend(string admin)
    {
        _admin = admin;
        _schema = "t_" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        _connectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = _schema }.ConnectionString;
    }

    /// <summary>A backend on a new schema; skips the calling test when there is no server to use.</summary>
    public static async Task<PostgresBackend> CreateAsync()
    {
        var reason = await WhyUnavailable.Value;
        Skip.If(reason is not null, reason);
        var backend = new PostgresBackend(Environment.GetEnvironmentVariable(Variable)!);
        await backend.ExecuteAsync($"CREATE SCHEMA {backend._schema}");
        return backend;
    }

    /// <summary>The connection string of this backend's own schema.</summary>
    public string ConnectionString => _connectionString;

    public override HighScoreServerOptions Options() => new() { PostgresConnectionString = _connectionString };

    internal override IScoreStore OpenStore() => new PostgresScoreStore(_connectionString);

    public override async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");
    }

    private static async Task<string?> CheckAsync()
    {
        var connection = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(connection))
            return $"PostgreSQL tests need {Variable} set to a connection string; `bash .ci/postgres.sh` starts a local server and prints it.";
        try
        {
            await using var source = NpgsqlDataSource.Create(connection);
            await using var command = source.CreateCommand("SELECT 1");
            await command.ExecuteScalarAsync();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or TimeoutException)
        {
            return $"PostgreSQL from {Variable} is not reachable: {e.Message}";
        }
    }

    private async Task ExecuteAsync(string sql)
    {
        // The schema name is made here from a GUID, never from outside input.
        await using var source = NpgsqlDataSource.Create(_admin);
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }
}
