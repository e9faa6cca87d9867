/*
 * Joins the name typed in an input field to the score held by a PassScore object and writes the
 * result to a text field, once per call of ShowUserScore.
 */
using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Shows the typed name with the carried score, "NAME : 120"; bound by the scene to the name field.</summary>
public sealed class UserScore : Component
{
    [EditorHint("put input field text here")]
    public InputField? inputField;

    [EditorHint("put PassScore object here")]
    public PassScore? passScore;

    [EditorHint("Output user Score")]
    public Text? userTextScore;

    public int score;

    public void ShowUserScore()
    {
        const string skipped = "the name and score are not shown";
        // The || chain stops at the first missing reference, so past this block all three can be
        // dereferenced.
        if (!SceneData.Present(this, passScore, nameof(passScore), skipped)
            || !SceneData.Present(this, inputField, nameof(inputField), skipped)
            || !SceneData.Present(this, userTextScore, nameof(userTextScore), skipped))
        {
            return;
        }
        score = passScore.internalScore;
        userTextScore.text = inputField.text + " : " + Format.Int(score);
    }
}
