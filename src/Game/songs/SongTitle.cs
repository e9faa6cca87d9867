using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Names the song on the HUD: whenever the player's clip changes, <see cref="text"/> shows <see cref="format"/> with
/// the song's name in place of "{0}". The scene's own clip (<see cref="ownClip"/>, the demo song) keeps the text the
/// scene gave it.
/// </summary>
public sealed class SongTitle : Component
{
    public AudioPlayer? song;
    public Text? text;
    public string format = "{0}";
    public AudioClip? ownClip;

    private AudioClip? _shown;

    protected override void OnFrame()
    {
        if (!Alive(song) || !Alive(text))
            return;
        var clip = song.clip;
        if (ReferenceEquals(clip, _shown))
            return;
        _shown = clip;
        if (clip is not { IsDestroyed: false } || ReferenceEquals(clip, ownClip))
            return;
        text.text = format.Replace("{0}", SongName.Of(clip), StringComparison.Ordinal);
    }
}
