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
    /// Calls <paramref name="body"/> for every chunk index; the first failure (a reason for the
    /// player, a cancellation, or a fault) is rethrown as itself rather than wrapped.
    /// </summary>
    [SuppressMessage("Design", "CA1068", Justification = "The body is a lambda of many lines; it reads best last, after the token.")]
    public static void Run(int chunks, int threads, CancellationToken ct, Action<int> body)
    {
        if (chunks <= 1 || threads <= 1)
        {
            for (var i = 0; i < chunks; i++)
            {
                ct.ThrowIfCancellationRequested();
                body(i);
            }
            return;
        }
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = ct };
        try
        {
            Parallel.For(0, chunks, options, i =>
            {
                ct.ThrowIfCancellationRequested();
                body(i);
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
