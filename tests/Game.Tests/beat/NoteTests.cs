/*
 * Checks how notes are spawned by loudness or by beats, how they take their speed and how the end
 * line removes them. Each test builds a Scene, which owns a headless host, two note templates and
 * three spawn points, and disposes it at the end. Spawners are added through AddLoudness or
 * directly to the host; stepping frames then makes them measure, spawn and move notes. Most
 * loudness tests play a constant tone, so the expected loudness is known and counting notes counts
 * measurements.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class NoteTests
{
    /// <summary>
    /// Stands in for a file import: the import counts as finished as soon as a clip is present.
    /// With a null clip it stays unfinished and reports no error.
    /// </summary>
    private sealed class StubImporter : Component, IAudioFileImporter
    {
        public AudioClip? current;

        public void Import(string path) { }

        public bool isDone => current is not null;

        public AudioClip? clip => current;

        public string? error => null;
    }

    /// <summary>
    /// Every sample is equal, so any window of the mono clip averages to the same magnitude,
    /// wherever it starts.
    /// </summary>
    private static AudioClip Constant(float value, int frames = 4096) => new("tone", Enumerable.Repeat(value, frames).ToArray(), 1, 44100);

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Template Note;
        public readonly Template Enemy;
        public readonly SceneObject[] Points;

        public Scene(float frameTime = 1f / 60f)
        {
            Host = new HeadlessHost(frameTime: frameTime);
            Host.WriteContent("templates/Note.json", """
            { "object": { "name": "Note", "tag": "Note", "components": [
              { "type": "NoteMove", "speed": 1 }, { "type": "Body" }, { "type": "TriggerVolume" } ] } }
            """);
            Host.WriteContent("templates/Enemy.json", """
            { "object": { "name": "Enemy", "tag": "NoteEnemy", "components": [
              { "type": "NoteMove", "speed": 1 }, { "type": "Body" }, { "type": "TriggerVolume" } ] } }
            """);
            Note = Host.Engine.Content.LoadTemplate("templates/Note.json");
            Enemy = Host.Engine.Content.LoadTemplate("templates/Enemy.json");
            Points = [Host.Add("P0"), Host.Add("P1"), Host.Add("P2")];
            for (var i = 0; i < Points.Length; i++)
            {
                // The points lie at x = -2, 0 and 2, and the half turn about y makes notes spawned
                // there travel towards negative z.
                Points[i].Position = new Vec3(i * 2f - 2f, 0, 50);
                Points[i].Rotation = Rotation.Euler(0, 180, 0);
            }
        }

        /// <summary>
        /// Builds the song player, the stub importer and the spawner in that order, since the
        /// spawner refers to the other two. It can be called more than once in a scene, each call
        /// adding a separate set.
        /// </summary>
        public Loudness AddLoudness(AudioClip? clip, Action<Loudness>? setup = null)
        {
            var player = new AudioPlayer();
            Host.Add("Song", player);
            var loudness = new Loudness
            {
                audioSource = player,
                noteObject = [Note, Enemy],
                noteSpawnPoint = Points,
                importer = (StubImporter)Host.Add("Importer", new StubImporter { current = clip }).Components[0],
            };
            // Setup has to run before the spawner joins the host: the clip is taken and the sample
            // buffer sized on joining, before any frame is stepped.
            setup?.Invoke(loudness);
            Host.Add("Spawner", loudness);
            return loudness;
        }

        /// <summary>
        /// Searches the world afresh on each read and groups by tag, so the order is not the spawn
        /// order.
        /// </summary>
        public List<SceneObject> Notes => [.. Host.World.FindAllWithTag("Note"), .. Host.World.FindAllWithTag("NoteEnemy")];

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f, false)]        // exactly the threshold
    [InlineData(1.0000001f, true)] // the next float above it
    [InlineData(3.9999998f, true)] // the last float below four times it
    [InlineData(4f, false)]        // exactly four times it
    [InlineData(30f, false)]       // loud passages spawn nothing
    [InlineData(0f, false)]
    public void A_note_spawns_only_while_the_loudness_lies_strictly_inside_the_band(float timesThreshold, bool spawns)
    {
        using var s = new Scene();
        // The samples are negative, so the test also shows that loudness uses magnitudes. A window
        // of one sample avoids rounding from averaging, which matters for the cases one float away
        // from a limit: the band runs from 0.01 to 0.04, both ends excluded.
        var loudness = s.AddLoudness(Constant(-0.01f * timesThreshold), l => l.sampleDataLength = 1);
        s.Host.Step(2);

        Assert.Equal(0.01f * timesThreshold, loudness.clipLoudness);
        Assert.Equal(spawns ? 1 : 0, s.Notes.Count);
    }

    /// <summary>
    /// A measurement is due every 0.03 s. With 0.025 s frames the second frame reaches 0.05 s,
    /// measures and resets to zero, giving 6 in 12 frames; keeping the surplus would give 0.3 /
    /// 0.03 = 10.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 12, 6)]  // every second frame
    [InlineData(0.025f, 12, 6)]    // carrying the 0.02 s surplus over would give 10
    [InlineData(0.1f, 12, 12)]     // a long frame still measures once, not three times
    public void One_measurement_per_step_at_most_and_the_surplus_is_dropped(float frameTime, int frames, int measurements)
    {
        using var s = new Scene(frameTime);
        var loudness = s.AddLoudness(Constant(0.02f));
        s.Host.Step(frames);

        // A loudness of 0.02 lies inside the band, so each measurement leaves exactly one note to
        // count.
        Assert.Equal(measurements, s.Notes.Count);
        // Holds because the twelfth frame is a measuring frame in all three cases.
        Assert.Equal(0f, loudness.currentUpdateTime);
    }

    [Fact]
    public void Creation_takes_the_importers_clip_and_starts_the_player_after_the_delay_while_the_opening_window_is_measured()
    {
        using var s = new Scene();
        var clip = Constant(0.02f, 3 * 44100);
        var loudness = s.AddLoudness(clip, l => l.sampleDataLength = 256);
        var player = loudness.audioSource!;

        Assert.Same(clip, player.clip);
        Assert.Equal(256, loudness.clipSampleData.Length);
        // 1.9 s is 114 frames at 1/60 s, and measuring on every second frame gives the 57 notes
        // expected below. The player still stands at sample 0, so they come from the clip's
        // opening window.
        s.Host.StepSeconds(1.9f);
        Assert.False(player.isPlaying);
        Assert.Equal(0, player.timeSamples);
        Assert.Equal(57, s.Notes.Count);
        s.Host.StepSeconds(0.2f);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void The_template_then_the_spawn_point_are_drawn_in_that_order_from_the_shared_generator()
    {
        using var s = new Scene();
        var loudness = s.AddLoudness(Constant(0.02f));
        // A second generator with the same seed replays the spawner's draws. Any extra draw, or a
        // swap of the two, would put the sequences out of step, so changing the draw order changes
        // every later spawn.
        var expected = new SharedRandom(1);
        for (var i = 0; i < 8; i++)
        {
            // Two frames of 1/60 s hold one measurement, hence one pair of draws per round.
            s.Host.Step(2);
            var template = expected.Range(0, 2);
            var point = expected.Range(0, 3);
            Assert.Equal((template, point), (loudness.noteIndex, loudness.spawnPointIndex));
            // The newest object is last in the world's list, and it is read in the frame that
            // spawned it, while it still stands on its spawn point.
            var spawned = s.Host.World.AllObjects[^1];
            Assert.Equal(template == 0 ? "Note" : "NoteEnemy", spawned.Tag);
            Assert.Equal(s.Points[point].Position, spawned.Position);
        }
    }

    [Fact]
    public void Without_a_clip_or_without_templates_nothing_is_measured_or_spawned_and_it_is_said_once()
    {
        using var s = new Scene();
        var silent = s.AddLoudness(null);
        // An empty template list stops the spawning but not the measuring: this spawner still
        // reports a loudness of 0.02, while the one without a clip stays at 0.
        var empty = s.AddLoudness(Constant(0.02f), l => l.noteObject = []);
        // Twenty frames give about ten chances to repeat a message, yet each one may appear once.
        s.Host.Step(20);

        Assert.Empty(s.Notes);
        Assert.Equal(0f, silent.clipLoudness);
        Assert.Equal(0.02f, empty.clipLoudness, 6);
        Assert.Single(s.Host.Diagnostics, d => d.Contains("holds no song", StringComparison.Ordinal));
        Assert.Single(s.Host.Diagnostics, d => d.Contains("at least one entry", StringComparison.Ordinal));
    }

    [Fact]
    public void Notes_move_forward_at_the_loudness_speed_fixed_when_they_start_and_log_their_travel_time()
    {
        using var s = new Scene();
        // Both kinds of spawner are present with different speeds, 3 and 8, so the result shows
        // that the loudness spawner takes precedence over this one and over the template's own
        // speed of 1.
        var beats = new AudioSample { noteSpeed = 3f, noteObject = [s.Note], noteSpawnPoint = [s.Points[0]] };
        s.Host.Add("Beats", beats);
        // Without a clip this spawner adds no notes, so the travel log holds lines from the single
        // note spawned below.
        var loudness = s.AddLoudness(null, l => l.noteSpeed = 8f);
        var note = s.Host.World.Spawn(s.Note, new Vec3(0, 0, 50), Rotation.Euler(0, 180, 0));
        s.Host.Step();
        // Changed after the note's first frame, so a note that read the speed again would show 20
        // instead of 8.
        loudness.noteSpeed = 20f;
        s.Host.Step(2);

        var move = note.GetComponent<NoteMove>()!;
        Assert.Equal(8f, move.speed);
        Assert.Equal(new Vec3(0, 0, -8f), note.GetComponent<Body>()!.velocity, new Vec3Comparer());
        var travel = s.Host.LogLines.Where(l => l.StartsWith("Time Travel ", StringComparison.Ordinal)).ToList();
        // The travel time grows in steps of 0.02 s, not by the 1/60 s frame time.
        Assert.Equal(["Time Travel 0.02", "Time Travel 0.04"], travel.Take(2));
        // The prefix is 12 characters long, so the slice leaves only the number, which must match
        // the field exactly.
        Assert.Equal(move.timeTravel, float.Parse(travel[^1][12..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Without_a_loudness_spawner_notes_take_the_beat_spawners_speed_and_without_either_keep_their_own()
    {
        using var s = new Scene();
        // This note starts while no spawner exists and keeps the template's speed of 1; adding a
        // spawner afterwards does not change it.
        var alone = s.Host.World.Spawn(s.Note, Vec3.Zero, Rotation.Euler(0, 0, 0));
        s.Host.Step();
        s.Host.Add("Beats", new AudioSample { noteSpeed = 3f });
        var withBeats = s.Host.World.Spawn(s.Note, Vec3.Zero, Rotation.Euler(0, 0, 0));
        s.Host.Step();

        Assert.Equal(1f, alone.GetComponent<NoteMove>()!.speed);
        Assert.Equal(3f, withBeats.GetComponent<NoteMove>()!.speed);
    }

    [Fact]
    public void The_beat_spawner_spawns_one_note_per_beat_of_the_detector()
    {
        using var s = new Scene();
        var processor = new AudioProcessor();
        s.Host.Add("Detector", processor);
        s.Host.Add("Beats", new AudioSample { noteObject = [s.Note, s.Enemy], noteSpawnPoint = s.Points });
        // One frame has to pass before beats are raised by hand, so that the beat spawner has
        // started and is listening.
        s.Host.Step();
        processor.onBeat.Invoke(processor);
        processor.onBeat.Invoke(processor);

        Assert.Equal(2, s.Notes.Count);
    }

    [Fact]
    public void The_end_line_removes_notes_of_both_tags_and_nothing_else()
    {
        using var s = new Scene();
        s.Host.Add("End", new EndLine(), new TriggerVolume { size = new Vec3(10, 10, 1) });
        s.Host.Step();
        var note = s.Host.World.Spawn(s.Note, Vec3.Zero, Rotation.Euler(0, 0, 0));
        var enemy = s.Host.World.Spawn(s.Enemy, Vec3.Zero, Rotation.Euler(0, 0, 0));
        // The rider overlaps the end line just as the two notes do, so only its tag can spare it.
        var rider = s.Host.Add("Rider", new TriggerVolume());
        rider.Tag = "Player";
        s.Host.Step();

        Assert.False(note.IsAlive);
        Assert.False(enemy.IsAlive);
        Assert.True(rider.IsAlive);
    }

    /// <summary>
    /// Turning by 180 degrees leaves tiny rounding residues in the velocity, so vectors closer than
    /// 0.0001 count as equal.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => (a - b).Magnitude < 1e-4f;

        /// <summary>
        /// Values equal within a tolerance must share a hash, and a constant is a simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
