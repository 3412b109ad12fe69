namespace Tessara.Server.Storage;

/// <summary>Removes error events and server events past their age or beyond their count, oldest first.</summary>
internal sealed class EventRetention(RetentionOptions options, TimeProvider clock)
{
    private static readonly string[] Tables = ["error_events", "server_events"];

    /// <summary>Rows removed from each table, in the order error events, server events.</summary>
    public async Task<(int ErrorEvents, int ServerEvents)> PruneAsync(Database database, CancellationToken cancellation)
    {
        var removed = new int[Tables.Length];
        for (var i = 0; i < Tables.Length; i++)
        {
            var (maxAge, maxCount) = i == 0
                ? (options.ErrorEventMaxAge, options.ErrorEventMaxCount)
                : (options.ServerEventMaxAge, options.ServerEventMaxCount);
            var cutoff = (clock.GetUtcNow() - maxAge).ToUnixTimeMilliseconds();
            var table = Tables[i]; // one of the fixed names above
            removed[i] = await database.WriteAsync(async session =>
                await session.ExecuteAsync($"DELETE FROM {table} WHERE created_at_ms < @Cutoff", new { Cutoff = cutoff })
                + await session.ExecuteAsync($"""
                    DELETE FROM {table}
                    WHERE id <= (SELECT id FROM {table} ORDER BY id DESC LIMIT 1 OFFSET @Keep)
                    """, new { Keep = Math.Max(0, maxCount) }), cancellation).ConfigureAwait(false);
        }
        return (removed[0], removed[1]);
    }
}
