using System.Collections.Concurrent;
using Tessara.Server.Storage;

namespace Tessara.Server.Realtime;

/// <summary>
/// Keeps the backend's last-move time of every seat of a room current: the room tells it of each move it applies,
/// so the escape check on a player's return counts from the last move of the match, not from its start. The room
/// sees every move, which no client can leave out or report late. The writes run beside the rooms, never holding
/// them up, one batch at a time: moves made while a batch is written wait for the next one, where a room's latest
/// move stands for its earlier ones. So the database sees one transaction at a time however many rooms play,
/// instead of one per move. A failed batch is logged and the rooms' next moves write again.
/// </summary>
internal sealed class MatchMoveRecorder(Database database, MatchStore matches, TimeProvider clock, ILogger<MatchMoveRecorder> log)
{
    /// <summary>The room key whose change is a move of the match.</summary>
    public const string LastMoveKey = "LastMove";

    private readonly ConcurrentDictionary<string, Move> waiting = new(StringComparer.Ordinal);
    private int writing;

    /// <summary>Records a move made now in <paramref name="room"/> for each of the accounts seated there.</summary>
    public void MoveMade(string room, IReadOnlyList<string> accounts)
    {
        if (accounts.Count == 0)
            return;
        waiting[room] = new Move(room, accounts, clock.GetUtcNow());
        if (Interlocked.CompareExchange(ref writing, 1, 0) == 0)
            _ = Task.Run(WriteWaitingAsync);
    }

    private async Task WriteWaitingAsync()
    {
        while (true)
        {
            var batch = new List<Move>(waiting.Count);
            foreach (var room in waiting.Keys)
            {
                if (waiting.TryRemove(room, out var move))
                    batch.Add(move);
            }
            if (batch.Count > 0)
                await RecordAsync(batch).ConfigureAwait(false);
            Volatile.Write(ref writing, 0);
            // A move that came after the batch was taken, while no new writer could start, is written now.
            if (waiting.IsEmpty || Interlocked.CompareExchange(ref writing, 1, 0) != 0)
                return;
        }
    }

    private async Task RecordAsync(List<Move> batch)
    {
        try
        {
            await database.WriteAsync(async session =>
            {
                foreach (var move in batch)
                {
                    foreach (var account in move.Accounts)
                        await matches.RecordMoveAsync(session, account, move.Room, move.At).ConfigureAwait(false);
                }
                return 0;
            }, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The last moves of {Rooms} rooms could not be recorded", batch.Count);
        }
    }

    private sealed record Move(string Room, IReadOnlyList<string> Accounts, DateTimeOffset At);
}
