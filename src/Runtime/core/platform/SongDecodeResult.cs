namespace Duskride.Runtime;

/// <summary>A decoded clip, or the reason in words a player can read ("not an audio file", "the file is cut short").</summary>
public readonly record struct SongDecodeResult(AudioClip? Clip, string? Error);
