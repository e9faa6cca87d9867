using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Counts what becomes of the notes on a beat ride for the end screen. A note that leaves the road scored (the
/// rider's score rose) was collected, one that cost health was hit, and the rest reached the end line: a missed gold
/// note or a dodged spike. A miss or a hit ends the run of collected notes. The count lives in a
/// <see cref="SongRideResult"/> service, started anew when the heard song is first known.
/// </summary>
public sealed class RideTally : Component
{
    public CarBeatController? rider;
    public AudioPlayer? song;

    // Sized for the notes a ride has in play at once, so tracking them does not grow the sets mid-ride.
    private readonly HashSet<SceneObject> _gold = new(256);
    private readonly HashSet<SceneObject> _spikes = new(256);
    private readonly List<SceneObject> _gone = new(64);
    private SongRideResult? _result;
    private int _score;
    private int _health;
    private int _goldGone;
    private int _spikesGone;

    protected override void OnStart()
    {
        if (!Alive(rider))
        {
            Log.DiagnosticOnce(sceneObject.Path + "#RideTally", $"{sceneObject.Path} (RideTally): rider is not set, so the ride's results are not counted");
            enabled = false;
            return;
        }
        // A result from an earlier ride must not reach this ride's end screen.
        Engine.Services.Remove<SongRideResult>();
        _score = rider.playScore;
        _health = rider.playerHealth;
    }

    protected override void OnFrame()
    {
        if (_result is null)
        {
            if (!Alive(song) || song.clip is not { IsDestroyed: false, samples: > 0 } clip)
                return;
            _result = SongRideResult.For(clip);
            Engine.Services.Set(_result);
        }
        var scored = Math.Max(0, rider!.playScore - _score) / 10;
        var hurt = Math.Max(0, _health - rider.playerHealth);
        _score = rider.playScore;
        _health = rider.playerHealth;
        // A note touched in a frame leaves the world at the frame's end, so it is counted gone a frame after it
        // scored: misses are what is gone beyond what scored, over the whole ride.
        _goldGone += Gone(_gold);
        _spikesGone += Gone(_spikes);
        Track();

        var r = _result;
        r.Collected += scored;
        r.Run += scored;
        r.LongestRun = Math.Max(r.LongestRun, r.Run);
        r.EnemyHits += hurt;
        var missed = Math.Max(r.Missed, _goldGone - r.Collected);
        r.Dodged = Math.Max(r.Dodged, _spikesGone - r.EnemyHits);
        if (missed > r.Missed || hurt > 0)
            r.Run = 0;
        r.Missed = missed;
    }

    private int Gone(HashSet<SceneObject> notes)
    {
        _gone.Clear();
        foreach (var note in notes)
        {
            if (!note.IsAlive)
                _gone.Add(note);
        }
        foreach (var note in _gone)
            notes.Remove(note);
        return _gone.Count;
    }

    private void Track()
    {
        var all = World.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.IsAlive)
                continue;
            if (o.Tag == "Note")
                _gold.Add(o);
            else if (o.Tag == "NoteEnemy")
                _spikes.Add(o);
        }
    }
}
