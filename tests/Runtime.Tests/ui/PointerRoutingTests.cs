namespace Duskride.Runtime.Tests.Ui;

// The pointer routing hands each control a copy of this frame's pointer; these pin down that the copies are the right ones.
public sealed class PointerRoutingTests
{
    private static (Button button, InputField field) Build(HeadlessHost host)
    {
        var canvas = host.Add("Canvas", new Canvas());
        var button = new Button { size = new Vec2(200, 100), position = new Vec2(-300, 0) };
        host.Add("Button", canvas, button);
        var field = new InputField { size = new Vec2(200, 100), position = new Vec2(300, 0) };
        host.Add("Field", canvas, field);
        host.Step();
        return (button, field);
    }

    private static void Press(HeadlessHost host, Vec2 at, bool down)
    {
        host.Raw.pointer = at;
        host.Raw.pointerDown = down;
        host.Step();
    }

    [Theory]
    [InlineData(340f, 360f, 1)]  // released where it was pressed
    [InlineData(640f, 360f, 0)]  // pressed on the button, released off it
    public void A_button_clicks_only_when_released_over_it(float releaseX, float releaseY, int clicks)
    {
        using var host = new HeadlessHost();
        var (button, _) = Build(host);
        var count = 0;
        button.onClick.AddListener(() => count++);

        Press(host, new Vec2(340, 360), down: true);
        Press(host, new Vec2(releaseX, releaseY), down: false);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_pressed_text_field_takes_the_typed_text()
    {
        using var host = new HeadlessHost();
        var (_, field) = Build(host);

        Press(host, new Vec2(940, 360), down: true);
        Press(host, new Vec2(940, 360), down: false);
        host.Raw.typed = "Ada";
        host.Step();

        Assert.Equal("Ada", field.text);
    }
}
