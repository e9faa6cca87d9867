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

    public SongDecodeResult Decode(string path, CancellationToken cancellation) =>
        Decode(path, early: false, cancellation);

    public SongDecodeResult DecodeEarly(string path, CancellationToken cancellation) =>
        Decode(path, early: true, cancellation);

    private static SongDecodeResult Decode(string path, bool early, CancellationToken cancellation)
    {
        // The tags name the song on the HUD; read beside the decode, they cost the player no wait.
        var reading = Task.Run(() => SongTags.Read(path), CancellationToken.None);
        EarlyDecode decode;
        if (early)
        {
            decode = AudioDecoder.DecodeEarly(path, AudioDecoder.EarlyLead, cancellation);
        }
        else
        {
            var whole = AudioDecoder.Decode(path, cancellation);
            decode = new EarlyDecode(whole, Task.FromResult(whole));
        }
        var tags = reading.GetAwaiter().GetResult();
        // The panel names the file itself, so only the reason goes back.
        if (decode.First.Audio is not { } audio)
            return new SongDecodeResult(null, decode.First.FailureReason ?? "the file cannot be read");
        var remaining = decode.StillDecoding
            ? decode.Whole.ContinueWith(t => t.Result.FailureReason, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            : null;
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), audio.Samples, audio.Channels, audio.SampleRate)
        {
            title = tags.Title,
            artist = tags.Artist,
            ImportComplete = remaining ?? Task.CompletedTask,
        };
        return new SongDecodeResult(clip, null, remaining);
    }
}
