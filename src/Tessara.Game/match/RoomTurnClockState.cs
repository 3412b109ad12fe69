namespace Tessara;

/// <summary>
/// The turn clock's shared values in an online match: "Turn" and "TStart" are room properties, written together,
/// and the clock is the service's, so both devices count the same turn down to the same time-out.
/// "TStart" travels as a 32-bit number of milliseconds that wraps; it is read back against the clock now.
/// </summary>
public sealed class RoomTurnClockState : ITurnClockState, IDisposable
{
    public const string TurnKey = "Turn";
    public const string TurnStartKey = "TStart";

    private readonly IMultiplayerClient client;

    public RoomTurnClockState(IMultiplayerClient client)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        client.RoomPropertiesChanged += OnRoomPropertiesChanged;
    }

    public int Turn => client.TryGetRoomProperty(TurnKey, out var value) && value is int turn ? turn : 0;

    public long TurnStart
    {
        get
        {
            if (!client.TryGetRoomProperty(TurnStartKey, out var value) || value is not int start)
                return 0;
            var now = client.ServerTime;
            return now - unchecked((int)now - start);
        }
    }

    public long ServerTime => client.ServerTime;

    public event Action<int>? TurnChanged;

    public void BeginTurn(int turn, long turnStart) =>
        client.SetRoomProperties([new(TurnKey, turn), new(TurnStartKey, unchecked((int)turnStart))]);

    public void Dispose() => client.RoomPropertiesChanged -= OnRoomPropertiesChanged;

    private void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (changed.TryGetValue(TurnKey, out var value) && value is int turn)
            TurnChanged?.Invoke(turn);
    }
}
