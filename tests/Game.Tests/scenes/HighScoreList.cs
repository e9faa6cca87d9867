using Duskride.Runtime;

namespace Duskride.Game.Tests.Scenes;

/// <summary>
/// Stands in for the game's high-score client until it lands: the end scenes name a HighScoreList with a status
/// text and a top-ten text. It records each upload and says where it got to, as the real one does.
/// </summary>
public sealed class HighScoreList : Component, IHighScoreClient
{
    public Text? statusText;
    public Text? topText;

    public List<(string Name, int Score)> Uploads { get; } = [];

    public FrameRoutine Upload(string userName, int score)
    {
        Uploads.Add((userName, score));
        if (Alive(statusText))
            statusText!.text = "Sending…";
        return StartRoutine(Send(), "Upload");
    }

    private IEnumerator<Wait> Send()
    {
        yield return Wait.ForSeconds(0.2f);
        if (Alive(statusText))
            statusText!.text = "Your score is on the list";
    }
}
