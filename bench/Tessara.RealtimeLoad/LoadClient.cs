namespace Tessara.RealtimeLoad;

/// <summary>One player of the fixed-write mode: it reports each change it hears to the room's ledger.</summary>
internal sealed class LoadClient(Uri server, string accountId, string token, string version, int side)
    : SerialPlayer(server, accountId, token, version, "Load" + side)
{
    /// <summary>0 for the room's creator, 1 for the one who joins.</summary>
    public int Side { get; } = side;

    public ChangeLedger? Ledger { get; set; }

    public Task<string> CreateRoomAsync() => CreateRoomAsync(new Tessara.Realtime.Client.RoomOptions { MaxPlayers = 2 });

    protected override void RoomChanged(IReadOnlyDictionary<string, object?> changed, long arrivedAt)
    {
        if (Ledger is { } ledger && changed.Count > 0)
        {
            var (key, value) = changed.First();
            ledger.Arrived(Side, MoveWrites.CounterOf(key, value), arrivedAt);
        }
    }
}
