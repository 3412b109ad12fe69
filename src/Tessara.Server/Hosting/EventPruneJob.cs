/*
 * Deletes old events on a timer for as long as the host runs. Each round waits, prunes through the
 * retention service and logs the counts when something was removed. A failed round is logged and
 * the loop goes on; stopping the host cancels the wait or the prune and ends the job quietly.
 */
using Tessara.Server.Storage;

namespace Tessara.Server.Hosting;

/// <summary>Runs <see cref="EventRetention"/> in the background, soon after start and then at each interval.</summary>
internal sealed class EventPruneJob(EventRetention retention, Database database, RetentionOptions options,
    ILogger<EventPruneJob> logger) : BackgroundService
{
    private static readonly TimeSpan FirstRunDelay = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = options.PruneInterval > TimeSpan.Zero ? options.PruneInterval : TimeSpan.FromHours(1);
        // With an interval of one hour the first run comes after 5 seconds; with 2 seconds it
        // comes after 2.
        var delay = interval < FirstRunDelay ? interval : FirstRunDelay;
        try
        {
            while (true)
            {
                await Task.Delay(delay, stoppingToken);
                // Set before pruning, so a failed round also waits the full interval.
                delay = interval;
                try
                {
                    var (errors, events) = await retention.PruneAsync(database, stoppingToken);
                    if (errors + events > 0)
                        logger.LogInformation("Pruned {ErrorEvents} error events and {ServerEvents} server events", errors, events);
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    // The next run tries again; the server goes on serving meanwhile.
                    logger.LogWarning(exception, "Pruning old events failed");
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
