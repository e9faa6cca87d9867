namespace Duskride.HighScores.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(2, "Unknown option \"--bogus\"", "--bogus", "1")]
    [InlineData(2, "needs a value", "--sqlite")]
    [InlineData(2, "\"ten\" is not a whole number", "--submit-limit", "ten")]
    [InlineData(2, "\"Loud\" is not one of", "--log-level", "Loud")]
    [InlineData(1, "could not start: \"foo\" is not an address to listen on", "--urls", "foo")]
    [InlineData(1, "is not an http:// address", "--urls", "https://127.0.0.1:0")]
    [InlineData(1, "could not start: The PostgreSQL connection string is not valid", "--postgres", "Bogus=1")]
    public async Task Bad_arguments_stop_the_program_with_a_message(int exitCode, string message, params string[] arguments)
    {
        var (code, errors) = await ServerProcess.RunToExitAsync(arguments);

        Assert.Equal(exitCode, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal); // no stack trace
    }
}
