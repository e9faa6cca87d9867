/*
 * Keeps scores, named boards and the log of hides and restores in PostgreSQL. InitializeAsync has
 * to succeed first, since the other queries rely on the tables and indexes it creates. Inserts and
 * moderation changes each run in a transaction of their own, while plain queries go through
 * ReadAsync, which turns rows into records with a delegate. The object's only shared state is the
 * data source, from which each operation takes its own connection. Database errors leave as
 * HighScoreStorageException with the store's description in front.
 */
using Npgsql;
using NpgsqlTypes;

namespace Duskride.HighScores.Storage;

/// <summary>
/// The store for a shared deployment: a PostgreSQL table. Commits use the server's default
/// synchronous_commit, so an answered submission is on the database's disk.
/// </summary>
internal sealed class PostgresScoreStore : IScoreStore
{
    // Later columns are added to tables made before boards, moderation and idempotency keys existed;
    // old rows join the main list. A key is kept as long as its entry.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS highscores (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name text NOT NULL,
            score integer NOT NULL,
            created_ms bigint NOT NULL);
        ALTER TABLE highscores ADD COLUMN IF NOT EXISTS board text NOT NULL DEFAULT '';
        ALTER TABLE highscores ADD COLUMN IF NOT EXISTS hidden boolean NOT NULL DEFAULT false;
        ALTER TABLE highscores ADD COLUMN IF NOT EXISTS request_key text;
        DROP INDEX IF EXISTS highscores_rank;
        CREATE INDEX IF NOT EXISTS highscores_board_rank ON highscores (board, score DESC, id) WHERE NOT hidden;
        CREATE UNIQUE INDEX IF NOT EXISTS highscores_request_key ON highscores (request_key) WHERE request_key IS NOT NULL;
        CREATE TABLE IF NOT EXISTS highscore_boards (
            name text PRIMARY KEY,
            title text,
            last_ms bigint NOT NULL);
        CREATE TABLE IF NOT EXISTS highscore_moderation (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            entry_id bigint NOT NULL,
            hidden boolean NOT NULL,
            at_ms bigint NOT NULL);
        """;

    // One statement per entry: the board's row is touched only for a named board, and a repeated key
    // inserts nothing and returns no row.
    private const string InsertSql = """
        WITH touched AS (
            INSERT INTO highscore_boards (name, title, last_ms) SELECT $1, $5, $4 WHERE $1 <> ''
            ON CONFLICT (name) DO UPDATE SET title = coalesce(excluded.title, highscore_boards.title),
                last_ms = greatest(highscore_boards.last_ms, excluded.last_ms))
        INSERT INTO highscores (board, name, score, created_ms, request_key) VALUES ($1, $2, $3, $4, $6)
        ON CONFLICT DO NOTHING RETURNING id
        """;

    /// <summary>
    /// Finds at most one row, because the index on request_key is unique. Hidden entries are not
    /// filtered out, so a retry is answered even after its entry was hidden.
    /// </summary>
    private const string ByKeySql = "SELECT " + ScoreRow.Columns + " FROM highscores WHERE request_key = $1";

    /// <summary>
    /// The filter and the order match the partial index highscores_board_rank, so the best rows can
    /// be read from it without a sort. With 900 (id 7), 900 (id 3) and 1000 (id 9), the order is 9,
    /// 3, 7.
    /// </summary>
    private const string TopSql =
        "SELECT " + ScoreRow.Columns + " FROM highscores WHERE board = $1 AND NOT hidden ORDER BY score DESC, id LIMIT $2";

    /// <summary>
    /// The numbering restarts at 1 for each board, so the limit applies per board and not to the
    /// whole result: with a limit of 2, a board of three entries and a board of one give three
    /// rows.
    /// </summary>
    private const string EveryBoardSql = """
        SELECT id, name, score, created_ms, board FROM (
            SELECT id, name, score, created_ms, board, row_number() OVER (PARTITION BY board ORDER BY score DESC, id) AS place
            FROM highscores WHERE NOT hidden) ranked
        WHERE place <= $1
        """;

    /// <summary>
    /// The first five must stay in the order of ScoreRow.Columns, because ReadAdmin lets
    /// ScoreRow.Read take them by position and then reads hidden at position 5.
    /// </summary>
    private const string AdminColumns = "id, name, score, created_ms, board, hidden";

    private readonly NpgsqlDataSource _dataSource;

    /// <summary>
    /// Only parses the settings and sets up the data source; no connection is opened here, so a
    /// server that cannot be reached shows up in InitializeAsync.
    /// </summary>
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

        // Built from named settings rather than the connection string, which keeps the password
        // out of logs and error messages. Without a database name PostgreSQL uses the one named
        // after the user, so that is shown.
        Description = $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database ?? settings.Username}";
        _dataSource = NpgsqlDataSource.Create(settings);
    }

    public string Description { get; }

    public bool IsShared => true;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            // Instances started together would race on CREATE … IF NOT EXISTS (PostgreSQL then reports a
            // duplicate type); a lock held for the transaction lets one create and the others find it made.
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            // Has to come before the schema statements. The number only works because every
            // instance asks for the same one; the lock goes when the transaction ends, whether by
            // commit or rollback.
            await using (var lockSchema = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7734001)", connection, transaction))
                await lockSchema.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            // PostgreSQL can roll back table changes, so a failure halfway through leaves the
            // schema as it was.
            await using (var command = new NpgsqlCommand(Schema, connection, transaction))
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// Works in two passes inside one transaction: the batch inserts what is new and leaves a gap
    /// for each row that was refused, then the gaps are filled by looking up their keys. Any
    /// failure before the commit rolls back the whole batch, so no row of it is kept.
    /// </summary>
    public async Task<IReadOnlyList<StoredScore>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);

            // One round trip for the whole batch; each INSERT returns its own id in order.
            await using var batch = new NpgsqlBatch(connection, transaction);
            // One statement per entry lets a batch hold the same key twice: the first inserts, the
            // second conflicts with it, and both are answered with the same id, the second marked
            // as repeated.
            foreach (var score in scores)
            {
                var command = new NpgsqlBatchCommand(InsertSql);
                // The parameters have no names, so the order of these calls alone ties them to $1
                // to $6: board, name, score, time, title, key.
                command.Parameters.Add(Text(score.Board));
                command.Parameters.Add(Text(score.Name));
                command.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = score.Score });
                command.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = score.Time.ToUnixTimeMilliseconds() });
                // A missing title goes in as NULL, and the coalesce in InsertSql then keeps the
                // title the board already has.
                command.Parameters.Add(Text(score.BoardTitle));
                command.Parameters.Add(Text(score.Key));
                batch.BatchCommands.Add(command);
            }

            var stored = new StoredScore?[scores.Count];
            // The block closes the reader before the lookups below, which need the same
            // connection; it can serve only one open reader at a time.
            await using (var reader = await batch.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                for (var i = 0; i < scores.Count; i++)
                {
                    // The reader already stands on the first result, so three scores need two
                    // moves. A refused insert still has a result, only an empty one, which keeps i
                    // in step with the scores.
                    if (i > 0)
                        await reader.NextResultAsync(cancellationToken).ConfigureAwait(false);
                    if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        var score = scores[i];
                        // Only the id comes from the database. The time needs no reading back
                        // because the writer stamped it in whole milliseconds, and the main list's
                        // "" becomes null as in ScoreRow.Read.
                        stored[i] = new StoredScore(new ScoreEntry(reader.GetInt64(0), score.Name, score.Score, score.Time, score.Board.Length == 0 ? null : score.Board), Repeated: false);
                    }
                }
            }

            // A repeated key stored nothing; its answer is the entry stored first, perhaps by another server
            // that committed while this batch waited on the key (a new statement sees that commit).
            for (var i = 0; i < scores.Count; i++)
            {
                // The key cannot be null here: the unique index leaves out rows without a key, so
                // such a row does not conflict on it.
                if (stored[i] is null)
                    stored[i] = new StoredScore(await StoredWithKeyAsync(connection, transaction, scores[i].Key!, cancellationToken).ConfigureAwait(false), Repeated: true);
            }

            // Comes before the return because the writer answers clients and updates its cache as
            // soon as it has the result.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return [.. stored.Select(s => s!.Value)];
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} could not store the scores: {e.Message}", e);
        }
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int limit, CancellationToken cancellationToken) =>
        ReadAsync(TopSql, [Text(board), Int(limit)], ScoreRow.Read, cancellationToken);

    public Task<IReadOnlyList<ScoreEntry>> TopOfEveryBoardAsync(int limit, CancellationToken cancellationToken) =>
        ReadAsync(EveryBoardSql, [Int(limit)], ScoreRow.Read, cancellationToken);

    public Task<IReadOnlyList<BoardInfo>> BoardsAsync(int limit, CancellationToken cancellationToken) =>
        ReadAsync(
            "SELECT name, title, last_ms FROM highscore_boards ORDER BY last_ms DESC LIMIT $1",
            [Int(limit)],
            reader => new BoardInfo(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2)),
            cancellationToken);

    /// <summary>
    /// Sends the ids as one array parameter, so the statement is the same for any number of them.
    /// Ids that are visible or unknown are missing from the result, and no ids give an empty set.
    /// </summary>
    public async Task<IReadOnlySet<long>> HiddenAmongAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken)
    {
        var hidden = await ReadAsync(
            "SELECT id FROM highscores WHERE hidden AND id = ANY($1)",
            [new NpgsqlParameter<long[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, TypedValue = [.. ids] }],
            reader => reader.GetInt64(0),
            cancellationToken).ConfigureAwait(false);
        return hidden.ToHashSet();
    }

    /// <summary>
    /// The entry and its log row change in one transaction, so other servers cannot miss a hide
    /// that took effect or see one that did not. An unknown id logs nothing and returns null;
    /// setting the value an entry already has still logs a change.
    /// </summary>
    public async Task<AdminEntry?> SetHiddenAsync(long id, bool hidden, CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);

            // One change at a time, so the numbers of the changes are in the order they commit and a server
            // reading "after N" never skips one that commits late.
            await using (var lockLog = new NpgsqlCommand("LOCK TABLE highscore_moderation IN EXCLUSIVE MODE", connection, transaction))
                await lockLog.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);

            AdminEntry? changed = null;
            // RETURNING gives the row as it is after the update, so the result carries the new
            // hidden value.
            await using (var update = new NpgsqlCommand("UPDATE highscores SET hidden = $1 WHERE id = $2 RETURNING " + AdminColumns, connection, transaction))
            {
                update.Parameters.Add(new NpgsqlParameter<bool> { NpgsqlDbType = NpgsqlDbType.Boolean, TypedValue = hidden });
                update.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = id });
                await using var reader = await update.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    changed = ReadAdmin(reader);
            }

            if (changed is not null)
            {
                await using var log = new NpgsqlCommand("INSERT INTO highscore_moderation (entry_id, hidden, at_ms) VALUES ($1, $2, $3)", connection, transaction);
                log.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = id });
                log.Parameters.Add(new NpgsqlParameter<bool> { NpgsqlDbType = NpgsqlDbType.Boolean, TypedValue = hidden });
                // This clock is only a note of when; readers follow seq, so servers whose clocks
                // differ do not upset the order.
                log.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
                await log.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            // Also releases the table lock, letting the next moderation change in. Plain reads of
            // the log were not held up by it.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return changed;
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} could not be written: {e.Message}", e);
        }
    }

    /// <summary>
    /// Takes hidden from the log, not from the entry, so a hide followed by a restore comes back as
    /// true, then false. With changes 4, 5 and 6 stored, an afterSeq of 4 returns 5 and 6. The
    /// sequence number stands at position 6, behind the six columns ReadAdmin expects.
    /// </summary>
    public Task<IReadOnlyList<ModerationChange>> ModerationSinceAsync(long afterSeq, CancellationToken cancellationToken) =>
        ReadAsync(
            "SELECT h.id, h.name, h.score, h.created_ms, h.board, m.hidden, m.seq FROM highscore_moderation m JOIN highscores h ON h.id = m.entry_id WHERE m.seq > $1 ORDER BY m.seq",
            [new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = afterSeq }],
            reader => new ModerationChange(reader.GetInt64(6), ReadAdmin(reader)),
            cancellationToken);

    /// <summary>
    /// Ids are handed out in rising order, so sorting by id gives the newest first without an index
    /// on the time.
    /// </summary>
    public Task<IReadOnlyList<AdminEntry>> RecentAsync(int limit, CancellationToken cancellationToken) =>
        ReadAsync("SELECT " + AdminColumns + " FROM highscores ORDER BY id DESC LIMIT $1", [Int(limit)], ReadAdmin, cancellationToken);

    /// <summary>
    /// The value read is dropped; what counts is that ReadAsync throws when the query fails.
    /// </summary>
    public Task PingAsync(CancellationToken cancellationToken) =>
        ReadAsync("SELECT 1", [], reader => reader.GetInt32(0), cancellationToken);

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    /// <summary>
    /// Npgsql does not accept a plain null as a value, hence DBNull; the explicit type tells
    /// PostgreSQL what kind of NULL it is.
    /// </summary>
    private static NpgsqlParameter Text(string? value) =>
        new() { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)value ?? DBNull.Value };

    private static NpgsqlParameter<int> Int(int value) => new() { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = value };

    private static AdminEntry ReadAdmin(NpgsqlDataReader reader)
    {
        var entry = ScoreRow.Read(reader);
        return new AdminEntry(entry.Id, entry.Name, entry.Score, entry.Time, entry.Board, reader.GetBoolean(5));
    }

    /// <summary>
    /// Must run on the caller's connection and transaction: an entry inserted earlier in the same
    /// batch is not yet committed, and another connection would not see it.
    /// </summary>
    private static async Task<ScoreEntry> StoredWithKeyAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string key, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(ByKeySql, connection, transaction);
        command.Parameters.Add(Text(key));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        // No row means the insert was refused for something other than a stored key. Throwing here
        // leaves the transaction uncommitted, so the whole batch fails.
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            throw new HighScoreStorageException("PostgreSQL refused an entry without saying why.");
        return ScoreRow.Read(reader);
    }

    /// <summary>
    /// Reads all rows into a list before returning, so the connection is free again by then and no
    /// result means an empty list, not null. The delegate gets the reader already on a row and must
    /// not advance it. Cancellation is not an NpgsqlException and passes through unwrapped.
    /// </summary>
    private async Task<IReadOnlyList<T>> ReadAsync<T>(string sql, NpgsqlParameter[] parameters, Func<NpgsqlDataReader, T> read, CancellationToken cancellationToken)
    {
        try
        {
            await using var command = _dataSource.CreateCommand(sql);
            command.Parameters.AddRange(parameters);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            var rows = new List<T>();
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                rows.Add(read(reader));
            return rows;
        }
        catch (NpgsqlException e)
        {
            throw new HighScoreStorageException($"{Description} could not be read: {e.Message}", e);
        }
    }
}
