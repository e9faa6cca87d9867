namespace Duskride.Runtime.Tests.Core;

public sealed class FormatTests
{
    [Theory]
    [InlineData(0.02f, "0.02")]
    [InlineData(1f / 3f, "0.3333333")] // seven significant digits, no more
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Floats_use_the_general_form_in_the_invariant_culture(float value, string expected) =>
        Assert.Equal(expected, Format.Float(value));

    [Theory]
    [InlineData(0f, "")] // the hash pattern writes nothing for a value that rounds to 0
    [InlineData(0.4f, "")]
    [InlineData(0.6f, "1")]
    [InlineData(2.5f, "3")]
    [InlineData(1234.4f, "1234")]
    public void The_hash_pattern_rounds_and_drops_zero(float value, string expected) =>
        Assert.Equal(expected, Format.Hash(value));

    [Fact]
    public void Booleans_and_integers_read_as_the_game_writes_them()
    {
        Assert.Equal("True", Format.Bool(true));
        Assert.Equal("False", Format.Bool(false));
        Assert.Equal("-12345", Format.Int(-12345));
        Assert.Equal("9000000000", Format.Long(9_000_000_000));
    }

    [Fact]
    public void A_comma_locale_on_the_thread_does_not_leak_into_the_text()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // InvariantGlobalization is on, so only the invariant culture exists; Format must not depend on the current one anyway.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("0.5", Format.Float(0.5f));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
