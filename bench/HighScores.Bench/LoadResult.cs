namespace Duskride.HighScores.Bench;

/// <summary>One timed run of one kind of request.</summary>
/// <param name="GcPauseMillisecondsPerSecond">How long the process stood still for the garbage collector, per second of the run.</param>
internal sealed record LoadResult(double RequestsPerSecond, double P50Milliseconds, double P99Milliseconds, long Failures, double GcPauseMillisecondsPerSecond);
