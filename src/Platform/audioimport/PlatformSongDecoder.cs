using Duskride.Runtime;

namespace Duskride.Platform.AudioImport;

/// <summary>The importer's decoder: every format <see cref="AudioDecoder"/> reads, handed over as a clip or a bare reason.</summary>
public sealed class PlatformSongDecoder : ISongDecoder
{
    /// <summary>
    /// Starts warming the decoders in the background, so the player's first song imports at full speed: at once, or
    /// when <paramref name="warmUpAfter"/> completes (the desktop's first frame), so the warm-up does not slow start-up.
    /// </summary>
    public PlatformSongDecoder(bool warmUp = true, Task? warmUpAfter = null)
    {
        if (!warmUp)
            return;
        if (warmUpAfter is null)
        {
            _ = AudioDecoder.WarmUpAsync(CancellationToken.None);
        }
        else
        {
            _ = warmUpAfter.ContinueWith(_ => AudioDecoder.WarmUpAsync(CancellationToken.None), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
    }

    public SongDecodeResult Decode(string path, CancellationToken cancellation)
    {
        var result = AudioDecoder.Decode(path, cancellation);
        if (result.Audio is not { } audio)
            return new SongDecodeResult(null, result.FailureReason ?? "the file cannot be read");
        // The panel names the file itself, so only the reason goes back. The tags name the song on the HUD.
        var tags = SongTags.Read(path);
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), audio.Samples, audio.Channels, audio.SampleRate)
        {
            title = tags.Title,
            artist = tags.Artist,
        };
        return new SongDecodeResult(clip, null);
    }
}
