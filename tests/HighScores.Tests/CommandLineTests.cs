/*
 * Checks that bad input stops the server with a message naming the problem. Command lines run in a
 * real process, where exit code and error output count; settings and the token length are tested
 * in-process through the exception thrown.
 */
using Microsoft.Extensions.Configuration;

namespace Duskride.HighScores.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Exit code 2 means the command line itself could not be understood; 1 means it was read but
    /// the server could not start with it. The strings after the message become the arguments
    /// array.
    /// </summary>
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

    [Theory]
    [InlineData("AdminTokenFile", "/nonexistent/admin-token", "cannot be read")]
    [InlineData("TrustedProxies", "127.0.0.1;proxy.example.org", "\"proxy.example.org\" is not an IP address")]
    public void Bad_settings_are_named(string key, string value, string message)
    {
        // The same HighScores section that the server reads, held in memory. The FormatException
        // comes from reading the options, before a server is started.
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["HighScores:" + key] = value })
            .Build();
        var e = Assert.Throws<FormatException>(() => HighScoreServerOptions.FromConfiguration(configuration));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_short_admin_token_stops_the_start()
    {
        // "secret" has 6 characters, 10 short of the minimum.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => HighScoreServer.StartAsync(new HighScoreServerOptions { AdminToken = "secret" }));
        Assert.Contains("at least 16 characters", e.Message, StringComparison.Ordinal);
    }
}
