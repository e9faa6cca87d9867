/*
 * Keeps sign-ins, best scores and achievement progress in three SQLite tables behind one open
 * connection. The constructor creates what is missing, and the other methods then run short
 * parameterised commands built by Command. Writes are upserts that never lower a stored value, and
 * ReportScore and ReportProgress read the old state before writing so they can say whether
 * something new was reached. GamesServicesStandIn opens, uses and normally disposes the store on
 * its worker thread, and drops it after an error so that the next request opens a new one.
 */
using Microsoft.Data.Sqlite;

namespace Duskride.Platform.GameServices;

/// <summary>The games services' state in a SQLite file: the local player, each player's best per leaderboard, achievement progress.</summary>
public sealed class GamesStore : IDisposable
{
    private readonly SqliteConnection _db;

    public GamesStore(string path)
    {
        // GetFullPath gives even a bare file name a directory; CreateDirectory does nothing when
        // it already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Without pooling, disposing the connection closes the file instead of keeping it open for
        // reuse.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Execute("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players (name TEXT PRIMARY KEY, signed_in_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (leaderboard TEXT NOT NULL, player TEXT NOT NULL, best INTEGER NOT NULL, at TEXT NOT NULL,
                PRIMARY KEY (leaderboard, player));
            CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY, progress REAL NOT NULL, unlocked_at TEXT);
            """);
    }

    public sealed record ScoreRow(string Player, long Best);

    public sealed record AchievementRow(string Id, double Progress, bool Unlocked);

    /// <summary>
    /// Signs the local player in under <paramref name="player"/>. The file holds one person, so a new name is a new
    /// display name: the scores kept under the name they last signed in with (an older build's account name, a rider
    /// tag since changed) move to it, keeping the better best, and the old name leaves the leaderboards.
    /// </summary>
    public void SignIn(string player)
    {
        // Leaving before Commit rolls everything back, so scores cannot end up half moved between
        // two names.
        using var tx = _db.BeginTransaction();
        using (var last = Command("SELECT name FROM players ORDER BY signed_in_at DESC LIMIT 1"))
        {
            last.Transaction = tx;
            // No row (the first sign-in) or the same name skips the move, and only the sign-in
            // time is written.
            if (last.ExecuteScalar() is string before && before != player)
            {
                // Must run before the deletes, as it reads the old name's rows. If the old name
                // has 700 and the new one 500 on a board, the new name ends with 700 and the time
                // of that 700.
                Execute(tx, """
                    INSERT INTO scores(leaderboard, player, best, at) SELECT leaderboard, $p, best, at FROM scores WHERE player = $o
                    ON CONFLICT(leaderboard, player) DO UPDATE SET best = MAX(best, excluded.best),
                        at = CASE WHEN excluded.best > best THEN excluded.at ELSE at END
                    """, ("$p", player), ("$o", before));
                Execute(tx, "DELETE FROM scores WHERE player = $o", ("$o", before));
                Execute(tx, "DELETE FROM players WHERE name = $o", ("$o", before));
            }
        }
        Execute(tx, "INSERT INTO players(name, signed_in_at) VALUES ($p, $t) ON CONFLICT(name) DO UPDATE SET signed_in_at = $t",
            ("$p", player), ("$t", Now()));
        tx.Commit();
    }

    /// <summary>Keeps the player's best; returns true when this score is a new best.</summary>
    public bool ReportScore(string leaderboard, string player, long score)
    {
        // Read before the upsert, which would otherwise hide the old best.
        var before = Best(leaderboard, player);
        Execute("""
            INSERT INTO scores(leaderboard, player, best, at) VALUES ($l, $p, $s, $t)
            ON CONFLICT(leaderboard, player) DO UPDATE SET best = MAX(best, excluded.best),
                at = CASE WHEN excluded.best > best THEN excluded.at ELSE at END
            """, ("$l", leaderboard), ("$p", player), ("$s", score), ("$t", Now()));
        // Ties do not count: with 500 stored, 500 returns false and 501 true. A first report is a
        // new best even at 0.
        return before is null || score > before;
    }

    public long? Best(string leaderboard, string player)
    {
        using var cmd = Command("SELECT best FROM scores WHERE leaderboard = $l AND player = $p", ("$l", leaderboard), ("$p", player));
        // ExecuteScalar gives null when there is no row, so a player without a score differs from
        // one whose best is 0.
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    public List<ScoreRow> Top(string leaderboard, int limit)
    {
        // Among equal scores the one reached first ranks higher; ReportScore keeps the old time
        // unless the best rises.
        using var cmd = Command("SELECT player, best FROM scores WHERE leaderboard = $l ORDER BY best DESC, at ASC LIMIT $n", ("$l", leaderboard), ("$n", limit));
        using var r = cmd.ExecuteReader();
        var rows = new List<ScoreRow>();
        while (r.Read())
            rows.Add(new ScoreRow(r.GetString(0), r.GetInt64(1)));
        return rows;
    }

    /// <summary>Records progress (never lowering it); returns true when this report unlocked the achievement.</summary>
    public bool ReportProgress(string id, double progress)
    {
        var wasUnlocked = Achievements().Any(a => a.Id == id && a.Unlocked);
        // The CASE has no ELSE, so progress below 100 gives a null unlock time, and COALESCE keeps
        // the first time once set.
        Execute("""
            INSERT INTO achievements(id, progress, unlocked_at) VALUES ($i, $p, CASE WHEN $p >= 100 THEN $t END)
            ON CONFLICT(id) DO UPDATE SET progress = MAX(progress, excluded.progress),
                unlocked_at = COALESCE(unlocked_at, excluded.unlocked_at)
            """, ("$i", id), ("$p", progress), ("$t", Now()));
        // Reports of 60, 100 and 100 return false, true and false, so the unlock is announced
        // once.
        return !wasUnlocked && progress >= 100;
    }

    public List<AchievementRow> Achievements()
    {
        // Unlocked comes from the stored unlock time, not from the progress value.
        using var cmd = Command("SELECT id, progress, unlocked_at IS NOT NULL FROM achievements");
        using var r = cmd.ExecuteReader();
        var rows = new List<AchievementRow>();
        while (r.Read())
            rows.Add(new AchievementRow(r.GetString(0), r.GetDouble(1), r.GetBoolean(2)));
        return rows;
    }

    /// <summary>
    /// The round-trip format in UTC has a fixed width, so sorting this text sorts by time, as
    /// SignIn and Top rely on.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private void Execute(string sql, params (string, object)[] args)
    {
        using var cmd = Command(sql, args);
        cmd.ExecuteNonQuery();
    }

    private void Execute(SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(sql, args);
        // Microsoft.Data.Sqlite refuses a command whose transaction is not the one open on its
        // connection.
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Values are bound as parameters and never become part of the SQL text. The caller disposes
    /// the command.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    public void Dispose() => _db.Dispose();
}
