namespace Duskride.HighScores.Tests;

internal static class StoreBackendExtensions
{
    /// <summary>Every committed entry, read through a store of its own rather than through any server.</summary>
    public static async Task<IReadOnlyList<ScoreEntry>> OpenStoreTopAsync(this StoreBackend backend, string board = "")
    {
        await using var store = backend.OpenStore();
        await store.InitializeAsync(CancellationToken.None);
        return await store.TopAsync(board, int.MaxValue, CancellationToken.None);
    }
}
