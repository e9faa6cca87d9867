using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Sends the typed name and the carried score to the online high-score list, once per visit of the scene: the name
/// field and the button are made non-interactive whatever becomes of the upload.
/// </summary>
public sealed class SubmitScore : Component
{
    public int score;
    public string username = "";

    [EditorHint("put input field text here")]
    public InputField? textName;

    [EditorHint("put PassScore object here")]
    public PassScore? passScore;

    [EditorHint("just disable submit button when back")]
    public Button? submitButton;

    public IHighScoreClient? highScores;

    private bool _submitted;

    protected override void OnStart()
    {
        if (SceneData.Present(this, passScore, nameof(passScore), "there is no score to submit"))
            score = passScore.internalScore;
    }

    public void Submit()
    {
        // The controls below are the guard the player sees; this one also holds when the scene lacks them.
        if (_submitted)
            return;
        _submitted = true;
        username = SceneData.Present(this, textName, nameof(textName), "the name is submitted empty") ? textName.text : "";
        if (SceneData.Present(this, passScore, nameof(passScore), "the score is submitted as it was"))
            score = passScore.internalScore;
        try
        {
            // The upload runs on the client's own component and lives as long as it does; nothing here waits for it.
            if (SceneData.Present(this, highScores, nameof(highScores), "the entry is not uploaded"))
                highScores.Upload(username, score);
        }
        finally
        {
            // Even a client that fails at once leaves the entry sent for this visit.
            if (SceneData.Has(textName))
                textName.interactable = false;
            if (SceneData.Present(this, submitButton, nameof(submitButton), "it cannot be disabled"))
                submitButton.interactable = false;
        }
    }
}
