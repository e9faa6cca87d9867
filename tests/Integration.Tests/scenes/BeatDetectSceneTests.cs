using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>BeatDetect played headless on the bundled demo song.</summary>
public sealed class BeatDetectSceneTests : IDisposable
{
    private readonly SceneHost _scene = new();
    private readonly HeadlessHost _host;
    private readonly AudioPlayer _analysed;
    private readonly AudioPlayer _heard;
    private readonly CarBeatController _rider;
    private readonly List<(SceneObject Note, float SongTime, Vec3 At)> _spawned = [];
    private readonly HashSet<int> _seen = [];
    private int _beats;

    public BeatDetectSceneTests()
    {
        _scene.Load("BeatDetect");
        _host = _scene.Host;
        _host.Step();
        _analysed = _host.FindObject("Analysed")!.GetComponent<AudioPlayer>()!;
        _heard = _host.FindObject("Heard")!.GetComponent<AudioPlayer>()!;
        _rider = _host.Find<CarBeatController>()!;
        _host.Find<AudioProcessor>()!.onBeat.AddListener(() => _beats++);
    }

    public void Dispose() => _scene.Dispose();

    private IEnumerable<SceneObject> Notes => _host.World.FindAllWithTag("Note").Concat(_host.World.FindAllWithTag("NoteEnemy"));

    /// <summary>One frame, noting every note that appeared in it with the analysed song's time.</summary>
    private void Step()
    {
        _host.Step();
        foreach (var note in Notes)
        {
            if (_seen.Add(note.Id))
                _spawned.Add((note, _analysed.time, note.Position));
        }
    }

    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            Step();
    }

    [Fact]
    public void Every_detected_beat_spawns_one_note_down_the_road_in_one_of_the_three_lanes()
    {
        StepSeconds(20f);

        Assert.InRange(_beats, 12, 60);
        Assert.Equal(_beats, _spawned.Count);
        Assert.All(_spawned, s => Assert.True(s.Note.Tag is "Note" or "NoteEnemy", s.Note.Tag));
        Assert.Contains(_spawned, s => s.Note.Tag == "Note");
        Assert.Contains(_spawned, s => s.Note.Tag == "NoteEnemy");
        // Seen in the frame of its beat, before any physics step moved it: on a spawn point 31.5 units down the road.
        Vec3[] points = [new(-2.5f, 0, 31.5f), new(0, 0, 31.5f), new(2.5f, 0, 31.5f)];
        Assert.All(_spawned, s => Assert.Contains(s.At, points));
        Assert.Equal(3, _spawned.Select(s => s.At).Distinct().Count());
    }

    [Fact]
    public void A_note_reaches_the_rider_as_its_beat_is_heard_and_a_collected_one_scores_ten()
    {
        // The first gold note after the detector has settled, and the lane it comes down.
        StepSeconds(12f);
        var from = _spawned.Count;
        while (_spawned.Count == from || _spawned[^1].Note.Tag != "Note")
        {
            from = Math.Max(from, _spawned.Count - 1);
            Step();
        }
        var (note, beatTime, _) = _spawned[^1];
        var lane = note.Position.x;

        // Tap the arrow key towards that lane until the rider stands in it; it starts in the left lane.
        while (Math.Abs(_rider.sceneObject.Position.x - lane) > 0.01f)
        {
            _host.Raw.laneTapRight = _rider.sceneObject.Position.x < lane;
            _host.Raw.laneTapLeft = _rider.sceneObject.Position.x > lane;
            Step();
            StepSeconds(0.1f);
        }

        var before = _rider.playScore;
        var heardAtArrival = 0f;
        while (note.IsAlive)
        {
            before = _rider.playScore;
            heardAtArrival = _heard.time;
            Step();
        }
        // Another gold note of the lane may arrive in the same step.
        Assert.True(_rider.playScore - before is 10 or 20, $"{_rider.playScore - before} points");
        Assert.Contains(_host.World.AllObjects, o => o.Name == "BurstGold" && MathF.Abs(o.Position.x - lane) < 0.01f);
        // The heard player trails the analysed one by the two seconds the note took to arrive.
        Assert.InRange(heardAtArrival - beatTime, -0.05f, 0.05f);
    }
}
