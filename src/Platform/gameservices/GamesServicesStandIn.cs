using System.Collections.Concurrent;
using Duskride.Runtime;

namespace Duskride.Platform.GameServices;

/// <summary>
/// The desktop's stand-in for the games-services SDK: a local player, leaderboards and achievements kept in
/// SQLite, screens and pop-ups as overlays. Every call returns at once; the store works on a thread of its
/// own and each result is delivered on the frame thread a fixed response time after the request.
/// </summary>
public sealed class GamesServicesStandIn : IGamesServices, IPlatformTicker, IDisposable
{
    private readonly Engine _engine;
    private readonly GamesServicesOptions _options;
    private readonly BlockingCollection<Action> _work = [];
    // Frame thread only. A plain queue: it lets go of each request once delivered, so nothing of a finished scene stays behind.
    private readonly Queue<Pending> _pending = new();
    private readonly Stack<ScoreReport> _freeReports = new(4);
    private readonly Thread _worker;
    private readonly bool _waitForWork;
    private GamesStore? _store;
    private string? _storeError;
    private double _clock;
    private bool _greeted;

    public GamesServicesStandIn(Engine engine, GamesServicesOptions options)
    {
        _engine = engine;
        _options = options;
        Overlay = new GamesServicesOverlay(options, engine.Ui);
        // Under the headless runner every answer comes at its due frame, however slow the store is that day.
        _waitForWork = engine.Options.WaitForBackgroundWork;
        // An end scene reports twice before the store may have answered the first.
        _freeReports.Push(new ScoreReport(this));
        _freeReports.Push(new ScoreReport(this));
        _worker = new Thread(Work) { IsBackground = true, Name = "games services store" };
        _worker.Start();
    }

    public GamesServicesOverlay Overlay { get; }

    public bool Initialized { get; private set; }

    public bool DebugLogEnabled { get; set; }

    public bool SignedIn { get; private set; }

    /// <summary>The name the player chose (read at each call, so a new rider tag counts from the next report on).</summary>
    public string PlayerName => _engine.Services.Get<IPlayerProfile>()?.ChosenName ?? _options.PlayerName;

    public void Initialize(GamesServicesConfig config) => Initialized = true;

    public void Activate() => _engine.Services.Set<ISocialPlatform>(this);

    public void SetGravityForPopups(PopupGravity gravity) => Overlay.PopupGravity = gravity;

    public void AuthenticateLocalUser(Action<bool> done)
    {
        var name = PlayerName;
        Run(store =>
        {
            store.SignIn(name);
            return true;
        }, ok =>
        {
            SignedIn = ok;
            // Every scene signs in again; the player hears about it once per start of the game, as on a phone.
            if (ok && !_greeted)
            {
                _greeted = true;
                Overlay.Popup($"Signed in as {name}");
            }
            done(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        // Reports come in play (the end scenes report the score twice on their own), so their requests are reused.
        var report = _freeReports.Count > 0 ? _freeReports.Pop() : new ScoreReport(this);
        report.Start(_clock + _options.ResponseSeconds, score, leaderboardId, PlayerName, done);
        _pending.Enqueue(report.Pending);
        _work.Add(report.Job);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done) => Run(
        store => store.ReportProgress(achievementId, progress), (ok, unlocked) =>
        {
            if (ok && unlocked)
                Overlay.Popup("Achievement unlocked: " + Overlay.AchievementTitle(achievementId));
            done(ok);
        });

    public void ShowLeaderboardUI() => ShowLeaderboards(_options.Leaderboards.Keys.ToList());

    public void ShowLeaderboardUI(string leaderboardId) => ShowLeaderboards([leaderboardId]);

    public void ShowAchievementsUI() => Run(store => store.Achievements(), (ok, rows) => Overlay.ShowAchievements(ok ? rows : [], ok ? null : _storeError));

    private void ShowLeaderboards(List<string> ids)
    {
        var name = PlayerName;
        Run(store => ids.Select(id => (id, store.Top(id, 10), store.Best(id, name))).ToList(),
            (ok, boards) => Overlay.ShowLeaderboards(ok ? boards : [], ok ? null : _storeError));
    }

    private static readonly TimeSpan StoreTimeout = TimeSpan.FromSeconds(10);

    public void Tick(float realDeltaTime)
    {
        _clock += realDeltaTime;
        // Results are delivered in order once due; one that is not due or not done yet holds back the later ones.
        while (_pending.TryPeek(out var next) && next.Due <= _clock)
        {
            if (!next.Done.IsSet && !(_waitForWork && next.Done.Wait(StoreTimeout)))
            {
                if (!_waitForWork)
                    break;
                // A store that hangs must not stop a scripted run; the answer counts as a failure.
                next.Error ??= $"The games-services store did not answer within {StoreTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s.";
            }
            _pending.Dequeue();
            // One that timed out is still with the store, which signals it when done.
            if (next.Done.IsSet && !next.Reused)
                next.Done.Dispose();
            if (next.Error is not null)
            {
                _storeError = next.Error;
                _engine.Log.DiagnosticOnce("games:store", next.Error);
            }
            next.Deliver();
        }
        Overlay.Advance(realDeltaTime);
    }

    private void Run(Func<GamesStore, bool> work, Action<bool> deliver) => Run(work, (ok, _) => deliver(ok));

    /// <summary>
    /// The work goes to the store's thread; its result is due a response time after the request, on the frame clock, so
    /// when results arrive depends on the frames played and never on how fast the store was.
    /// </summary>
    private void Run<T>(Func<GamesStore, T> work, Action<bool, T> deliver)
    {
        var pending = new Pending(_clock + _options.ResponseSeconds);
        T result = default!;
        var ok = false;
        pending.Deliver = () => deliver(ok && pending.Error is null, result);
        _pending.Enqueue(pending);
        _work.Add(() =>
        {
            ok = Attempt(pending, store => result = work(store));
            pending.Done.Set();
        });
    }

    /// <summary>
    /// Does a request's work on the store's thread, opening the store on first use; false, with the request's error
    /// set and the store let go, when it cannot be used. The caller sets the request done once it has kept the result.
    /// </summary>
    private bool Attempt(Pending pending, Action<GamesStore> work)
    {
        try
        {
            _store ??= new GamesStore(_options.DatabasePath);
            work(_store);
            return true;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            pending.Error = $"The games-services store cannot be used: {e.Message}";
            _store?.Dispose();
            _store = null;
            return false;
        }
    }

    /// <summary>One request on its way: done once the store has worked on it, delivered on the frame thread once due.</summary>
    private sealed class Pending(double due)
    {
        public double Due { get; set; } = due;

        public ManualResetEventSlim Done { get; } = new();

        public volatile string? Error;

        public Action Deliver { get; set; } = static () => { };

        /// <summary>Kept for the next request of its kind, so its event is reset rather than disposed.</summary>
        public bool Reused { get; init; }
    }

    /// <summary>A score report, made once and reused: its work and its delivery are delegates made with it.</summary>
    private sealed class ScoreReport
    {
        private readonly GamesServicesStandIn _owner;
        private readonly Action<GamesStore> _report;
        private long _score;
        private string _board = "";
        private string _name = "";
        private Action<bool>? _done;
        private bool _ok;
        private bool _best;

        public ScoreReport(GamesServicesStandIn owner)
        {
            _owner = owner;
            _report = store => _best = store.ReportScore(_board, _name, _score);
            Job = Work;
            Pending.Deliver = Deliver;
        }

        public Pending Pending { get; } = new(0) { Reused = true };

        /// <summary>What the store's thread runs.</summary>
        public Action Job { get; }

        public void Start(double due, long score, string board, string name, Action<bool> done)
        {
            Pending.Due = due;
            Pending.Error = null;
            Pending.Done.Reset();
            (_score, _board, _name, _done, _ok, _best) = (score, board, name, done, false, false);
        }

        private void Work()
        {
            _ok = _owner.Attempt(Pending, _report);
            Pending.Done.Set();
        }

        private void Deliver()
        {
            var ok = _ok && Pending.Error is null;
            if (ok && _best && _owner.DebugLogEnabled)
                _owner.Diagnostic($"games services: new best {_score.ToString(System.Globalization.CultureInfo.InvariantCulture)} on {_board}");
            var done = _done!;
            _done = null;
            // One the store has not answered yet (it timed out) is still the store's, so it is not handed out again.
            if (Pending.Done.IsSet)
                _owner._freeReports.Push(this);
            done(ok);
        }
    }

    private void Diagnostic(string message) => _engine.Log.Diagnostic(message);

    private void Work()
    {
        // Calls made meanwhile queue up and are answered in order; a gate that is cancelled (the game closing) opens too.
        if (_options.StartAfter is { } gate)
            ((IAsyncResult)gate).AsyncWaitHandle.WaitOne();
        // Not a foreach: its enumerator would hold the last job, and with it the scene that asked, until the next one comes.
        while (!_work.IsCompleted)
        {
            if (_work.TryTake(out var job, Timeout.Infinite))
                job();
        }
        _store?.Dispose();
    }

    /// <summary>Waits until the store has done everything asked of it (tests).</summary>
    public void Drain()
    {
        using var done = new ManualResetEventSlim();
        _work.Add(done.Set);
        done.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(5));
    }
}
