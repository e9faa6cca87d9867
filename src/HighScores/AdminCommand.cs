using System.Globalization;
using Duskride.HighScores.Storage;

namespace Duskride.HighScores;

/// <summary>
/// The operator's command: <c>admin hide ID</c>, <c>admin restore ID</c>, <c>admin list [N]</c>, run straight on
/// the store the options name. Running servers on that store pick the change up within a second.
/// </summary>
internal static class AdminCommand
{
    public const string Usage = """
        dotnet run --project src/HighScores -- admin hide ID      take an entry off every board and the page
        dotnet run --project src/HighScores -- admin restore ID   put it back
        dotnet run --project src/HighScores -- admin list [N]     the latest N entries (default 50), hidden ones marked
          followed by the same --sqlite or --postgres option (or settings) the server runs with.
        """;

    /// <summary>Returns the exit code: 0 done, 1 no such entry or the store failed, 2 a bad command.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> words, HighScoreServerOptions options, TextWriter output, TextWriter errors)
    {
        var verb = words.Count > 0 ? words[0] : "";
        long number = verb == "list" ? AdminEndpoints.DefaultLimit : 0;
        var valid = verb is "hide" or "restore" or "list"
            && (words.Count == 2 || (verb == "list" && words.Count == 1))
            && (words.Count == 1 || (long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0));
        if (!valid)
        {
            await errors.WriteLineAsync("Unknown admin command.\n\n" + Usage).ConfigureAwait(false);
            return 2;
        }

        await using IScoreStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteScoreStore(options.SqlitePath ?? HighScoreServerOptions.DefaultSqlitePath)
            : new PostgresScoreStore(options.PostgresConnectionString);
        try
        {
            await store.InitializeAsync(CancellationToken.None).ConfigureAwait(false);
            if (verb == "list")
            {
                foreach (var entry in await store.RecentAsync((int)Math.Min(number, AdminEndpoints.MaxLimit), CancellationToken.None).ConfigureAwait(false))
                    await output.WriteLineAsync(Line(entry)).ConfigureAwait(false);
                return 0;
            }

            var changed = await store.SetHiddenAsync(number, verb == "hide", CancellationToken.None).ConfigureAwait(false);
            if (changed is null)
            {
                await errors.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"No entry has the id {number} in {store.Description}.")).ConfigureAwait(false);
                return 1;
            }

            await output.WriteLineAsync((verb == "hide" ? "Hidden: " : "Restored: ") + Line(changed)).ConfigureAwait(false);
            return 0;
        }
        catch (HighScoreStorageException e)
        {
            await errors.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    // The name goes last and quoted, so an odd one cannot pass for another column.
    private static string Line(AdminEntry entry) => string.Create(
        CultureInfo.InvariantCulture,
        $"{entry.Id,8}  {entry.Time.UtcDateTime:yyyy-MM-dd HH:mm}  {entry.Board ?? "(main)",-12}  {entry.Score,10}  {(entry.Hidden ? "hidden" : "shown "),-6}  \"{entry.Name}\"");
}
