using System.Globalization;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// The song's place and length on the HUD as "m:ss / m:ss", read from the player that is heard. Until that player
/// holds the song (a countdown before it starts), the length comes from <see cref="lengthFrom"/> and the time reads
/// 0:00, so the card never shows a bare number or a missing half.
/// </summary>
public sealed class SongTime : Component
{
    public AudioPlayer? song;
    public AudioPlayer? lengthFrom;
    public Text? text;

    private int _shownAt = -1;
    private int _shownOf = -1;

    protected override void OnFrame()
    {
        if (!Alive(text))
            return;
        var heard = Alive(song) && song.clip is { IsDestroyed: false, samples: > 0 } ? song.clip : null;
        var clip = heard ?? (Alive(lengthFrom) && lengthFrom.clip is { IsDestroyed: false, samples: > 0 } other ? other : null);
        if (clip is null)
        {
            text.text = "";
            _shownAt = _shownOf = -1;
            return;
        }
        var at = heard is null ? 0 : (int)song!.time;
        var of = (int)MathF.Ceiling(clip.length);
        if (at == _shownAt && of == _shownOf)
            return;
        // Written into the text's own characters: the time moves on every second of the song.
        Span<char> line = stackalloc char[48];
        var n = WriteClock(line, at);
        " / ".CopyTo(line[n..]);
        n += 3;
        n += WriteClock(line[n..], of);
        text.Show(line[..n]);
        _shownAt = at;
        _shownOf = of;
    }

    /// <summary>Whole seconds as m:ss, or h:mm:ss from an hour on.</summary>
    public static string Clock(int seconds)
    {
        Span<char> chars = stackalloc char[20];
        return new string(chars[..WriteClock(chars, seconds)]);
    }

    // Digits written by hand: an interpolated TryWrite boxes a value once the JIT has optimised this, 24 B a second.
    private static int WriteClock(Span<char> into, int seconds)
    {
        seconds = Math.Max(0, seconds);
        var (hours, minutes, secs) = (seconds / 3600, seconds / 60 % 60, seconds % 60);
        int n;
        if (hours > 0)
        {
            if (!hours.TryFormat(into, out n, default, CultureInfo.InvariantCulture) || into.Length < n + 6)
                return 0;
            n = WriteTwoDigits(into, n, minutes);
        }
        else if (!minutes.TryFormat(into, out n, default, CultureInfo.InvariantCulture) || into.Length < n + 3)
        {
            return 0;
        }
        return WriteTwoDigits(into, n, secs);
    }

    /// <summary>":" and a number below 100 with its leading zero; returns the length written so far.</summary>
    private static int WriteTwoDigits(Span<char> into, int at, int value)
    {
        into[at] = ':';
        into[at + 1] = (char)('0' + value / 10);
        into[at + 2] = (char)('0' + value % 10);
        return at + 3;
    }
}
