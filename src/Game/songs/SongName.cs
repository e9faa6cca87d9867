using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>How the game names a song to the player: "Title — Artist" from its tags, else its file name.</summary>
public static class SongName
{
    public const int MaxLength = 48;

    public static string Of(AudioClip clip)
    {
        var name = (clip.title, clip.artist) switch
        {
            ({ } title, { } artist) => title + " — " + artist,
            ({ } title, null) => title,
            _ => clip.name,
        };
        name = string.Join(' ', name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        if (name.Length == 0)
            return "Your song";
        // A long name would run out of the HUD's label; it keeps its start.
        return Shortened(name, MaxLength);
    }

    /// <summary>The name cut to <paramref name="max"/> characters, keeping its start and ending in "…".</summary>
    public static string Shortened(string name, int max) => name.Length <= max ? name : name[..(max - 1)].TrimEnd() + "…";
}
