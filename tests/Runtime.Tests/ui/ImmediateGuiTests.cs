/*
 * Drives a text field of the immediate-mode gui with raw pointer and keyboard input. The field
 * exists just while OnGui calls it, so focus has to survive from one frame's call to the next and
 * end when a frame passes without one.
 */
namespace Duskride.Runtime.Tests.Ui;

public sealed class ImmediateGuiTests
{
    private sealed class NameEntry : Component
    {
        public string text = "";
        public bool drawn = true;

        protected override void OnGui(ImmediateGui gui)
        {
            // The returned string must be stored and passed in again on the next frame, since the
            // text lives in this component.
            if (drawn)
                text = gui.TextField(new UiRect(100, 100, 300, 40), text, 5);
        }
    }

    [Fact]
    public void A_text_field_takes_focus_on_a_click_keeps_its_limit_and_loses_focus_when_no_longer_drawn()
    {
        using var host = new HeadlessHost();
        var entry = new NameEntry();
        host.Add("Entry", entry);
        host.Step();

        host.Raw.typed = "ignored";
        host.Step();
        Assert.Equal("", entry.text);

        host.Raw.pointer = new Vec2(150, 120);
        host.Raw.pointerDown = true;
        host.Step();
        host.Raw.pointerDown = false;
        // The five letters of "Rider" fill the field's limit of 5, so nothing behind them gets in.
        host.Raw.typed = "Rider\u0007Two";
        host.Step();
        Assert.Equal("Rider", entry.text);
        Assert.True(host.Engine.Gui.HasKeyboardFocus);

        host.Raw.backspaces = 2;
        host.Step();
        Assert.Equal("Rid", entry.text);

        entry.drawn = false;
        host.Step();
        Assert.False(host.Engine.Gui.HasKeyboardFocus);
        entry.drawn = true;
        host.Raw.typed = "x";
        host.Step();
        // "Rid" has room for two more characters, so a missing x means that focus did not return
        // with the drawing.
        Assert.Equal("Rid", entry.text);
    }

    [Fact]
    public void Enter_gives_the_keyboard_back()
    {
        using var host = new HeadlessHost();
        var entry = new NameEntry();
        host.Add("Entry", entry);
        host.Raw.pointer = new Vec2(150, 120);
        host.Raw.pointerDown = true;
        host.Step();
        host.Raw.pointerDown = false;
        host.Raw.enterPressed = true;
        host.Step();
        Assert.False(host.Engine.Gui.HasKeyboardFocus);
    }
}
