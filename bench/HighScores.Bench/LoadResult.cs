namespace Duskride.HighScores.Bench;

/// <summary>One timed run of one kind of request.</summary>
internal sealed record LoadResult(double RequestsPerSecond, double P50Milliseconds, double P99Milliseconds, long Failures);
