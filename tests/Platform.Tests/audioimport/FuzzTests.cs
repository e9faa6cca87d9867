using System.Collections.Concurrent;
using System.Diagnostics;
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

/// <summary>
/// Feeds the importer broken copies of the fixtures: 1,000 mutated and 250 truncated per
/// format, from a fixed seed so a failure can be replayed. Every one must come back, either as
/// well-formed audio or as a rejection with a reason, and none may hang (see <see cref="HangBound"/>).
/// </summary>
public class FuzzTests
{
    private const int Mutated = 1000;
    private const int Truncated = 250;
    // A broken copy is never longer than its original, so decoding it may cost a few times the original's work
    // (resyncing, retries), never this many times: beyond it the decoder is looping, not working.
    private const int HangFactor = 200;
    private static readonly TimeSpan Floor = TimeSpan.FromSeconds(2);

    [Theory]
    [InlineData(1, new[] { "pcm16-stereo-44100.wav", "pcm24-stereo-48000.wav", "float32-mono-32000.wav", "pcm8-mono-22050.wav" })]
    [InlineData(2, new[] { "pcm16-stereo-44100-lpc.flac", "pcm16-stereo-44100-fixed.flac", "pcm8-mono-22050.flac" })]
    [InlineData(3, new[] { "stereo-44100.ogg", "mono-22050.ogg" })]
    [InlineData(5, new[] { "stereo-48000.opus", "mono-48000-in-ogg.ogg" })]
    [InlineData(4, new[] { "stereo-44100-cbr.mp3", "stereo-44100-vbr-id3.mp3", "mono-22050-mpeg2.mp3", "mono-32000-crc.mp3", "mono-22050.mp2" })]
    public void Broken_files_never_crash_hang_or_go_unexplained(int seed, string[] fixtures)
    {
        var random = new Random(seed);
        var originals = fixtures.Select(Fixtures.Bytes).ToArray();
        var cases = new List<(string Name, byte[] Bytes)>();
        for (var i = 0; i < Mutated + Truncated; i++)
        {
            var k = i % originals.Length;
            var bytes = originals[k];
            var (how, variant) = i < Mutated ? Mutate(bytes, random) : ("cut", bytes[..random.Next(bytes.Length)]);
            cases.Add(($"{fixtures[k]} #{i} {how}", variant));
        }

        var problems = Run(cases, HangBound(originals));

        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// The time beyond which one decode counts as hung: a multiple of what the intact fixtures take on this machine
    /// right now, so a slow or busy machine moves the bound with its own speed and only a real hang trips it.
    /// </summary>
    private static TimeSpan HangBound(byte[][] originals)
    {
        var watch = Stopwatch.StartNew();
        foreach (var bytes in originals)
        {
            AudioDecoder.Decode(bytes, "calibration", DecodeSettings.SingleThreaded, CancellationToken.None);
        }
        var bound = watch.Elapsed / originals.Length * HangFactor;
        return bound > Floor ? bound : Floor;
    }

    private static ConcurrentBag<string> Run(List<(string Name, byte[] Bytes)> cases, TimeSpan limit)
    {
        var problems = new ConcurrentBag<string>();
        var next = -1;
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var started = new long[workers];
        var running = new int[workers];
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < cases.Count)
            {
                Volatile.Write(ref running[w], i);
                Volatile.Write(ref started[w], Stopwatch.GetTimestamp());
                // Every other case is cut into small chunks on several threads, so the chunked paths meet broken data too.
                var settings = i % 2 == 0 ? DecodeSettings.SingleThreaded : new DecodeSettings(Threads: 3, ChunkBytes: 2048);
                Check(cases[i].Name, AudioDecoder.Decode(cases[i].Bytes, "fuzz", settings, CancellationToken.None), problems);
                Volatile.Write(ref started[w], 0);
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        var reported = new HashSet<int>();
        var watch = Stopwatch.StartNew();
        while (threads.Any(t => t.IsAlive))
        {
            Thread.Sleep(50);
            for (var w = 0; w < workers; w++)
            {
                var since = Volatile.Read(ref started[w]);
                if (since != 0 && Stopwatch.GetElapsedTime(since) > limit && reported.Add(Volatile.Read(ref running[w])))
                {
                    problems.Add($"{cases[running[w]].Name}: still decoding after {limit.TotalSeconds:0.#} s, {HangFactor} times an intact file's decode");
                }
            }
            if (reported.Count > 0 && watch.Elapsed > TimeSpan.FromMinutes(1))
            {
                break;
            }
        }
        return problems;
    }

    private static void Check(string name, DecodeResult result, ConcurrentBag<string> problems)
    {
        if (!result.Succeeded)
        {
            if (string.IsNullOrWhiteSpace(result.FailureReason))
            {
                problems.Add($"{name}: rejected without a reason");
            }
            return;
        }
        var audio = result.Audio;
        if (audio.Channels is < 1 or > 2 || audio.FrameCount <= 0 || audio.Samples.Any(x => !(x >= -1f && x <= 1f)))
        {
            problems.Add($"{name}: decoded into malformed audio ({audio.Channels} channels, {audio.FrameCount} frames)");
        }
    }

    private static (string How, byte[] Bytes) Mutate(byte[] original, Random random)
    {
        var b = (byte[])original.Clone();
        var headerEnd = Math.Min(b.Length, 512);
        switch (random.Next(7))
        {
            case 0:
                for (var n = random.Next(1, 9); n > 0; n--)
                {
                    b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                }
                return ("bit flips", b);
            case 1:
                for (var n = random.Next(1, 5); n > 0; n--)
                {
                    b[random.Next(headerEnd)] = (byte)random.Next(256);
                }
                return ("header bytes", b);
            case 2:
                uint[] extremes = [0, uint.MaxValue, int.MaxValue, 0x8000_0000, (uint)random.Next()];
                BitConverter.TryWriteBytes(b.AsSpan(random.Next(headerEnd - 4)), extremes[random.Next(extremes.Length)]);
                return ("extreme field", b);
            case 3:
                random.NextBytes(b.AsSpan(random.Next(b.Length - 64), random.Next(1, 64)));
                return ("random span", b);
            case 4:
                var at = random.Next(b.Length - 256);
                return ("deleted span", [.. b.AsSpan(0, at), .. b.AsSpan(at + random.Next(1, 256))]);
            case 5:
                var from = random.Next(b.Length - 256);
                var copy = b.AsSpan(from, random.Next(1, 256)).ToArray();
                var to = random.Next(b.Length);
                return ("inserted span", [.. b.AsSpan(0, to), .. copy, .. b.AsSpan(to)]);
            default:
                b.AsSpan(random.Next(b.Length - 32), random.Next(1, 32)).Fill(0xFF);
                return ("sync-like run", b);
        }
    }
}
