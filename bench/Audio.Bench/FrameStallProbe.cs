using System.Diagnostics;

namespace Duskride.Audio.Bench;

/// <summary>
/// Stands in for the game's frame thread while an import runs on the workers: it does 2 ms of
/// work, sleeps 2 ms, and notes how much longer than 2 ms each slice of work took. Whatever the
/// import costs that thread (garbage-collection pauses, a core taken away) shows up as that
/// excess.
/// </summary>
internal static class FrameStallProbe
{
    public static double WorstStallMs(Action import)
    {
        var worst = 0.0;
        var done = false;
        var frames = new Thread(() =>
        {
            var watch = new Stopwatch();
            var sink = 0.0;
            while (!Volatile.Read(ref done))
            {
                watch.Restart();
                while (watch.Elapsed.TotalMilliseconds < 2.0)
                {
                    sink += Math.Sqrt(sink + 1);
                }
                worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds - 2.0);
                Thread.Sleep(2);
            }
            GC.KeepAlive(sink);
        });
        frames.Start();
        Thread.Sleep(20);
        import();
        Thread.Sleep(20);
        Volatile.Write(ref done, true);
        frames.Join();
        return worst;
    }
}
