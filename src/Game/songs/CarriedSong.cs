using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Puts the song carried in from the picking scene on the listed players as the scene is built, before any of them
/// plays or is measured. With no playable song in hand the players keep the clips the scene gave them.
/// Place it before the objects that read those players when they start.
/// </summary>
public sealed class CarriedSong : Component
{
    public List<AudioPlayer?> players = [];

    /// <summary>Whether a carried song replaced the scene's own.</summary>
    public bool carried { get; private set; }

    protected override void OnCreate()
    {
        if (PassSongToScene.passSong is not { IsDestroyed: false, samples: > 0 } song)
            return;
        foreach (var player in players)
        {
            if (Alive(player))
                player.clip = song;
        }
        carried = true;
    }
}
