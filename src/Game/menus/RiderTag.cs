using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>
/// Keeps About's rider tag in the player's records: the field shows the tag chosen before, and a tag the player
/// edits becomes the name the games services call them. The field's starting text counts only once edited.
/// </summary>
public sealed class RiderTag : Component
{
    public InputText? field;

    private string _shown = "";

    protected override void OnStart()
    {
        if (!Alive(field))
            return;
        var tag = Engine.Services.Get<IPlayerProfile>()?.RiderTag ?? "";
        if (tag.Length > 0)
            field.stringToEdit = tag;
        _shown = field.stringToEdit;
    }

    protected override void OnFrame()
    {
        if (!Alive(field) || field.stringToEdit == _shown)
            return;
        _shown = field.stringToEdit;
        if (Engine.Services.Get<IPlayerProfile>() is { } profile)
            profile.RiderTag = _shown.Trim();
    }
}
