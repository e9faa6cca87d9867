using NLayer;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// MP3 (and MP1/MP2) through the packaged NLayer frame decoder, fed frame by frame from our own
/// index. Runs of frames are decoded side by side; a layer III frame can take its data from up to
/// 511 bytes of earlier frames and overlaps the frame before it, so each run starts early enough
/// that the two frames before its first kept frame decode in full, and drops what those produce.
/// The clip is trimmed as the LAME header says (encoder delay and padding, plus the decoder's own
/// delay of 529 samples), so it starts where the song starts.
/// </summary>
internal static class MpegDecoder
{
    private const int DecoderDelay = 529;
    private const int MinChunkBytes = 1 << 15;
    private const int ReservoirBytes = 2 * 511;

    public static DecodedAudio Decode(ByteSource source, long start, DecodeSettings settings, CancellationToken ct)
    {
        var file = source.ReadAll();
        var stream = MpegStream.Index(file, (int)start, ct);
        var model = stream.Headers[0];
        AudioLimits.CheckFormat(model.Channels, model.SampleRate);
        var channels = model.Channels;
        var frameSamples = model.SampleCount;

        // A count below the frames present is wrong (songs joined after the header was written, a tagger's slip):
        // every frame there plays, and the padding is taken off the real end.
        var frames = (long)stream.Count;
        if (stream.DeclaredFrames > frames)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
        long first = 0, end = frames * frameSamples;
        if (stream.HasLameTag)
        {
            first = Math.Min(end, stream.EncoderDelay + DecoderDelay);
            end = Math.Clamp(end - stream.Padding + DecoderDelay, first, end);
        }
        var total = AudioLimits.CheckLength(end - first, channels, model.SampleRate);
        var samples = settings.NewSamples(total);
        var codec = model.Layer switch { MpegLayer.LayerI => "MP1", MpegLayer.LayerII => "MP2", _ => "MP3" };
        var audio = new DecodedAudio(samples, channels, model.SampleRate, codec);

        var firstFrame = (int)(first / frameSamples);
        var endFrame = (int)((end + frameSamples - 1) / frameSamples);
        var span = endFrame - firstFrame;
        var threads = settings.Early is null ? settings.Threads : EarlyHandOver.RestThreads(end - first, model.SampleRate, settings.Threads);
        var lead = settings.Early?.LeadFrames(end - first, model.SampleRate) ?? 0;
        var leadFrames = lead > 0 ? (int)((first + lead + frameSamples - 1) / frameSamples) - firstFrame : 0;
        var chunks = Math.Min(span, ParallelChunks.ChunkCount(file.Length, settings.ChunkBytesOr(MinChunkBytes), threads) + (leadFrames > 0 ? 1 : 0));
        var failed = 0;
        ParallelChunks.Run(chunks, threads, ct, c =>
        {
            var from = firstFrame + (int)ParallelChunks.Bound(span, c, chunks, leadFrames);
            var to = firstFrame + (int)ParallelChunks.Bound(span, c + 1, chunks, leadFrames);
            var run = new Run(file, stream, channels, first, end, samples);
            run.Decode(from, to, ct);
            Interlocked.Add(ref failed, run.Failed);
        }, leadFrames > 0 ? () => settings.Early!.LeadDecoded(audio) : null);
        if (failed > Math.Max(2, span / 10))
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        return audio;
    }

    /// <summary>One worker's run of frames with its own decoder state.</summary>
    private sealed class Run(byte[] file, MpegStream stream, int channels, long first, long end, float[] samples)
    {
        private readonly MpegFrameDecoder _decoder = new();
        private readonly MpegFrame _frame = new();
        private readonly float[] _scratch = new float[2 * 1152];

        public int Failed { get; private set; }

        public void Decode(int from, int to, CancellationToken ct)
        {
            var start = PreRollStart(from, extra: 0);
            for (var attempt = 1; !WarmUp(start, from) && start > 0 && attempt < 4; attempt++)
            {
                _decoder.Reset();
                start = PreRollStart(from, extra: attempt * 8);
            }
            Failed = 0;
            var frameSamples = stream.Headers[0].SampleCount;
            for (var f = from; f < to; f++)
            {
                if ((f & 255) == 0)
                {
                    ct.ThrowIfCancellationRequested();
                }
                var produced = DecodeFrame(f);
                var frameStart = (long)f * frameSamples;
                var keepFrom = Math.Max(frameStart, first);
                var keepTo = Math.Min(frameStart + frameSamples, end);
                if (keepFrom >= keepTo)
                {
                    continue;
                }
                var source = _scratch.AsSpan((int)((keepFrom - frameStart) * channels), (int)((keepTo - keepFrom) * channels));
                var target = samples.AsSpan((int)((keepFrom - first) * channels), source.Length);
                if (produced == 0)
                {
                    target.Clear();
                    continue;
                }
                for (var i = 0; i < source.Length; i++)
                {
                    var x = source[i];
                    target[i] = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
                }
            }
        }

        /// <summary>Decodes the frames before <paramref name="from"/>; true when the last two decoded in full.</summary>
        private bool WarmUp(int start, int from)
        {
            var lastGood = 0;
            for (var f = start; f < from; f++)
            {
                lastGood = DecodeFrame(f) > 0 ? lastGood + 1 : 0;
            }
            return start == 0 || lastGood >= 2;
        }

        private int PreRollStart(int from, int extra)
        {
            if (stream.Headers[0].Layer != MpegLayer.LayerIII)
            {
                return Math.Max(0, from - 2 - extra);
            }
            var start = from;
            var bytes = 0;
            while (start > 0 && (bytes < ReservoirBytes || from - start < 4 + extra))
            {
                start--;
                var h = stream.Headers[start];
                bytes += h.FrameLength - 4 - (h.HasCrc ? 2 : 0) - h.SideInfoLength;
            }
            return start;
        }

        private int DecodeFrame(int f)
        {
            if (f >= stream.Count)
            {
                return 0;
            }
            _frame.Set(file, stream.Offsets[f], stream.Headers[f]);
            try
            {
                return _decoder.DecodeFrame(_frame, _scratch.AsSpan());
            }
            // A broken frame in the packaged decoder plays as silence, like a dropout.
            catch (Exception)
            {
                Failed++;
                return 0;
            }
        }
    }
}
