using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Duskride.HighScores.Storage;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode, written through a single
/// connection by the writer loop and read through pooled connections.
/// </summary>
internal sealed class SqliteScoreStore : IScoreStore
{
    // No index by score: the best hundred are kept in memory and read from here only at start
    // (a scan of two million rows takes about 0.2 s). Such an index made every commit write pages
    // scattered over the file; without it a commit touches the table's last page or two, and the
    // benchmark's submissions per second more than doubled.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS highscores (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            created_ms INTEGER NOT NULL);
        """;

    private const string InsertSql =
        "INSERT INTO highscores (name, score, created_ms) VALUES ($name, $score, $time) RETURNING id;";

    private const string TopSql =
        "SELECT id, name, score, created_ms FROM highscores ORDER BY score DESC, id LIMIT $limit;";

    private const int WriterCheckpointEvery = 1024;

    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private readonly string path;
    private readonly string connectionString;
    private SqliteConnection? writeConnection;
    private SqliteCommand? insert;
    private SqliteConnection? checkpointConnection;
    private Timer? checkpointTimer;
    private int checkpointing;
    private long commits;
    private long checkpointedCommits;
    private bool writerCheckpointDue;

    public SqliteScoreStore(string path)
    {
        this.path = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
    }

    public string Description => "SQLite " + path;

    public bool IsShared => false;

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            var connection = new SqliteConnection(connectionString);
            writeConnection = connection;
            connection.Open();

            var mode = Convert.ToString(Execute(connection, "PRAGMA journal_mode=WAL;"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new HighScoreStorageException($"The high-score file {path} cannot use write-ahead logging (journal mode is {mode}).");

            // Every 201 must survive the server being killed. In WAL mode a commit has written its
            // frames to the log before it returns, and the kernel keeps them when the process dies,
            // so synchronous=NORMAL would already be enough for a kill; it is not for a power cut,
            // where the last commits can vanish. FULL adds one fsync per commit, and the writer
            // commits a whole batch of submissions at once, so the stronger promise costs little.
            Execute(connection, "PRAGMA synchronous=FULL;");

            // A checkpoint inside a commit stalls every request waiting on that commit, so
            // checkpoints run beside the writer instead (WAL lets both go on at once).
            Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            Execute(connection, "PRAGMA journal_size_limit=16777216;");
            Execute(connection, Schema);

            insert = connection.CreateCommand();
            insert.CommandText = InsertSql;
            insert.Parameters.Add("$name", SqliteType.Text);
            insert.Parameters.Add("$score", SqliteType.Integer);
            insert.Parameters.Add("$time", SqliteType.Integer);
            insert.Prepare();

            checkpointConnection = new SqliteConnection(connectionString);
            checkpointConnection.Open();
            checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new HighScoreStorageException($"The high-score file {path} cannot be used: {e.Message}", e);
        }

        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<ScoreEntry>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken)
    {
        var connection = writeConnection ?? throw new InvalidOperationException("Call InitializeAsync before inserting.");
        var command = insert!;
        var stored = new ScoreEntry[scores.Count];
        try
        {
            // Microsoft.Data.Sqlite has no real asynchronous I/O; the writer loop owns this thread anyway.
            using var transaction = connection.BeginTransaction();
            command.Transaction = transaction;
            for (var i = 0; i < scores.Count; i++)
            {
                var score = scores[i];
                command.Parameters[0].Value = score.Name;
                command.Parameters[1].Value = score.Score;
                command.Parameters[2].Value = score.Time.ToUnixTimeMilliseconds();
                var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
                stored[i] = new ScoreEntry(id, score.Name, score.Score, score.Time);
            }

            transaction.Commit();

            // The background checkpoint never finishes while commits keep coming, and only a finished
            // one lets the log start over. So now and then the writer itself, with no commit running,
            // copies the few pages the background has not yet copied.
            // Until one succeeds (the background one may hold the checkpoint lock), it tries after every commit.
            if (Interlocked.Increment(ref commits) % WriterCheckpointEvery == 0 || writerCheckpointDue)
                writerCheckpointDue = !TryCheckpoint(connection);
        }
        catch (SqliteException e)
        {
            throw new HighScoreStorageException($"The high-score file {path} could not be written: {e.Message}", e);
        }
        finally
        {
            command.Transaction = null;
        }

        return Task.FromResult<IReadOnlyList<ScoreEntry>>(stored);
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = TopSql;
            command.Parameters.AddWithValue("$limit", limit);
            using var reader = command.ExecuteReader();
            var entries = new List<ScoreEntry>();
            while (reader.Read())
                entries.Add(ScoreRow.Read(reader));
            return Task.FromResult<IReadOnlyList<ScoreEntry>>(entries);
        }
        catch (SqliteException e)
        {
            throw new HighScoreStorageException($"The high-score file {path} could not be read: {e.Message}", e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Completes only once a running checkpoint has finished with its connection.
        if (checkpointTimer is not null)
            await checkpointTimer.DisposeAsync().ConfigureAwait(false);
        checkpointConnection?.Dispose();
        insert?.Dispose();
        if (writeConnection is not null)
        {
            // Pooled read connections would otherwise keep the file open after the server stops.
            SqliteConnection.ClearPool(writeConnection);
            writeConnection.Dispose();
        }
    }

    private void Checkpoint()
    {
        if (Interlocked.CompareExchange(ref checkpointing, 1, 0) != 0)
            return;
        try
        {
            var seen = Interlocked.Read(ref commits);
            if (seen == checkpointedCommits)
                return;

            if (TryCheckpoint(checkpointConnection!))
                checkpointedCommits = seen;
        }
        finally
        {
            Volatile.Write(ref checkpointing, 0);
        }
    }

    /// <summary>Copies what it can from the log into the file without waiting for anyone; true when nothing is left to copy.</summary>
    private static bool TryCheckpoint(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            using var result = command.ExecuteReader();
            return result.Read() && result.GetInt64(0) == 0 && result.GetInt64(1) == result.GetInt64(2);
        }
        catch (SqliteException)
        {
            // Busy with the other checkpoint, or failing: the log only grows until a later try; the data is safe in it.
            return false;
        }
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
