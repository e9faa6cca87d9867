/*
 * Publishes the server's store figures through one meter: ScoreWriter records how long a commit
 * took, in seconds, and how many entries it answered once InsertAsync has returned, so a batch
 * that fails adds to neither.
 */
using System.Diagnostics.Metrics;

namespace Duskride.HighScores;

/// <summary>The list's own figures, exported with the request metrics at /metrics.</summary>
internal sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Duskride.HighScores";

    private readonly Meter _meter;

    public ServerMetrics(IMeterFactory? factory = null)
    {
        // Without a factory the meter is created directly under the same name, so a listener finds
        // it either way.
        _meter = factory?.Create(MeterName) ?? new Meter(MeterName);
        Stored = _meter.CreateCounter<long>("duskride.highscores.stored", "{entry}", "Entries committed to the store.");
        StoreErrors = _meter.CreateCounter<long>("duskride.highscores.store.errors", "{operation}", "Store operations that failed.");
        CommitDuration = _meter.CreateHistogram<double>("duskride.highscores.commit.duration", "s", "Time to commit one batch of submissions.");
    }

    public Counter<long> Stored { get; }

    public Counter<long> StoreErrors { get; }

    public Histogram<double> CommitDuration { get; }

    public void Dispose() => _meter.Dispose();
}
