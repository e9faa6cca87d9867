namespace Duskride.Platform.AudioImport;

/// <summary>
/// Decodes a player's song file (WAV, FLAC, Ogg Vorbis, Ogg Opus or MP3) into interleaved float samples.
/// All decoding is managed code that checks every size against the bytes the file really holds:
/// a hostile or broken file yields a failed <see cref="DecodeResult"/> with a reason, never an
/// exception, a crash or a runaway allocation. Work is spread over all cores but one; call it
/// off the frame thread (or use <see cref="DecodeAsync"/>) and hand the result over whole.
/// </summary>
public static class AudioDecoder
{
    /// <summary>The longest song the importer takes.</summary>
    public static readonly TimeSpan MaxDuration = TimeSpan.FromSeconds(AudioLimits.MaxSeconds);

    /// <summary>How much of a song <see cref="DecodeEarly"/> decodes before it hands the song over, in the game.</summary>
    public static readonly TimeSpan EarlyLead = TimeSpan.FromSeconds(2);

    public static DecodeResult Decode(string path, CancellationToken ct = default) =>
        Decode(path, DecodeSettings.Default, ct);

    /// <summary>Decodes a file already in memory; <paramref name="fileName"/> names it in messages.</summary>
    public static DecodeResult Decode(ReadOnlyMemory<byte> bytes, string fileName, CancellationToken ct = default) =>
        Decode(bytes, fileName, DecodeSettings.Default, ct);

    /// <summary>Runs <see cref="Decode(string, CancellationToken)"/> on a worker thread.</summary>
    public static Task<DecodeResult> DecodeAsync(string path, CancellationToken ct = default) =>
        Task.Run(() => Decode(path, ct), CancellationToken.None);

    /// <summary>
    /// Like <see cref="Decode(string, CancellationToken)"/>, but returns once the song's first <paramref name="lead"/>
    /// is decoded where the format allows it (Ogg and MP3; WAV and FLAC come whole, they decode faster than that
    /// anyway). The rest fills the same buffer on worker threads, ahead of any play position, far faster than the
    /// song plays; <see cref="EarlyDecode.Whole"/> says when it is done.
    /// </summary>
    public static EarlyDecode DecodeEarly(string path, TimeSpan lead, CancellationToken ct = default)
    {
        var early = new EarlyHandOver(lead.TotalSeconds);
        var whole = Task.Run(() => Decode(path, DecodeSettings.Default with { Early = early }, ct), CancellationToken.None);
        // The decode itself watches the token and ends, so the wait needs none of its own.
        Task.WaitAny([whole, early.Lead], CancellationToken.None);
        if (whole.IsCompleted || !early.Lead.IsCompletedSuccessfully)
        {
            var result = whole.GetAwaiter().GetResult();
            return new EarlyDecode(result, Task.FromResult(result));
        }
        var name = Path.GetFileName(path);
        return new EarlyDecode(DecodeResult.Success(name, early.Lead.Result), whole);
    }

    /// <summary>
    /// Decodes three tiny built-in clips on a worker thread, so that the first song the player
    /// picks imports as fast as later ones. Call it when a scene that imports songs loads; it
    /// takes about half a second of one core and never fails.
    /// </summary>
    public static Task WarmUpAsync(CancellationToken ct = default) =>
        Task.Run(() => DecoderWarmUp.Run(ct), CancellationToken.None);

    internal static DecodeResult Decode(ReadOnlyMemory<byte> bytes, string fileName, DecodeSettings settings, CancellationToken ct)
    {
        using var source = new MemoryByteSource(bytes);
        return Decode(source, fileName, settings, ct);
    }

    internal static DecodeResult Decode(string path, DecodeSettings settings, CancellationToken ct)
    {
        var name = string.IsNullOrEmpty(path) ? "(no file)" : Path.GetFileName(path);
        ByteSource source;
        try
        {
            if (Directory.Exists(path))
            {
                return DecodeResult.Failure(name, Reasons.CannotRead("it is a folder"));
            }
            if (SpecialFiles.RefusalReason(path) is { } refused)
            {
                return DecodeResult.Failure(name, refused);
            }
            source = new FileByteSource(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("it does not exist"));
        }
        catch (UnauthorizedAccessException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("permission denied"));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("the path is not valid"));
        }
        catch (IOException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("the disk reported an error"));
        }
        using (source)
        {
            return Decode(source, name, settings, ct);
        }
    }

    internal static DecodeResult Decode(ByteSource source, string name, DecodeSettings settings, CancellationToken ct)
    {
        try
        {
            return DecodeResult.Success(name, DecodeAudio(source, settings with { Threads = Math.Max(1, settings.Threads) }, ct));
        }
        catch (UnplayableFileException e)
        {
            return DecodeResult.Failure(name, e.Message);
        }
        catch (OperationCanceledException)
        {
            return DecodeResult.Failure(name, Reasons.Cancelled);
        }
        catch (OutOfMemoryException)
        {
            return DecodeResult.Failure(name, Reasons.OutOfMemory);
        }
        catch (UnauthorizedAccessException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("permission denied"));
        }
        catch (IOException)
        {
            return DecodeResult.Failure(name, Reasons.CannotRead("the disk reported an error"));
        }
        // The packaged Vorbis and MPEG decoders throw assorted exceptions on bad data; all mean the same to a player.
        catch (Exception)
        {
            return DecodeResult.Failure(name, Reasons.Damaged);
        }
    }

    private static DecodedAudio DecodeAudio(ByteSource source, DecodeSettings settings, CancellationToken ct)
    {
        var (format, offset) = FormatSniffer.Detect(source);
        return format switch
        {
            AudioFormat.Wav => WavDecoder.Decode(source, settings, ct),
            AudioFormat.Flac => FlacDecoder.Decode(source, offset, settings, ct),
            AudioFormat.Ogg => OggDecoder.Decode(source, settings, ct),
            _ => MpegDecoder.Decode(source, offset, settings, ct),
        };
    }
}
