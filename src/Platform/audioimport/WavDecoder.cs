/*
 * Turns a WAVE file into one array of interleaved floats between -1 and 1. Decode first has
 * ReadLayout walk the chunk list on the calling thread, which yields a read-only Layout: sample
 * kind, frame size and the byte range of the sound. Workers then share that Layout, and each reads
 * its own run of frames and has Convert write them to its own slice of the result, so no locking
 * is needed. A file that cannot be played ends in an UnplayableFileException carrying the reason.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// RIFF/RF64 WAVE files: integer PCM of 8 to 32 bits, 32/64-bit float, plain or extensible.
/// The sample data is read straight from the file in chunks on worker threads; its length comes
/// from what the file holds, never from a size field alone.
/// </summary>
internal static class WavDecoder
{
    /// <summary>
    /// Bounds the header walk, so a huge file made of tiny chunks cannot keep ReadLayout busy for
    /// long.
    /// </summary>
    private const int MaxChunks = 10_000;
    private const int ChunkBytes = 1 << 20;

    /// <summary>
    /// Integer kinds name the container, not the exact depth: 12-bit PCM is left-justified in two
    /// bytes, so it counts as Int16 and scales like it.
    /// </summary>
    private enum SampleKind
    {
        UnsignedByte,
        Int16,
        Int24,
        Int32,
        Float32,
        Float64,
    }

    public static DecodedAudio Decode(ByteSource source, DecodeSettings settings, CancellationToken ct)
    {
        var layout = ReadLayout(source);
        // Integer division drops a partial frame at the end; ReadLayout has made sure that at
        // least one whole frame is there.
        var frames = layout.DataBytes / layout.BlockAlign;
        var total = AudioLimits.CheckLength(frames, layout.Channels, layout.SampleRate);
        // The array starts with arbitrary contents, so the chunks together must write every
        // element; a gap would be heard as noise.
        var samples = GC.AllocateUninitializedArray<float>(total);

        // Chunks hold whole frames, so no sample is split between workers. With 4-byte frames, 1
        // MiB gives 262,144 frames; the minimum of 1 covers a frame larger than the chunk size.
        var framesPerChunk = Math.Max(1, settings.ChunkBytesOr(ChunkBytes) / layout.BlockAlign);
        // Rounds up: 600,000 frames at 262,144 per chunk make 3 chunks, the last holding 75,712.
        var chunks = (int)((frames + framesPerChunk - 1) / framesPerChunk);
        ParallelChunks.Run(chunks, settings.Threads, ct, chunk =>
        {
            // Widened before multiplying, because the byte offset derived from it can pass the
            // range of an int.
            var first = (long)chunk * framesPerChunk;
            var count = (int)Math.Min(framesPerChunk, frames - first);
            var byteCount = count * layout.BlockAlign;
            // The pool may hand back a longer array with old contents, so every use below is cut
            // to byteCount.
            var buffer = ArrayPool<byte>.Shared.Rent(byteCount);
            try
            {
                var got = source.Read(layout.DataStart + (first * layout.BlockAlign), buffer.AsSpan(0, byteCount));
                if (got != byteCount)
                {
                    // The file shrank while being read.
                    throw new UnplayableFileException(Reasons.CutShort);
                }
                Convert(layout, buffer.AsSpan(0, byteCount), samples.AsSpan((int)(first * layout.Channels), count * layout.Channels));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        });
        return new DecodedAudio(samples, layout.Channels, layout.SampleRate, "WAV");
    }

    // Our own hot loops skip the unoptimised first tier, so the first import is as fast as later ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Convert(in Layout layout, ReadOnlySpan<byte> bytes, Span<float> output)
    {
        // The loops below index samples back to back and reinterpret them in the machine's byte
        // order, so they need frames without padding and a little-endian machine.
        if (layout.BlockAlign != layout.Channels * layout.BytesPerSample || !BitConverter.IsLittleEndian)
        {
            ConvertPadded(layout, bytes, output);
            return;
        }
        switch (layout.Kind)
        {
            case SampleKind.UnsignedByte:
                for (var i = 0; i < output.Length; i++)
                {
                    // 8-bit WAVE is unsigned with silence at 128: 0 becomes -1, 128 becomes 0 and
                    // 255 becomes 0.9921875.
                    output[i] = (bytes[i] - 128) * (1f / 128);
                }
                break;
            case SampleKind.Int16:
                var shorts = MemoryMarshal.Cast<byte, short>(bytes);
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = shorts[i] * (1f / 32768);
                }
                break;
            case SampleKind.Int32:
                var ints = MemoryMarshal.Cast<byte, int>(bytes);
                for (var i = 0; i < output.Length; i++)
                {
                    // The largest values round up to exactly 1 in the cast to float, which is
                    // still within range.
                    output[i] = (float)(ints[i] * (1.0 / 2147483648.0));
                }
                break;
            case SampleKind.Float32:
                var floats = MemoryMarshal.Cast<byte, float>(bytes);
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Clamp(floats[i]);
                }
                break;
            default:
                // Int24 and Float64 land here and are read one sample at a time.
                ConvertPadded(layout, bytes, output);
                break;
        }
    }

    /// <summary>
    /// Steps by BlockAlign but reads only the packed samples at the front of each frame. Stereo
    /// 16-bit with a BlockAlign of 6 takes bytes 0-1 and 2-3 and skips 4-5.
    /// </summary>
    private static void ConvertPadded(in Layout layout, ReadOnlySpan<byte> bytes, Span<float> output)
    {
        var channels = layout.Channels;
        var width = layout.BytesPerSample;
        var o = 0;
        for (var frame = 0; frame + layout.BlockAlign <= bytes.Length; frame += layout.BlockAlign)
        {
            for (var c = 0; c < channels; c++)
            {
                output[o++] = Sample(layout.Kind, bytes.Slice(frame + (c * width), width));
            }
        }
    }

    /// <summary>
    /// The scales must match those in Convert, or padded and packed files would differ in loudness.
    /// For Int24 the bytes fill the top of an int, and the arithmetic shift back carries the sign
    /// down: FF FF FF becomes -1, not 16,777,215.
    /// </summary>
    private static float Sample(SampleKind kind, ReadOnlySpan<byte> b) => kind switch
    {
        SampleKind.UnsignedByte => (b[0] - 128) * (1f / 128),
        SampleKind.Int16 => BinaryPrimitives.ReadInt16LittleEndian(b) * (1f / 32768),
        SampleKind.Int24 => (((b[2] << 24) | (b[1] << 16) | (b[0] << 8)) >> 8) * (1f / 8388608),
        SampleKind.Int32 => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) * (1.0 / 2147483648.0)),
        SampleKind.Float32 => Clamp(BinaryPrimitives.ReadSingleLittleEndian(b)),
        _ => Clamp((float)BinaryPrimitives.ReadDoubleLittleEndian(b)),
    };

    /// <summary>
    /// Math.Clamp lets NaN through, so it is turned into silence first; infinities become -1 or 1.
    /// </summary>
    private static float Clamp(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);

    private static Layout ReadLayout(ByteSource source)
    {
        Span<byte> head = stackalloc byte[12];
        source.ReadExactly(0, head);
        var riff = BinaryPrimitives.ReadUInt32LittleEndian(head);
        var isRf64 = riff != Magic("RIFF");

        Format? format = null;
        long dataStart = -1, dataBytes = 0, ds64DataBytes = -1;
        long pos = 12;
        Span<byte> header = stackalloc byte[8];
        Span<byte> body = stackalloc byte[40];
        for (var n = 0; n < MaxChunks && pos + 8 <= source.Length; n++)
        {
            source.ReadExactly(pos, header);
            var id = BinaryPrimitives.ReadUInt32LittleEndian(header);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            var bodyStart = pos + 8;
            var available = source.Length - bodyStart;
            if (id == Magic("fmt "))
            {
                if (size > available)
                {
                    throw new UnplayableFileException(Reasons.CutShort);
                }
                // Only the first 40 bytes matter, enough for the extensible form; a longer chunk
                // is still skipped by its full size.
                var got = source.Read(bodyStart, body[..(int)Math.Min(size, body.Length)]);
                format = ReadFormat(body[..got]);
            }
            else if (id == Magic("ds64") && size >= 16)
            {
                var got = source.Read(bodyStart, body[..16]);
                if (got == 16)
                {
                    ds64DataBytes = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(body[8..]), long.MaxValue);
                }
            }
            else if (id == Magic("data"))
            {
                dataStart = bodyStart;
                var declared = isRf64 && size == uint.MaxValue && ds64DataBytes >= 0 ? ds64DataBytes : size;
                // Streaming writers leave the size at 0 or all ones; a cut file claims more than it holds.
                var toEnd = declared > available || size == uint.MaxValue || (declared == 0 && StreamingHeader(head));
                // Keeps the range inside the file: 1,000 bytes declared with 600 present gives
                // 600.
                dataBytes = toEnd ? available : declared;
                // Data that runs to the end leaves nothing to look for. Otherwise the walk goes on
                // while no format is known, so a "fmt " chunk after the data is accepted.
                if (toEnd || format is not null)
                {
                    break;
                }
            }
            pos = NextChunk(source, bodyStart, size);
        }

        if (format is not { } f)
        {
            throw new UnplayableFileException(dataStart < 0 ? Reasons.CutShort : Reasons.Damaged);
        }
        if (dataStart < 0)
        {
            // A walk that reached the end of the file means the data is missing; one stopped
            // earlier, by the chunk limit or a few stray bytes, means damage.
            throw new UnplayableFileException(pos >= source.Length ? Reasons.CutShort : Reasons.Damaged);
        }
        AudioLimits.CheckFormat(f.Channels, f.SampleRate);
        // A stated frame size too small for its samples is raised to the packed size: stereo
        // 16-bit stating 0 gets 4. A larger one is kept as padding.
        var blockAlign = Math.Max(f.BlockAlign, f.Channels * f.BytesPerSample);
        if (dataBytes < blockAlign)
        {
            throw new UnplayableFileException(dataBytes == 0 ? Reasons.NoSound : Reasons.CutShort);
        }
        return new Layout(f.Kind, f.Channels, (int)f.SampleRate, f.BytesPerSample, blockAlign, dataStart, dataBytes);
    }

    /// <summary>
    /// Tells an unfinished header from a truly empty data chunk: a data size of 0 is believed
    /// unless the RIFF size at byte 4 is also unset.
    /// </summary>
    private static bool StreamingHeader(ReadOnlySpan<byte> head)
    {
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
        return riffSize is 0 or uint.MaxValue;
    }

    /// <summary>
    /// Chunks are padded to an even length, but some writers forget the pad byte; when the padded
    /// position holds no chunk name and the unpadded one does, the writer forgot.
    /// </summary>
    private static long NextChunk(ByteSource source, long bodyStart, long size)
    {
        var unpadded = bodyStart + size;
        if ((size & 1) == 0)
        {
            return unpadded;
        }
        Span<byte> probe = stackalloc byte[5];
        // The five bytes cover both candidates: a name at 0 means no pad, at 1 a pad. If both look
        // like names, or fewer than five bytes remain, the padded position wins.
        if (source.Read(unpadded, probe) == 5 && !LooksLikeChunkName(probe[1..]) && LooksLikeChunkName(probe[..4]))
        {
            return unpadded;
        }
        return unpadded + 1;
    }

    /// <summary>
    /// Names are printable ASCII, so a zero pad byte fails the test.
    /// </summary>
    private static bool LooksLikeChunkName(ReadOnlySpan<byte> id)
    {
        foreach (var b in id)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return false;
            }
        }
        return true;
    }

    private static Format ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == 0xFFFE)
        {
            // WAVE_FORMAT_EXTENSIBLE names the real format in the first two bytes of its sub-format GUID.
            if (fmt.Length < 40)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
            // Offset 24 is the 16 basic bytes plus extension size (2), valid bits (2) and channel
            // mask (4). The depth still comes from the basic field, which gives the container
            // size.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        // Tag 1 is integer PCM and tag 3 is float. A known tag with an odd depth, such as 0 bits,
        // is reported as a depth problem, other tags as a codec problem.
        var kind = (tag, bits) switch
        {
            (1, >= 1 and <= 8) => SampleKind.UnsignedByte,
            (1, >= 9 and <= 16) => SampleKind.Int16,
            (1, >= 17 and <= 24) => SampleKind.Int24,
            (1, >= 25 and <= 32) => SampleKind.Int32,
            (3, 32) => SampleKind.Float32,
            (3, 64) => SampleKind.Float64,
            (1 or 3, _) => throw new UnplayableFileException(Reasons.UnsupportedBitDepth(bits)),
            _ => throw new UnplayableFileException(Reasons.UnsupportedCodec(FormatName(tag))),
        };
        var width = kind switch
        {
            SampleKind.UnsignedByte => 1,
            SampleKind.Int16 => 2,
            SampleKind.Int24 => 3,
            SampleKind.Int32 or SampleKind.Float32 => 4,
            _ => 8,
        };
        return new Format(kind, channels, rate, blockAlign, width);
    }

    private static string FormatName(int tag) => tag switch
    {
        0x0002 => "Microsoft ADPCM in a WAV file",
        0x0006 => "A-law in a WAV file",
        0x0007 => "µ-law in a WAV file",
        0x0011 => "IMA ADPCM in a WAV file",
        0x0031 => "GSM 6.10 in a WAV file",
        0x0050 or 0x0055 => "MPEG audio in a WAV file",
        0x0161 or 0x0162 or 0x0163 => "WMA in a WAV file",
        0x2000 => "AC-3 in a WAV file",
        _ => string.Create(CultureInfo.InvariantCulture, $"WAV format 0x{tag:X4}"),
    };

    /// <summary>
    /// Puts the first character in the lowest byte to match the little-endian reads: "RIFF" gives
    /// 0x46464952. Needs four ASCII characters.
    /// </summary>
    private static uint Magic(string fourCc) =>
        (uint)(fourCc[0] | (fourCc[1] << 8) | (fourCc[2] << 16) | (fourCc[3] << 24));

    /// <summary>
    /// The header's values as stated; the rate stays a long because its unsigned 32 bits may not
    /// fit an int until CheckFormat has seen it.
    /// </summary>
    private readonly record struct Format(SampleKind Kind, int Channels, long SampleRate, int BlockAlign, int BytesPerSample);

    /// <summary>
    /// The settled values: BlockAlign is at least Channels times BytesPerSample, and DataBytes at
    /// least one BlockAlign.
    /// </summary>
    private readonly record struct Layout(
        SampleKind Kind, int Channels, int SampleRate, int BytesPerSample, int BlockAlign, long DataStart, long DataBytes);
}
