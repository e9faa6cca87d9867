/*
 * Checks that Text avoids needless strings when it shows numbers, while its text and Chars still
 * read as the current value.
 */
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
        // 11.6 and 12.4 both round to 12, so the very same string instance must come back.
        text.Show(11.6f, "#");
        Assert.Same(shown, text.text);
        text.Show(0.2f, "#");
        Assert.Equal("", text.text); // the "#" pattern writes nothing for a value that rounds to 0
        text.Show(1234567);
        Assert.Equal("1234567", text.text);
    }

    [Fact]
    public void A_counter_that_changes_writes_into_its_own_characters_and_reads_the_same()
    {
        var text = new Text();
        // Shown once before measuring, so what a first use allocates is not counted. The string is
        // read after the measurement for the same reason.
        text.Show(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 500; i++)
            text.Show(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("499", new string(text.Chars));
        Assert.Equal("499", text.text);
        text.text = "GO";
        Assert.Equal("GO", new string(text.Chars));
        text.Show("1:05 / 3:20".AsSpan());
        Assert.Equal("1:05 / 3:20", text.text);
    }
}
