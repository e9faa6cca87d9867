using Microsoft.Extensions.Hosting;

namespace Duskride.HighScores;

/// <summary>
/// Keeps the host away from Ctrl+C and SIGTERM: inside the game those belong to the game, and the
/// standalone program handles them itself before stopping the server.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
