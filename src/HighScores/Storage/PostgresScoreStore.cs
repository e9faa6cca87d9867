using Npgsql;
using NpgsqlTypes;

namespace Duskride.HighScores.Storage;

/// <summary>
/// The store for a shared deployment: a PostgreSQL table. Commits use the server's default
/// synchronous_commit, so an answered submission is on the database's disk.
/// </summary>
internal sealed class PostgresScoreStore : IScoreStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS highscores (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name text NOT NULL,
            score integer NOT NULL,
            created_ms bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS highscores_rank ON highscores (score DESC, id);
        """;

    private const string InsertSql =
        "INSERT INTO highscores (name, score, created_ms) VALUES ($1, $2, $3) RETURNING id";

    private const string TopSql =
        "SELECT id, name, score, created_ms FROM highscores ORDER BY score DESC, id LIMIT $1";

    private readonly NpgsqlDataSource dataSource;

    public PostgresScoreStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new HighScoreStorageException($"The PostgreSQL connection string is not valid: {e.Message}", e);
        }

        Description = $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database ?? settings.Username}";
        dataSource = NpgsqlDataSource.Create(settings);
    }

    public string Description { get; }

    public bool IsShared => true;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var command = dataSource.CreateCommand(Schema);
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} cannot be used: {e.Message}", e);
        }
    }

    public async Task<IReadOnlyList<ScoreEntry>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);

            // One round trip for the whole batch; each INSERT returns its own id in order.
            await using var batch = new NpgsqlBatch(connection, transaction);
            foreach (var score in scores)
            {
                var command = new NpgsqlBatchCommand(InsertSql);
                command.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = score.Name });
                command.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = score.Score });
                command.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = score.Time.ToUnixTimeMilliseconds() });
                batch.BatchCommands.Add(command);
            }

            var stored = new ScoreEntry[scores.Count];
            await using (var reader = await batch.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                for (var i = 0; i < scores.Count; i++)
                {
                    if (i > 0)
                        await reader.NextResultAsync(cancellationToken).ConfigureAwait(false);
                    await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
                    stored[i] = new ScoreEntry(reader.GetInt64(0), scores[i].Name, scores[i].Score, scores[i].Time);
                }
            }

            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return stored;
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} could not store the scores: {e.Message}", e);
        }
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken)
    {
        try
        {
            await using var command = dataSource.CreateCommand(TopSql);
            command.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = limit });
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            var entries = new List<ScoreEntry>();
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                entries.Add(ScoreRow.Read(reader));
            return entries;
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} could not be read: {e.Message}", e);
        }
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
