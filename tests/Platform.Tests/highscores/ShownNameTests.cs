/*
 * Checks that a name is cleaned for drawing: direction controls are dropped, a name left empty
 * becomes "(no name)", and accents piled on one letter are cut to two.
 */
using Duskride.Platform.HighScores;

namespace Duskride.Platform.Tests.HighScores;

public sealed class ShownNameTests
{
    [Theory]
    [InlineData("ANN", "ANN")]
    [InlineData("", "(no name)")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("Ngu\u0302\u0303n", "Ngu\u0302\u0303n")] // two accents on a letter, as Vietnamese writes them, stay
    [InlineData("\u202Eevil\u202C bidi", "evil bidi")]
    [InlineData("\u202E", "(no name)")]
    public void A_name_is_drawn_on_one_line_of_its_own(string name, string shown) =>
        Assert.Equal(shown, ShownName.Of(name));

    [Fact]
    public void A_letter_with_thirty_one_accents_keeps_two()
    {
        var tower = "a" + string.Concat(Enumerable.Repeat("\u0301", 31));
        Assert.Equal("a\u0301\u0301", ShownName.Of(tower));
        // The "b" shows that only the surplus accents go, not the text after them.
        Assert.Equal("a\u0301\u0301b", ShownName.Of(tower + "b"));
    }
}
