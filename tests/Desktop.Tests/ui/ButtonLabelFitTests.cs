using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>
/// Every button label of every scene fits inside its button with room to spare, measured with the game's own bold
/// face, so no label runs into the button's edges or wraps onto a second line.
/// </summary>
public sealed class ButtonLabelFitTests
{
    // A label needs at least this much of its em size clear on each side to read as sitting inside the button.
    private const float SideRoomEm = 0.45f;

    private static float Measure(FontAtlasData font, string text, float em)
    {
        var scale = em * SdfFont.LineBoxPerEm / FontAtlasData.BaseSize;
        var width = 0f;
        foreach (var c in text)
        {
            var i = Array.IndexOf(font.Codepoints, (int)c);
            if (i < 0)
                i = Array.IndexOf(font.Codepoints, (int)'?');
            width += (font.Advance[i] > 0 ? font.Advance[i] : font.Recs[i].Width) * scale;
        }
        return width;
    }

    [Fact]
    public void Every_button_label_fits_its_button()
    {
        var font = FontAtlasData.Load(Path.Combine(OpenedScenes.Content(), "fonts", "NotoSans-Bold.ttf"), out var problem)
            ?? throw new InvalidOperationException(problem);
        var tooTight = new List<string>();
        foreach (var (scene, host) in OpenedScenes.All())
        {
            foreach (var button in host.World.FindAll<Button>(includeInactive: true))
            {
                if (button.label.Length == 0 || button.ScreenRect.width <= 0)
                    continue;
                var room = button.ScreenRect.width / button.Scale - Measure(font, button.label, button.fontSize);
                if (room < 2 * SideRoomEm * button.fontSize)
                    tooTight.Add($"{scene}: {button.sceneObject.Path} \"{button.label}\" has {room:0} of {2 * SideRoomEm * button.fontSize:0} units to spare");
            }
        }
        Assert.True(tooTight.Count == 0, string.Join("\n", tooTight));
    }
}
