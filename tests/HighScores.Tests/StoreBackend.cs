using Duskride.HighScores.Storage;

namespace Duskride.HighScores.Tests;

/// <summary>One empty store of some kind, owned by one test, that servers can be started on again and again.</summary>
public abstract class StoreBackend : IAsyncDisposable
{
    /// <summary>Fresh options pointing at this store; the test may change the rest.</summary>
    public abstract HighScoreServerOptions Options();

    /// <summary>The store itself, opened beside any server, to check what really was committed.</summary>
    internal abstract IScoreStore OpenStore();

    public abstract ValueTask DisposeAsync();
}
