using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Offers the name the player last entered (or their rider tag) in the end screen's name field, and keeps the name they
/// enter now for next time. <see cref="Remember"/> is bound to the field's end of editing and, after the submission, to
/// the send control.
/// </summary>
public sealed class RememberName : Component
{
    public InputField? nameField;

    /// <summary>Refreshed after the prefill so the name and score show together at once.</summary>
    public UserScore? userScore;

    protected override void OnStart()
    {
        var profile = Engine.Services.Get<IPlayerProfile>();
        if (profile is null || !SceneData.Present(this, nameField, nameof(nameField), "the name is not offered again") || nameField.text.Length > 0)
            return;
        var name = profile.LastName.Length > 0 ? profile.LastName : profile.RiderTag;
        if (name.Length == 0)
            return;
        nameField.text = nameField.characterLimit > 0 && name.Length > nameField.characterLimit ? name[..nameField.characterLimit] : name;
        if (SceneData.Has(userScore))
            userScore.ShowUserScore();
    }

    public void Remember()
    {
        var profile = Engine.Services.Get<IPlayerProfile>();
        if (profile is not null && SceneData.Has(nameField) && nameField.text.Trim().Length > 0)
            profile.LastName = nameField.text.Trim();
    }
}
