using SpinnerH;
using Tessara;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game.Menu;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using RealtimePlayer = Tessara.Realtime.Client.Player;

namespace MyNetworkConnection;

/// <summary>
/// The running game's one connection to the real-time service, alive across scene loads. The lobby and the room
/// panel drive <see cref="Client"/> directly; the match sees it as an <see cref="IMultiplayerClient"/>. Everything
/// the service sends arrives on the game's main thread through the host's dispatcher.
/// </summary>
public sealed class MultiplayerConnection : IMultiplayerClient, ILocalPlayerProperties, IRealtimeCallbacks, IAsyncDisposable
{
    private readonly RealtimeClientSettings settings;
    private readonly Func<Uri> serverAddress;
    private readonly Action<int> loadScene;

    /// <param name="loadScene">Loads a scene of the game: the master's loads are followed through it.</param>
    public MultiplayerConnection(MainThreadDispatcher dispatcher, RealtimeClientSettings settings, Func<Uri> serverAddress,
        Action<int> loadScene)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.serverAddress = serverAddress ?? throw new ArgumentNullException(nameof(serverAddress));
        this.loadScene = loadScene ?? throw new ArgumentNullException(nameof(loadScene));
        Client = new RealtimeClient(new RealtimeSettings(), dispatcher.Post);
        Client.AddCallbackTarget(this);
    }

    /// <summary>The library's client, for the lobby's and the room's operations and callbacks.</summary>
    public RealtimeClient Client { get; }

    /// <summary>The name shown to the other players; set before connecting.</summary>
    public string NickName { get; set; } = string.Empty;

    /// <summary>Connects with the running game's settings: its version, resend limit and custom authentication values.</summary>
    public bool Connect()
    {
        if (!settings.HasAuthValues)
        {
            Log.Warning("The real-time service needs a token from the backend first");
            return false;
        }
        var target = Client.Settings;
        target.ServerAddress = serverAddress();
        target.ApplicationId = settings.ApplicationId;
        target.AppVersion = settings.AppVersion;
        target.ResendLimit = settings.SentCountAllowanceBeforeDisconnect;
        target.UserName = settings.AuthUserName!;
        target.Token = settings.AuthToken!;
        target.NickName = NickName;
        return Client.Connect();
    }

    public bool InRoom => Client.CurrentRoom is not null;

    public string RoomName => Client.CurrentRoom?.Name ?? string.Empty;

    public int LocalActorNumber => Client.CurrentRoom?.LocalActor ?? -1;

    public bool IsMasterClient => Client.IsMasterClient;

    public IReadOnlyList<int> PlayerActorNumbers => Client.CurrentRoom is { } room ? [.. room.Players.Keys] : [];

    public long ServerTime => Client.ServerTimeMilliseconds;

    public bool AutomaticallySyncScene
    {
        get => Client.AutomaticallySyncScene;
        set => Client.AutomaticallySyncScene = value;
    }

    public bool TryGetRoomProperty(string key, out object? value)
    {
        value = null;
        return Client.CurrentRoom is { } room && room.CustomProperties.TryGetValue(key, out value);
    }

    public void SetRoomProperties(IReadOnlyList<KeyValuePair<string, object?>> properties)
    {
        if (!Client.SetRoomProperties(properties))
            Log.Warning("Room properties were not written: not in a room, or a value of a type that cannot travel");
    }

    public bool TryGetPlayerProperty(int actorNumber, string key, out object? value)
    {
        value = null;
        return Client.CurrentRoom?.GetPlayer(actorNumber) is { } player && player.CustomProperties.TryGetValue(key, out value);
    }

    public bool IsPlayerActive(int actorNumber) => Client.CurrentRoom?.GetPlayer(actorNumber) is { IsInactive: false };

    public void SetLocalPlayerProperty(string key, object? value)
    {
        if (!Client.SetLocalPlayerProperties((key, value)))
            Log.Warning("A player property was not written: not in a room, or a value of a type that cannot travel");
    }

    public void Disconnect() => Client.Disconnect();

    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    public event Action<int, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;

    public event Action<int>? PlayerEnteredRoom;

    public event Action<int>? PlayerLeftRoom;

    public event Action<int>? Disconnected;

    public event Action? LeftRoom;

    public event Action<byte, object?>? EventReceived;

    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) => RoomPropertiesChanged?.Invoke(changed);

    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(RealtimePlayer player, IReadOnlyDictionary<string, object?> changed) =>
        PlayerPropertiesChanged?.Invoke(player.ActorNumber, changed);

    void IRealtimeCallbacks.OnPlayerEnteredRoom(RealtimePlayer player) => PlayerEnteredRoom?.Invoke(player.ActorNumber);

    void IRealtimeCallbacks.OnPlayerLeftRoom(RealtimePlayer player) => PlayerLeftRoom?.Invoke(player.ActorNumber);

    void IRealtimeCallbacks.OnDisconnected(DisconnectCause cause) => Disconnected?.Invoke((int)cause);

    void IRealtimeCallbacks.OnLeftRoom() => LeftRoom?.Invoke();

    void IRealtimeCallbacks.OnEvent(EventData data) => EventReceived?.Invoke(data.Code, data.Payload);

    void IRealtimeCallbacks.OnLoadScene(int sceneIndex) => loadScene(sceneIndex);

    /// <summary>
    /// A change of the room that the service could not keep (the room's server died and another is taking it over,
    /// or the room could not store it): this device already shows what the room does not hold. The connection is
    /// dropped, so the game comes back as after a lost line, through the rejoin that restores the match from the room.
    /// </summary>
    void IRealtimeCallbacks.OnOperationRefused(string operation, int code, string message)
    {
        if (code != ResultCode.InternalServerError || !InRoom
            || operation is not (HubNames.SetRoomProperties or HubNames.SetPlayerProperties or HubNames.RaiseEvent))
            return;
        Log.Warning($"The room could not keep a change ({operation}: {message}); connecting again to take the room up as it is");
        Disconnect();
    }

    void ILocalPlayerProperties.SetLocalPlayerProperty(string key, object value) => SetLocalPlayerProperty(key, value);

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
