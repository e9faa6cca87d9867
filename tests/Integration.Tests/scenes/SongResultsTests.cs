/*
 * Checks a song ride's tally from two sides: Ride plays BeatDetect headless and keeps its own
 * count of the notes that leave the road, which is compared with the SongRideResult service and
 * then with what BeatEnd shows. One SceneHost carries the result and the best score from scene to
 * scene, so the ride has to come before BeatEnd. xUnit builds a new instance for each test case,
 * so no best carries over between cases.
 */
using Duskride.Game.Beat;
using Duskride.Game.Songs;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>A ride of BeatDetect's song, its tally and what BeatEnd makes of it.</summary>
public sealed class SongResultsTests : IDisposable
{
    private readonly SceneHost _scene = new();

    public void Dispose() => _scene.Dispose();

    private string Shown(string path) => _scene.Widget<Text>("UI/SongResults/" + path).text;

    /// <summary>Rides BeatDetect for some seconds with the rider in the middle lane; returns the gold notes and spikes that left the road.</summary>
    private (int Gold, int Spikes) Ride(float seconds)
    {
        _scene.Load("BeatDetect");
        var host = _scene.Host;
        var rider = host.Find<CarBeatController>()!;
        // Holds each note's tag from the first frame it is seen, so a note can still be counted as
        // gold or spike once it is no longer alive.
        var live = new Dictionary<SceneObject, string>();
        var gone = new List<string>();
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            // One tap to the right brings the rider from the left lane to the middle.
            host.Raw.laneTapRight = i == 5;
            host.Step();
            foreach (var note in host.World.FindAllWithTag("Note").Concat(host.World.FindAllWithTag("NoteEnemy")))
                live.TryAdd(note, note.Tag);
            // ToList takes a snapshot, so entries can be removed from live inside the loop.
            foreach (var (note, tag) in live.Where(n => !n.Key.IsAlive).ToList())
            {
                gone.Add(tag);
                live.Remove(note);
            }
            // Lifts health back to at least 2 after each frame, so hits spread over the ride don't
            // add up and end it early.
            rider.playerHealth = Math.Max(rider.playerHealth, 2);
        }
        // Notes still on the road at the end stay in live and are not counted, just as the tally
        // has not yet judged them.
        return (gone.Count(t => t == "Note"), gone.Count(t => t == "NoteEnemy"));
    }

    [Fact]
    public void The_tally_accounts_for_every_note_and_beat_end_shows_it_with_the_grade_and_a_new_best_on_the_song_s_own_board()
    {
        var (gold, spikes) = Ride(40f);
        var rider = _scene.Host.Find<CarBeatController>()!;
        var result = _scene.Engine.Services.Get<SongRideResult>()!;

        // Each gold note is worth 10 points, so a playScore of 120 means 12 collected.
        Assert.Equal(rider.playScore / 10, result.Collected);
        Assert.True(result.Collected > 0 && result.Missed > 0, $"collected {result.Collected}, missed {result.Missed}");
        Assert.Equal(gold, result.Collected + result.Missed);
        Assert.Equal(spikes, result.EnemyHits + result.Dodged);
        Assert.InRange(result.LongestRun, 1, result.Collected);

        // EndFrame carries out the scene change at once, as in SceneHost.Load; the Step after it
        // lets BeatEnd fill in its texts.
        _scene.Scenes.LoadScene("BeatEnd");
        _scene.Engine.EndFrame();
        _scene.Host.Step();

        Assert.Equal(SongName.Of(_scene.Engine.Content.LoadClip("audio/demo_song.wav")), Shown("Song"));
        Assert.Equal(result.Collected.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Collected"));
        Assert.Equal(result.Missed.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Missed"));
        Assert.Equal(result.Grade, Shown("Grade"));
        Assert.EndsWith("%", Shown("Accuracy"), StringComparison.Ordinal);
        Assert.True(_scene.Host.FindObject("UI/SongResults/NewBest")!.ActiveSelf);
        var demo = _scene.Engine.Content.LoadClip("audio/demo_song.wav");
        Assert.Equal(SongHash.Board(SongHash.Of(demo)), _scene.Host.Find<HighScoreList>()!.board);
        Assert.Matches("^song-[0-9a-f]{32}$", _scene.Host.Find<HighScoreList>()!.board);
        Assert.Equal($"The ten best on “{SongName.Shortened(Shown("Song"), 26)}”", _scene.Widget<Text>("UI/Board/Caption").text);

        // A lower score on the same song keeps the best and says so.
        var best = rider.playScore;
        // One second is 60 frames, too short to beat the 40-second ride, and the same host still
        // has the first best.
        Ride(1f);
        _scene.Scenes.LoadScene("BeatEnd");
        _scene.Engine.EndFrame();
        _scene.Host.Step();
        Assert.False(_scene.Host.FindObject("UI/SongResults/NewBest")!.ActiveSelf);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Best"));
    }

    [Fact]
    public void BeatEnd_reached_without_a_ride_hides_the_song_card()
    {
        _scene.Load("BeatEnd");
        _scene.Host.Step();
        Assert.False(_scene.Host.FindObject("UI/SongResults")!.ActiveSelf);
        Assert.Equal("beat", _scene.Host.Find<HighScoreList>()!.board);
        Assert.Equal("The ten best in the beat mode", _scene.Widget<Text>("UI/Board/Caption").text);
    }

    /// <summary>
    /// Accuracy here is collected over the sum of the four counts: 19 of 20 gives 95%, and 1 of 6
    /// is 16.67, cut down to 16%. With no notes at all there is nothing to divide by, so grade and
    /// accuracy are both a dash.
    /// </summary>
    [Theory]
    [InlineData(19, 1, 0, 0, "S", "95%")]
    [InlineData(8, 1, 1, 0, "B", "80%")]
    [InlineData(0, 0, 0, 0, "–", "–")]
    [InlineData(1, 3, 2, 0, "D", "16%")]
    public void Accuracy_counts_collected_gold_and_dodged_spikes_of_every_note_that_came(int collected, int missed, int hits, int dodged, string grade, string accuracy)
    {
        var r = new SongRideResult { Collected = collected, Missed = missed, EnemyHits = hits, Dodged = dodged };
        Assert.Equal(grade, r.Grade);
        Assert.Equal(accuracy, r.AccuracyText);
    }
}
