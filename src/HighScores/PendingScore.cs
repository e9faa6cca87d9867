namespace Duskride.HighScores;

/// <summary>A submission waiting in the writer's queue; its task completes after the commit that holds it.</summary>
internal sealed class PendingScore(string name, int score)
    : TaskCompletionSource<ScoreEntry>(TaskCreationOptions.RunContinuationsAsynchronously)
{
    public string Name { get; } = name;

    public int Score { get; } = score;
}
