using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Seeds the game's random numbers from the song as the scene is built, so a song always brings the same notes
/// (which lane, gold or spikes) and the chart shown before the ride is the one ridden. The song is the one carried
/// in from the picking scene, else the clip of <see cref="song"/>. Place it before everything that draws.
/// </summary>
public sealed class SongSeed : Component
{
    public AudioPlayer? song;

    protected override void OnCreate()
    {
        var clip = PassSongToScene.passSong is { IsDestroyed: false, samples: > 0 } carried ? carried
            : Alive(song) && song!.clip is { IsDestroyed: false, samples: > 0 } own ? own : null;
        if (clip is not null)
            Random.Reseed(Of(clip));
    }

    /// <summary>The seed a song gives: the first 32 bits of its hash.</summary>
    public static int Of(AudioClip clip) => Convert.ToInt32(SongHash.Of(clip)[..8], 16);
}
