using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>A single-line text field drawn by the immediate-mode interface with its corner at the screen's centre.</summary>
public sealed class InputText : Component
{
    public string stringToEdit = "Hello World";

    protected override void OnGui(ImmediateGui gui)
    {
        var x = Input.screenWidth / 2;
        var y = Input.screenHeight / 2;
        stringToEdit = gui.TextField(new UiRect(x, y, 200, 50), stringToEdit, 8);
    }
}
