using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// What happened on one ride of a song, kept as a service from the beat scene into its end screen: notes collected
/// and missed, enemy notes hit and dodged, the longest run of collected notes, and the song itself.
/// </summary>
public sealed class SongRideResult
{
    public int Collected { get; set; }
    public int Missed { get; set; }
    public int EnemyHits { get; set; }
    public int Dodged { get; set; }
    public int Run { get; set; }
    public int LongestRun { get; set; }
    public string SongName { get; set; } = "";

    /// <summary>The song's hash, worked out in the background once the song is known.</summary>
    public Task<string>? Hash { get; set; }

    /// <summary>Notes that came out right (gold collected, spikes dodged) of all that reached the rider.</summary>
    public int Judged => Collected + Missed + EnemyHits + Dodged;

    public double Accuracy => Judged == 0 ? 0 : (Collected + Dodged) / (double)Judged;

    public string AccuracyText => Judged == 0 ? "–" : Format.Int((int)Math.Floor(Accuracy * 100)) + "%";

    public string Grade => Judged == 0 ? "–" : Accuracy switch
    {
        >= 0.95 => "S",
        >= 0.85 => "A",
        >= 0.7 => "B",
        >= 0.5 => "C",
        _ => "D",
    };

    public static SongRideResult For(AudioClip song) => new()
    {
        SongName = Songs.SongName.Of(song),
        Hash = Task.Run(() => SongHash.Of(song)),
    };
}
