using System.Collections.Concurrent;
using Duskride.Runtime;

namespace Duskride.Platform.GameServices;

/// <summary>
/// The desktop's stand-in for the games-services SDK: a local player, leaderboards and achievements kept in
/// SQLite, screens and pop-ups as overlays. Every call returns at once; the store works on a thread of its
/// own and each result is delivered on the frame thread a moment later.
/// </summary>
public sealed class GamesServicesStandIn : IGamesServices, IPlatformTicker, IDisposable
{
    private readonly Engine _engine;
    private readonly GamesServicesOptions _options;
    private readonly BlockingCollection<Action> _work = [];
    private readonly ConcurrentQueue<(double due, Action deliver)> _results = new();
    private readonly Thread _worker;
    private GamesStore? _store;
    private string? _storeError;
    private double _clock;
    private bool _greeted;

    public GamesServicesStandIn(Engine engine, GamesServicesOptions options)
    {
        _engine = engine;
        _options = options;
        Overlay = new GamesServicesOverlay(options);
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
        var name = PlayerName;
        Run(store => store.ReportScore(leaderboardId, name, score), (ok, best) =>
        {
            if (ok && best && DebugLogEnabled)
                Diagnostic($"games services: new best {score.ToString(System.Globalization.CultureInfo.InvariantCulture)} on {leaderboardId}");
            done(ok);
        });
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

    public void Tick(float realDeltaTime)
    {
        _clock += realDeltaTime;
        // Results are delivered in order once due; one that is not due yet holds back the later ones.
        while (_results.TryPeek(out var next) && next.due <= _clock && _results.TryDequeue(out var item))
            item.deliver();
        Overlay.Advance(realDeltaTime);
    }

    private void Run(Func<GamesStore, bool> work, Action<bool> deliver) => Run(work, (ok, _) => deliver(ok));

    private void Run<T>(Func<GamesStore, T> work, Action<bool, T> deliver)
    {
        _work.Add(() =>
        {
            T result = default!;
            var ok = false;
            try
            {
                _store ??= new GamesStore(_options.DatabasePath);
                result = work(_store);
                ok = true;
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _storeError = $"The games-services store cannot be used: {e.Message}";
                _store?.Dispose();
                _store = null;
            }
            var captured = result;
            _results.Enqueue((_clock + _options.ResponseSeconds, () =>
            {
                if (!ok && _storeError is not null)
                    _engine.Log.DiagnosticOnce("games:store", _storeError);
                deliver(ok, captured);
            }));
        });
    }

    private void Diagnostic(string message) => _engine.Log.Diagnostic(message);

    private void Work()
    {
        foreach (var job in _work.GetConsumingEnumerable())
            job();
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
