using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// A song's identity for records and boards: a hash of its decoded samples, so the same song is the same song in
/// any file or folder, and two songs with one file name are not. Worked out once per clip, once the clip is whole: a
/// song handed over while it still decodes is waited for, so its key never depends on how far the decode had got.
/// </summary>
public static class SongHash
{
    private static readonly ConditionalWeakTable<AudioClip, string> Known = new();

    /// <summary>32 lower-case hex digits (128 bits of SHA-256 over the samples, the channel count and the rate).</summary>
    public static string Of(AudioClip clip)
    {
        if (Known.TryGetValue(clip, out var known))
            return known;
        clip.WaitForImport();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<int> shape = [clip.channels, clip.frequency];
        sha.AppendData(MemoryMarshal.AsBytes(shape));
        sha.AppendData(MemoryMarshal.AsBytes(clip.Data));
        var hash = Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 16));
        Known.AddOrUpdate(clip, hash);
        return hash;
    }

    /// <summary>The song's board on the high-score list and in the player's records.</summary>
    public static string Board(string hash) => "song-" + hash;
}
