using Tessara;

namespace Tessara.ReconnectTrials;

/// <summary>
/// The match's view of the real-time connection with a tap on its room writes: everything passes through to the
/// game's own connection, and after each write of the room's properties <see cref="AfterWrite"/> hears which keys
/// went, so a trial can lose the network between two writes of one move. With <see cref="LineLost"/> set, writes
/// go nowhere, as over a line that has gone before the connection has noticed.
/// </summary>
public sealed class WriteTap(IMultiplayerClient inner) : IMultiplayerClient
{
    private readonly IMultiplayerClient inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>Called on the main thread after a room write has been handed to the connection.</summary>
    public Action<IReadOnlyList<string>>? AfterWrite { get; set; }

    public bool LineLost { get; set; }

    public bool InRoom => inner.InRoom;

    public string RoomName => inner.RoomName;

    public int LocalActorNumber => inner.LocalActorNumber;

    public bool IsMasterClient => inner.IsMasterClient;

    public IReadOnlyList<int> PlayerActorNumbers => inner.PlayerActorNumbers;

    public long ServerTime => inner.ServerTime;

    public bool AutomaticallySyncScene
    {
        get => inner.AutomaticallySyncScene;
        set => inner.AutomaticallySyncScene = value;
    }

    public bool TryGetRoomProperty(string key, out object? value) => inner.TryGetRoomProperty(key, out value);

    public void SetRoomProperties(IReadOnlyList<KeyValuePair<string, object?>> properties)
    {
        if (!LineLost)
            inner.SetRoomProperties(properties);
        AfterWrite?.Invoke([.. properties.Select(p => p.Key)]);
    }

    public bool TryGetPlayerProperty(int actorNumber, string key, out object? value) => inner.TryGetPlayerProperty(actorNumber, key, out value);

    public bool IsPlayerActive(int actorNumber) => inner.IsPlayerActive(actorNumber);

    public void SetLocalPlayerProperty(string key, object? value) => inner.SetLocalPlayerProperty(key, value);

    public void Disconnect() => inner.Disconnect();

    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged
    {
        add => inner.RoomPropertiesChanged += value;
        remove => inner.RoomPropertiesChanged -= value;
    }

    public event Action<int, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged
    {
        add => inner.PlayerPropertiesChanged += value;
        remove => inner.PlayerPropertiesChanged -= value;
    }

    public event Action<int>? PlayerEnteredRoom
    {
        add => inner.PlayerEnteredRoom += value;
        remove => inner.PlayerEnteredRoom -= value;
    }

    public event Action<int>? PlayerLeftRoom
    {
        add => inner.PlayerLeftRoom += value;
        remove => inner.PlayerLeftRoom -= value;
    }

    public event Action<int>? Disconnected
    {
        add => inner.Disconnected += value;
        remove => inner.Disconnected -= value;
    }

    public event Action? LeftRoom
    {
        add => inner.LeftRoom += value;
        remove => inner.LeftRoom -= value;
    }

    public event Action<byte, object?>? EventReceived
    {
        add => inner.EventReceived += value;
        remove => inner.EventReceived -= value;
    }
}
