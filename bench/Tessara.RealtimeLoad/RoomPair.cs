using System.Diagnostics;

namespace Tessara.RealtimeLoad;

/// <summary>A room of the real-time service with its two players, who write the moves in turn.</summary>
internal sealed class RoomPair(LoadClient creator, LoadClient guest, ChangeLedger ledger) : ILoadPair
{
    private int failedWrites;

    public ChangeLedger Ledger { get; } = ledger;

    public int FailedWrites => Volatile.Read(ref failedWrites);

    public int Errors => FailedWrites + creator.Refused + guest.Refused
        + (creator.Disconnected is null ? 0 : 1) + (guest.Disconnected is null ? 0 : 1);

    /// <summary>The creator makes the room, the guest joins it; done when each sees the other.</summary>
    public static async Task<RoomPair> OpenAsync(LoadClient creator, LoadClient guest, ChangeLedger ledger)
    {
        creator.Ledger = ledger;
        guest.Ledger = ledger;
        var name = await creator.CreateRoomAsync();
        await guest.JoinRoomAsync(name);
        await Task.WhenAll(creator.PartnerEntered, guest.PartnerEntered);
        return new RoomPair(creator, guest, ledger);
    }

    public Task WriteMove(int move)
    {
        var writer = MoveWrites.WriterOf(move * MoveWrites.PerMove) == creator.Side ? creator : guest;
        // On the writer's main thread, as the game writes a move: seven changes, one after another.
        return writer.Post(() =>
        {
            var writes = MoveWrites.Of(move, writer.Client.ServerTimestamp);
            for (var i = 0; i < writes.Length; i++)
            {
                Ledger.Written(move * MoveWrites.PerMove + i, Stopwatch.GetTimestamp());
                if (!writer.Client.SetRoomProperties(writes[i]))
                    Interlocked.Increment(ref failedWrites);
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        await creator.DisposeAsync();
        await guest.DisposeAsync();
    }
}
