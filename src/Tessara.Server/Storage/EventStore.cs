/*
 * Appends client errors and server events to their own tables with one insert per call on the
 * caller's session, stamping each row from the injected clock in UTC milliseconds.
 */
namespace Tessara.Server.Storage;

/// <summary>Error reports sent by clients, and the server events that function calls ask for.</summary>
internal sealed class EventStore(TimeProvider clock)
{
    /// <summary>
    /// The error_events table has no foreign key on account_id, so the insert needs no matching
    /// account row.
    /// </summary>
    public Task<int> AddErrorEventAsync(DbSession session, string accountId, short code, string message) =>
        session.ExecuteAsync("""
            INSERT INTO error_events (account_id, code, message, created_at_ms) VALUES (@Id, @Code, @Message, @Now)
            """, new { Id = accountId, Code = (int)code, Message = message, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() });

    public Task<int> AddServerEventAsync(DbSession session, string accountId, string name) =>
        session.ExecuteAsync("""
            INSERT INTO server_events (account_id, name, created_at_ms) VALUES (@Id, @Name, @Now)
            """, new { Id = accountId, Name = name, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
}
