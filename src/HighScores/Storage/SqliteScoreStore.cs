using System.Diagnostics.CodeAnalysis;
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
        CREATE TABLE IF NOT EXISTS highscore_boards (
            name TEXT PRIMARY KEY,
            title TEXT,
            last_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS highscore_moderation (
            seq INTEGER PRIMARY KEY,
            entry_id INTEGER NOT NULL,
            hidden INTEGER NOT NULL,
            at_ms INTEGER NOT NULL);
        """;

    // Added to files made before boards, moderation and idempotency keys existed; old rows join the main list.
    private static readonly (string Column, string Definition)[] LaterColumns =
    [
        ("board", "TEXT NOT NULL DEFAULT ''"),
        ("hidden", "INTEGER NOT NULL DEFAULT 0"),
        ("request_key", "TEXT"),
    ];

    // A key is stored with its entry and kept as long as the entry: a retry a week later still finds it.
    private const string KeyIndex =
        "CREATE UNIQUE INDEX IF NOT EXISTS highscores_request_key ON highscores (request_key) WHERE request_key IS NOT NULL;";

    private const string InsertSql =
        "INSERT INTO highscores (board, name, score, created_ms, request_key) VALUES ($board, $name, $score, $time, $key) ON CONFLICT DO NOTHING RETURNING id;";

    private const string BoardSql = """
        INSERT INTO highscore_boards (name, title, last_ms) VALUES ($board, $title, $time)
        ON CONFLICT (name) DO UPDATE SET title = coalesce(excluded.title, title), last_ms = max(last_ms, excluded.last_ms);
        """;

    private const string ByKeySql = "SELECT " + ScoreRow.Columns + " FROM highscores WHERE request_key = $key;";

    private const string TopSql =
        "SELECT " + ScoreRow.Columns + " FROM highscores WHERE board = $board AND hidden = 0 ORDER BY score DESC, id LIMIT $limit;";

    private const string EveryBoardSql = """
        SELECT id, name, score, created_ms, board FROM (
            SELECT id, name, score, created_ms, board, row_number() OVER (PARTITION BY board ORDER BY score DESC, id) AS place
            FROM highscores WHERE hidden = 0)
        WHERE place <= $limit;
        """;

    private const int WriterCheckpointEvery = 1024;

    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private readonly string _path;
    private readonly string _connectionString;
    private SqliteConnection? _writeConnection;
    private SqliteCommand? _insert;
    private SqliteCommand? _touchBoard;
    private SqliteCommand? _byKey;
    private SqliteConnection? _checkpointConnection;
    private Timer? _checkpointTimer;
    private int _checkpointing;
    private long _commits;
    private long _checkpointedCommits;
    private bool _writerCheckpointDue;

    public SqliteScoreStore(string path)
    {
        _path = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
    }

    public string Description => "SQLite " + _path;

    public bool IsShared => false;

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            var connection = new SqliteConnection(_connectionString);
            _writeConnection = connection;
            connection.Open();

            var mode = Convert.ToString(Execute(connection, "PRAGMA journal_mode=WAL;"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new HighScoreStorageException($"The high-score file {_path} cannot use write-ahead logging (journal mode is {mode}).");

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
            AddLaterColumns(connection);
            Execute(connection, KeyIndex);

            _insert = Prepare(connection, InsertSql, ("$board", SqliteType.Text), ("$name", SqliteType.Text), ("$score", SqliteType.Integer), ("$time", SqliteType.Integer), ("$key", SqliteType.Text));
            _touchBoard = Prepare(connection, BoardSql, ("$board", SqliteType.Text), ("$title", SqliteType.Text), ("$time", SqliteType.Integer));
            _byKey = Prepare(connection, ByKeySql, ("$key", SqliteType.Text));

            _checkpointConnection = new SqliteConnection(_connectionString);
            _checkpointConnection.Open();
            _checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new HighScoreStorageException($"The high-score file {_path} cannot be used: {e.Message}", e);
        }

        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<StoredScore>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken)
    {
        var connection = _writeConnection ?? throw new InvalidOperationException("Call InitializeAsync before inserting.");
        SqliteCommand[] commands = [_insert!, _touchBoard!, _byKey!];
        var stored = new StoredScore[scores.Count];
        try
        {
            // Microsoft.Data.Sqlite has no real asynchronous I/O; the writer loop owns this thread anyway.
            using var transaction = connection.BeginTransaction();
            foreach (var command in commands)
                command.Transaction = transaction;
            for (var i = 0; i < scores.Count; i++)
                stored[i] = Insert(scores[i]);
            TouchBoards(scores);

            transaction.Commit();

            // The background checkpoint never finishes while commits keep coming, and only a finished
            // one lets the log start over. So now and then the writer itself, with no commit running,
            // copies the few pages the background has not yet copied.
            // Until one succeeds (the background one may hold the checkpoint lock), it tries after every commit.
            if (Interlocked.Increment(ref _commits) % WriterCheckpointEvery == 0 || _writerCheckpointDue)
                _writerCheckpointDue = !TryCheckpoint(connection);
        }
        catch (SqliteException e)
        {
            throw new HighScoreStorageException($"The high-score file {_path} could not be written: {e.Message}", e);
        }
        finally
        {
            foreach (var command in commands)
                command.Transaction = null;
        }

        return Task.FromResult<IReadOnlyList<StoredScore>>(stored);
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int limit, CancellationToken cancellationToken) =>
        Task.FromResult(Read(TopSql, command =>
        {
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$limit", limit);
        }, ScoreRow.Read));

    public Task<IReadOnlyList<ScoreEntry>> TopOfEveryBoardAsync(int limit, CancellationToken cancellationToken) =>
        Task.FromResult(Read(EveryBoardSql, command => command.Parameters.AddWithValue("$limit", limit), ScoreRow.Read));

    public Task<IReadOnlyList<BoardInfo>> BoardsAsync(int limit, CancellationToken cancellationToken) =>
        Task.FromResult(Read(
            "SELECT name, title, last_ms FROM highscore_boards ORDER BY last_ms DESC LIMIT $limit;",
            command => command.Parameters.AddWithValue("$limit", limit),
            reader => new BoardInfo(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2))));

    public Task<IReadOnlySet<long>> HiddenAmongAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken) =>
        Task.FromResult<IReadOnlySet<long>>(Read(
            "SELECT id FROM highscores WHERE hidden = 1 AND id IN (SELECT value FROM json_each($ids));",
            command => command.Parameters.AddWithValue("$ids", "[" + string.Join(',', ids) + "]"),
            reader => reader.GetInt64(0)).ToHashSet());

    public Task<AdminEntry?> SetHiddenAsync(long id, bool hidden, CancellationToken cancellationToken)
    {
        // A connection of its own: the writer's belongs to the writer loop; SQLite's busy wait orders the two.
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var transaction = connection.BeginTransaction();
            AdminEntry? changed = null;
            using (var update = connection.CreateCommand())
            {
                update.CommandText = "UPDATE highscores SET hidden = $hidden WHERE id = $id RETURNING " + AdminColumns + ";";
                update.Parameters.AddWithValue("$hidden", hidden ? 1 : 0);
                update.Parameters.AddWithValue("$id", id);
                using var reader = update.ExecuteReader();
                if (reader.Read())
                    changed = ReadAdmin(reader);
            }

            if (changed is not null)
            {
                using var log = connection.CreateCommand();
                log.CommandText = "INSERT INTO highscore_moderation (entry_id, hidden, at_ms) VALUES ($id, $hidden, $time);";
                log.Parameters.AddWithValue("$id", id);
                log.Parameters.AddWithValue("$hidden", hidden ? 1 : 0);
                log.Parameters.AddWithValue("$time", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                log.ExecuteNonQuery();
            }

            transaction.Commit();
            return Task.FromResult(changed);
        }
        catch (SqliteException e)
        {
            throw new HighScoreStorageException($"The high-score file {_path} could not be written: {e.Message}", e);
        }
    }

    public Task<IReadOnlyList<ModerationChange>> ModerationSinceAsync(long afterSeq, CancellationToken cancellationToken) =>
        Task.FromResult(Read(
            "SELECT h.id, h.name, h.score, h.created_ms, h.board, m.hidden, m.seq FROM highscore_moderation m JOIN highscores h ON h.id = m.entry_id WHERE m.seq > $after ORDER BY m.seq;",
            command => command.Parameters.AddWithValue("$after", afterSeq),
            reader => new ModerationChange(reader.GetInt64(6), ReadAdmin(reader))));

    public Task<IReadOnlyList<AdminEntry>> RecentAsync(int limit, CancellationToken cancellationToken) =>
        Task.FromResult(Read(
            "SELECT " + AdminColumns + " FROM highscores ORDER BY id DESC LIMIT $limit;",
            command => command.Parameters.AddWithValue("$limit", limit),
            ReadAdmin));

    public Task PingAsync(CancellationToken cancellationToken)
    {
        Read("SELECT 1;", _ => { }, reader => reader.GetInt64(0));
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        // Completes only once a running checkpoint has finished with its connection.
        if (_checkpointTimer is not null)
            await _checkpointTimer.DisposeAsync().ConfigureAwait(false);
        _checkpointConnection?.Dispose();
        _insert?.Dispose();
        _touchBoard?.Dispose();
        _byKey?.Dispose();
        if (_writeConnection is not null)
        {
            // Pooled read connections would otherwise keep the file open after the server stops.
            SqliteConnection.ClearPool(_writeConnection);
            _writeConnection.Dispose();
        }
    }

    private void Checkpoint()
    {
        if (Interlocked.CompareExchange(ref _checkpointing, 1, 0) != 0)
            return;
        try
        {
            var seen = Interlocked.Read(ref _commits);
            if (seen == _checkpointedCommits)
                return;

            if (TryCheckpoint(_checkpointConnection!))
                _checkpointedCommits = seen;
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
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

    private const string AdminColumns = "id, name, score, created_ms, board, hidden";

    private static AdminEntry ReadAdmin(SqliteDataReader reader)
    {
        var entry = ScoreRow.Read(reader);
        return new AdminEntry(entry.Id, entry.Name, entry.Score, entry.Time, entry.Board, reader.GetInt64(5) != 0);
    }

    private StoredScore Insert(NewScore score)
    {
        var command = _insert!;
        command.Parameters[0].Value = score.Board;
        command.Parameters[1].Value = score.Name;
        command.Parameters[2].Value = score.Score;
        command.Parameters[3].Value = score.Time.ToUnixTimeMilliseconds();
        command.Parameters[4].Value = (object?)score.Key ?? DBNull.Value;
        var id = command.ExecuteScalar();
        if (id is null)
            return new StoredScore(StoredWithKey(score.Key!), Repeated: true);

        return new StoredScore(new ScoreEntry(Convert.ToInt64(id, CultureInfo.InvariantCulture), score.Name, score.Score, score.Time, score.Board.Length == 0 ? null : score.Board), Repeated: false);
    }

    /// <summary>Notes each named board of the batch once, with its latest title, rather than once per entry.</summary>
    private void TouchBoards(IReadOnlyList<NewScore> scores)
    {
        var boards = new Dictionary<string, (string? Title, long Time)>(StringComparer.Ordinal);
        foreach (var score in scores)
        {
            if (score.Board.Length == 0)
                continue;
            var title = score.BoardTitle ?? (boards.TryGetValue(score.Board, out var known) ? known.Title : null);
            boards[score.Board] = (title, score.Time.ToUnixTimeMilliseconds());
        }

        foreach (var (board, (title, time)) in boards)
        {
            _touchBoard!.Parameters[0].Value = board;
            _touchBoard.Parameters[1].Value = (object?)title ?? DBNull.Value;
            _touchBoard.Parameters[2].Value = time;
            _touchBoard.ExecuteNonQuery();
        }
    }

    /// <summary>The entry a repeated key was first stored with; the insert that found it did nothing.</summary>
    private ScoreEntry StoredWithKey(string key)
    {
        _byKey!.Parameters[0].Value = key;
        using var reader = _byKey.ExecuteReader();
        if (!reader.Read())
            throw new HighScoreStorageException($"The high-score file {_path} refused an entry without saying why.");
        return ScoreRow.Read(reader);
    }

    /// <summary>Runs one statement on a pooled connection of its own and reads every row it returns.</summary>
    [SuppressMessage("Performance", "CA1859", Justification = "Typed as the store's answers, so Task.FromResult(Read(...)) makes the task they are.")]
    private IReadOnlyList<T> Read<T>(string sql, Action<SqliteCommand> bind, Func<SqliteDataReader, T> read)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            bind(command);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(read(reader));
            return rows;
        }
        catch (SqliteException e)
        {
            throw new HighScoreStorageException($"The high-score file {_path} could not be read: {e.Message}", e);
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    private static void AddLaterColumns(SqliteConnection connection)
    {
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('highscores');";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                present.Add(reader.GetString(0));
        }

        foreach (var (column, definition) in LaterColumns)
        {
            if (!present.Contains(column))
                Execute(connection, $"ALTER TABLE highscores ADD COLUMN {column} {definition};");
        }
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
