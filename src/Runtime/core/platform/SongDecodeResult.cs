namespace Duskride.Runtime;

/// <summary>
/// A decoded clip, or the reason in words a player can read ("not an audio file", "the file is cut short").
/// <see cref="Remaining"/> is set when the clip was handed over before it was whole: it completes with null once the
/// rest is in, or with the reason the rest could not be read (that part of the song then stays silent).
/// </summary>
public readonly record struct SongDecodeResult(AudioClip? Clip, string? Error, Task<string?>? Remaining = null);
