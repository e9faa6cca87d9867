using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Keeps buttons off until an audio player holds a playable song, so a mode that needs the picked song cannot
/// be started before the pick has been imported (or while a new pick replaces it).
/// </summary>
public sealed class SongButton : Component
{
    public AudioPlayer? song;
    public List<Button?> buttons = [];

    protected override void OnFrame()
    {
        var ready = Alive(song) && song.clip is { IsDestroyed: false, samples: > 0 };
        foreach (var button in buttons)
        {
            if (Alive(button))
                button.interactable = ready;
        }
    }
}
