namespace Duskride.Runtime.Tests.Ui;

public sealed class TextShowTests
{
    [Fact]
    public void A_number_shown_again_keeps_its_string_until_the_text_changes()
    {
        var text = new Text();
        text.Show(12.4f, "#");
        var shown = text.text;
        Assert.Equal("12", shown);
        text.Show(11.6f, "#");
        Assert.Same(shown, text.text);
        text.Show(0.2f, "#");
        Assert.Equal("", text.text); // the "#" pattern writes nothing for a value that rounds to 0
        text.Show(1234567);
        Assert.Equal("1234567", text.text);
    }
}
