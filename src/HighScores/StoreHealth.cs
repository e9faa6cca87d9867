using System.Diagnostics.Metrics;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores;

/// <summary>
/// Whether the store works. The first failure of an outage is logged with its reason; later ones
/// only count (in the log line at recovery and in the store-error metric), so a database that is
/// down for a minute writes two lines, not thousands.
/// </summary>
internal sealed partial class StoreHealth
{
    private readonly ILogger _logger;
    private readonly Counter<long> _errors;
    private int _failing;
    private long _failuresInOutage;

    public StoreHealth(ILogger logger, ServerMetrics metrics)
    {
        _logger = logger;
        _errors = metrics.StoreErrors;
    }

    public bool IsFailing => Volatile.Read(ref _failing) != 0;

    public async Task<T> Watch<T>(Task<T> operation)
    {
        try
        {
            var result = await operation.ConfigureAwait(false);
            Recovered();
            return result;
        }
        catch (HighScoreStorageException e)
        {
            Failed(e);
            throw;
        }
    }

    public async Task Watch(Task operation)
    {
        try
        {
            await operation.ConfigureAwait(false);
            Recovered();
        }
        catch (HighScoreStorageException e)
        {
            Failed(e);
            throw;
        }
    }

    public void Failed(Exception e)
    {
        _errors.Add(1);
        Interlocked.Increment(ref _failuresInOutage);
        if (Interlocked.Exchange(ref _failing, 1) == 0)
            LogFailing(e.Message);
    }

    public void Recovered()
    {
        if (Volatile.Read(ref _failing) == 0 || Interlocked.Exchange(ref _failing, 0) == 0)
            return;
        var count = Interlocked.Exchange(ref _failuresInOutage, 0);
        LogRecovered(count);
    }

    // Event id 0, as the plain logging calls had, so the lines read as they did.
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The high-score store is failing: {Reason} Further failures are counted until it works again.")]
    private partial void LogFailing(string reason);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The high-score store works again, after {Count} failed operations.")]
    private partial void LogRecovered(long count);
}
