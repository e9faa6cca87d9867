using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

/// <summary>A high-score client that records each upload; the upload is a routine on this component, as the real one's.</summary>
public sealed class FakeHighScoreClient : Component, IHighScoreClient
{
    /// <summary>Makes the upload fail before it starts, as a client with no network might.</summary>
    public bool failAtOnce;

    public List<(string Name, int Score)> Uploads { get; } = [];

    public int Finished { get; private set; }

    public FrameRoutine Upload(string userName, int score)
    {
        Uploads.Add((userName, score));
        if (failAtOnce)
            throw new InvalidOperationException("no network");
        return StartRoutine(Send(), "Upload");
    }

    private IEnumerator<Wait> Send()
    {
        yield return Wait.ForSeconds(0.5f);
        Finished++;
    }
}
