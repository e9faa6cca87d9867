using System.Diagnostics.Metrics;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores;

/// <summary>
/// Whether the store works. The first failure of an outage is logged with its reason; later ones
/// only count (in the log line at recovery and in the store-error metric), so a database that is
/// down for a minute writes two lines, not thousands.
/// </summary>
internal sealed class StoreHealth
{
    private readonly ILogger logger;
    private readonly Counter<long> errors;
    private int failing;
    private long failuresInOutage;

    public StoreHealth(ILogger logger, ServerMetrics metrics)
    {
        this.logger = logger;
        errors = metrics.StoreErrors;
    }

    public bool IsFailing => Volatile.Read(ref failing) != 0;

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
        errors.Add(1);
        Interlocked.Increment(ref failuresInOutage);
        if (Interlocked.Exchange(ref failing, 1) == 0)
            logger.LogError("The high-score store is failing: {Reason} Further failures are counted until it works again.", e.Message);
    }

    public void Recovered()
    {
        if (Volatile.Read(ref failing) == 0 || Interlocked.Exchange(ref failing, 0) == 0)
            return;
        var count = Interlocked.Exchange(ref failuresInOutage, 0);
        logger.LogWarning("The high-score store works again, after {Count} failed operations.", count);
    }
}
