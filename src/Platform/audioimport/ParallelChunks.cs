using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Runs the independent chunks of one decode on worker threads. The player waits on a pick, so every
/// core but one takes part (at most sixteen): the one left keeps the frame loop and the audio device
/// on time while the song imports.
/// </summary>
internal static class ParallelChunks
{
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 16);

    /// <summary>How many chunks to cut a job into: a few per thread so that slow chunks even out.</summary>
    public static int ChunkCount(long work, long minWorkPerChunk, int threads)
    {
        if (threads <= 1)
        {
            return 1;
        }
        var byWork = Math.Max(1, work / Math.Max(1, minWorkPerChunk));
        return (int)Math.Min(byWork, threads * 4L);
    }

    /// <summary>
    /// Where chunk <paramref name="c"/> of <paramref name="chunks"/> starts in <c>[0, total)</c> (chunk
    /// <paramref name="chunks"/> is the end). Even shares, or with a <paramref name="lead"/> chunk 0 covers just
    /// <c>[0, lead)</c>, so the song's opening is ready first, and the others share the rest.
    /// </summary>
    public static long Bound(long total, int c, int chunks, long lead)
    {
        if (lead <= 0 || chunks < 2)
        {
            return total * c / chunks;
        }
        return c == 0 ? 0 : lead + ((total - lead) * (c - 1) / (chunks - 1));
    }

    /// <summary>
    /// Calls <paramref name="body"/> for every chunk index, taken in order, so the song fills from its start. With
    /// <paramref name="firstDone"/>, chunk 0 runs alone first, so it has the machine to itself, and
    /// <paramref name="firstDone"/> is called before the others start. The first failure (a reason for the player, a
    /// cancellation, or a fault) is rethrown as itself rather than wrapped.
    /// </summary>
    [SuppressMessage("Design", "CA1068", Justification = "The body is a lambda of many lines; it reads best last, after the token.")]
    public static void Run(int chunks, int threads, CancellationToken ct, Action<int> body, Action? firstDone = null)
    {
        var from = 0;
        if (firstDone is not null && chunks > 0)
        {
            ct.ThrowIfCancellationRequested();
            body(0);
            firstDone();
            from = 1;
        }
        if (chunks - from <= 1 || threads <= 1)
        {
            for (var i = from; i < chunks; i++)
            {
                ct.ThrowIfCancellationRequested();
                body(i);
            }
            return;
        }
        var next = from - 1;
        var failed = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = ct };
        try
        {
            Parallel.For(0, Math.Min(threads, chunks - from), options, _ =>
            {
                int i;
                while (Volatile.Read(ref failed) == 0 && (i = Interlocked.Increment(ref next)) < chunks)
                {
                    try
                    {
                        ct.ThrowIfCancellationRequested();
                        body(i);
                    }
                    catch
                    {
                        Volatile.Write(ref failed, 1);
                        throw;
                    }
                }
            });
        }
        catch (AggregateException e)
        {
            var first = e.Flatten().InnerExceptions;
            var chosen = first.FirstOrDefault(x => x is UnplayableFileException) ?? first[0];
            ExceptionDispatchInfo.Capture(chosen).Throw();
        }
    }
}
