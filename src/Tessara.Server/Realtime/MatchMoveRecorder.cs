using Microsoft.Extensions.Logging;
using Tessara.Server.Storage;

namespace Tessara.Server.Realtime;

/// <summary>
/// Keeps the backend's last-move time of every seat of a room current: the room tells it of each move it applies,
/// so the escape check on a player's return counts from the last move of the match, not from its start. The room
/// sees every move, which no client can leave out or report late. The write runs beside the room, never holding
/// it up; a failed write is logged and the next move writes again.
/// </summary>
internal sealed class MatchMoveRecorder(Database database, MatchStore matches, TimeProvider clock, ILogger<MatchMoveRecorder> log)
{
    /// <summary>The room key whose change is a move of the match.</summary>
    public const string LastMoveKey = "LastMove";

    /// <summary>Records a move made now in <paramref name="room"/> for each of the accounts seated there.</summary>
    public void MoveMade(string room, IReadOnlyList<string> accounts)
    {
        if (accounts.Count == 0)
            return;
        var at = clock.GetUtcNow();
        // Off the room's own scheduler: the room goes on while the database answers.
        _ = Task.Run(() => RecordAsync(room, accounts, at));
    }

    /// <summary>The write itself; awaited by tests, started in the background by <see cref="MoveMade"/>.</summary>
    public async Task RecordAsync(string room, IReadOnlyList<string> accounts, DateTimeOffset at)
    {
        try
        {
            await database.WriteAsync(async session =>
            {
                foreach (var account in accounts)
                    await matches.RecordMoveAsync(session, account, room, at).ConfigureAwait(false);
                return 0;
            }, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The last move in room {Room} could not be recorded", room);
        }
    }
}
