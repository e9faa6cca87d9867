/*
 * Starts the server on a bad file, a bad folder or a taken port, and checks that the exception
 * names the cause. The test framework makes a new instance for each test, so each one gets its own
 * temp folder, and Dispose removes it after the test's own servers have been released.
 */
using System.Net;
using System.Net.Sockets;

namespace Duskride.HighScores.Tests;

/// <summary>Starting on a store or an address that cannot be used gives a message that says which and why.</summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_file_that_is_not_a_database_is_refused_by_name()
    {
        var path = _folder.File("broken.db");
        await File.WriteAllTextAsync(path, "this is a text file pretending to be a high-score list, long enough to have a header");

        var e = await Assert.ThrowsAsync<HighScoreStorageException>(() => HighScoreServer.StartAsync(new() { SqlitePath = path }));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        // This wording is SQLite's own, so the engine's reason has to survive inside the storage
        // exception's message.
        Assert.Contains("not a database", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_folder_that_is_a_file_is_refused_by_name()
    {
        var blocker = _folder.File("plain-file");
        await File.WriteAllTextAsync(blocker, "");
        // A path below a plain file can neither be opened nor be created as a folder.
        var path = Path.Combine(blocker, "scores.db");

        var e = await Assert.ThrowsAsync<HighScoreStorageException>(() => HighScoreServer.StartAsync(new() { SqlitePath = path }));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_is_reported_and_the_file_is_released()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var path = _folder.File("scores.db");

        var e = await Assert.ThrowsAsync<IOException>(() => HighScoreServer.StartAsync(new() { SqlitePath = path, Urls = $"http://127.0.0.1:{port}" }));
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message, StringComparison.Ordinal);

        // The failed start must not keep the file open: a second start on it works.
        await using var server = await HighScoreServer.StartAsync(new() { SqlitePath = path });
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        // The address must name a port that a client can connect to, which 0 is not.
        Assert.NotEqual(0, server.BaseAddress.Port);
    }
}
