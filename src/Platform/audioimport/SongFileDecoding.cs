using Duskride.Runtime;

namespace Duskride.Platform.AudioImport;

/// <summary>The worker side of an import: decode, check the result, and turn every failure into words for the player.</summary>
internal static class SongFileDecoding
{
    public const float MaxSeconds = 30 * 60;

    /// <param name="early">Let the decoder hand the clip over before it is whole (see <see cref="ISongDecoder.DecodeEarly"/>).</param>
    public static SongDecodeResult Decode(ISongDecoder? decoder, string path, CancellationToken cancellation, bool early = false)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(path))
                return Fail("no file was picked");
            // A pipe or a device would hold the worker for ever on open.
            if (SpecialFiles.RefusalReason(path) is { } refused)
                return Fail(refused);
            cancellation.ThrowIfCancellationRequested();
            var result = decoder is null ? ReadWav(path)
                : early ? decoder.DecodeEarly(path, cancellation)
                : decoder.Decode(path, cancellation);
            return Check(result);
        }
        catch (OperationCanceledException)
        {
            return Fail("the import was cancelled");
        }
        catch (Exception e)
        {
            // A decoder promises not to throw for bad data; one that does still must not end the game.
            return Fail(Reason(e));
        }
    }

    private static SongDecodeResult Check(SongDecodeResult result)
    {
        if (result.Error is not null || result.Clip is not { } clip)
            return Fail(result.Error ?? "the file could not be read");
        if (clip.samples == 0)
            return Fail("the file holds no sound");
        if (clip.length > MaxSeconds)
            return Fail("longer than 30 minutes");
        if (result.Remaining is { } rest)
            return result with { Remaining = rest.ContinueWith(t => Remains(t, clip), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default) };
        // A float WAV can carry NaN or infinity; one such sample would poison the beat detector and the mix for good.
        if (!AllFinite(clip.Data))
            return Fail("the file is damaged");
        return result;
    }

    /// <summary>What became of the part decoded after the hand-over: null when it is all there and sound.</summary>
    private static string? Remains(Task<string?> rest, AudioClip clip)
    {
        if (!rest.IsCompletedSuccessfully)
            return "the file could not be read";
        return rest.Result ?? (clip.IsDestroyed || AllFinite(clip.Data) ? null : "the file is damaged");
    }

    private static bool AllFinite(ReadOnlySpan<float> samples)
    {
        foreach (var v in samples)
        {
            if (!float.IsFinite(v))
                return false;
        }
        return true;
    }

    /// <summary>Without a platform decoder only plain WAV files can be read.</summary>
    private static SongDecodeResult ReadWav(string path)
    {
        var extension = Path.GetExtension(path);
        if (!extension.Equals(".wav", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".wave", StringComparison.OrdinalIgnoreCase))
            return Fail("no decoder for this format");
        var info = new FileInfo(path);
        if (!info.Exists)
            return Fail(Directory.Exists(path) ? "cannot read the file: it is a folder" : "cannot read the file: it does not exist");
        if (info.Length == 0)
            return Fail("the file is empty");
        try
        {
            return new SongDecodeResult(WavReader.Read(path), null);
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message switch
            {
                "not a WAV file" => "not an audio file",
                "unsupported WAV format" => "unsupported codec: only PCM and float WAV files play",
                "the WAV file has no sound data" => "the file holds no sound",
                _ => "the file is damaged",
            });
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException)
        {
            // A header with zero channels or a zero sample rate.
            return Fail("the file is damaged");
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "cannot read the file: permission denied",
        FileNotFoundException or DirectoryNotFoundException => "cannot read the file: it does not exist",
        PathTooLongException or NotSupportedException => "cannot read the file: the path is not valid",
        IOException => "cannot read the file: the disk reported an error",
        OutOfMemoryException => "not enough memory to load the song",
        _ => "the file could not be read",
    };

    private static SongDecodeResult Fail(string reason) => new(null, reason);
}
