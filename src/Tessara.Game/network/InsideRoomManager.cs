using System.Globalization;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using RealtimePlayer = Tessara.Realtime.Client.Player;

namespace MyNetworkConnection;

/// <summary>
/// The room panel of the menu: one entry per player of the room, readiness, the master's time options and kick,
/// and the start of the match, which writes both players' final choices into the room and loads the game scene on
/// both devices. A player coming back into a running match goes straight to the game scene.
/// </summary>
public sealed class InsideRoomManager : Component, IRealtimeCallbacks, IRoomPanel
{
    public const int GameSceneIndex = 1;

    /// <summary>The player's keys that leave with the panel; the room's keys (the saved profiles) stay.</summary>
    private static readonly string[] LocalPlayerKeys =
    [
        TessaraGame.PLAYER_LOADED_LEVEL_KEY, TessaraGame.PLAYER_READY_KEY, TessaraGame.PLAYER_PROPERTIES,
        TessaraGame.PLAYER_PROPERTIES_BADGEID, TessaraGame.PLAYER_PROPERTIES_COLORID, TessaraGame.PLAYER_PROPERTIES_NICKNAME,
        TessaraGame.PLAYER_PROPERTIES_STATS_WIN, TessaraGame.PLAYER_PROPERTIES_STATS_LOOSE,
    ];

    public SceneObject? playersHolder;
    public SceneObject? waitingForOpponentPanel;
    public PlayerEntryManager? entryTemplate;
    public Button? buttonLeaveRoom;
    public Button? buttonStartGame;
    public Label? textStartGame;
    /// <summary>The start button's arrow: a picture or a drawn mark, coloured with the caption.</summary>
    public UiElement? imageStartGameArrow;
    public Color disableButtonColor = new(0.45f, 0.47f, 0.55f, 1f);
    public Color originColor = Color.White;
    public IRoomLobby? multiplayerLobbyManager;

    /// <summary>Milliseconds the room keeps an absent player's seat once the match has started (above the 240 s rejoin window).</summary>
    public int playerTtl = 300_000;

    /// <summary>Milliseconds the room lives on without players once the match has started.</summary>
    public int emptyRoomTtl = 300_000;

    /// <summary>The running game's connection; the menu's builder hands it in.</summary>
    public MultiplayerConnection? multiplayer;

    private readonly Dictionary<int, PlayerEntryManager> playerEntryDictionary = [];
    private readonly ClickBindings bindings = new();

    public Color OriginColor => originColor;

    public IReadOnlyDictionary<int, PlayerEntryManager> PlayerEntryDictionary => playerEntryDictionary;

    internal RealtimeClient? Client => multiplayer?.Client;

    internal Room? CurrentRoom => multiplayer?.Client.CurrentRoom;

    protected override void Awake()
    {
        if (Client is { } client)
            client.AutomaticallySyncScene = true;
        bindings.Bind(buttonLeaveRoom, OnButtonLeaveRoomClicked);
        bindings.Bind(buttonStartGame, OnButtonStartGameClicked);
    }

    protected override void OnDestroy() => bindings.UnbindAll();

    protected override void OnEnable()
    {
        Client?.AddCallbackTarget(this);
        SetStartButton(false);
    }

    protected override void OnDisable()
    {
        Client?.RemoveCallbackTarget(this);
        foreach (var entry in playerEntryDictionary.Values)
            entry.Owner.Destroy();
        playerEntryDictionary.Clear();
        if (Client is { CurrentRoom: not null } client)
            client.SetLocalPlayerProperties(LocalPlayerKeys.Select(k => KeyValuePair.Create(k, (object?)null)));
    }

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            OnButtonLeaveRoomClicked();
    }

    /// <summary>Leaving the app while in a room ends the connection; the lobby says so when the player is back.</summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused && Owner.ActiveInHierarchy && Client is { IsConnected: true } client)
            client.Disconnect();
    }

    /// <summary>The lobby has joined a room: build the panel, or go straight to the match when coming back to it.</summary>
    public void OnJoinedRoom()
    {
        if (Client is not { CurrentRoom: { } room } client)
        {
            Log.Error("<color=red>The room panel opened without a room</color>");
            return;
        }
        if (StorageDataManager.Rejoin && !string.IsNullOrEmpty(StorageDataManager.PlayerLastRoomName))
        {
            client.AutomaticallySyncScene = false;
            client.OfflineMode = false;
            client.SetFlags(new RoomFlagsChange { IsOpen = false, IsVisible = false });
            Host.Scenes.Load(GameSceneIndex);
            return;
        }
        foreach (var player in room.Players.Values)
            CreateEntry(player).Owner.SetAsFirstSibling();
        ArrangeEntries();
        if (client.IsMasterClient)
            client.SetRoomProperties((TessaraGame.ROOM_MASTER_CLIENT_BACKEND_ID, StorageDataManager.BackendID ?? string.Empty));
        waitingForOpponentPanel?.SetActive(room.Players.Count < 2);
    }

    /// <summary>The name of a player's entry under the players' row.</summary>
    public static string EntryName(int actorNumber) => "Player Entry " + actorNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when every player of the room has declared readiness.</summary>
    public bool CheckPlayersReady() =>
        CurrentRoom is { } room && room.Players.Values.All(p => p.CustomProperties.TryGetValue(TessaraGame.PLAYER_READY_KEY, out var ready) && ready is true);

    public void LocalPlayerPropertiesUpdated()
    {
        if (CurrentRoom is { Players.Count: 2 })
            SetStartButton(CheckPlayersReady());
    }

    void IRealtimeCallbacks.OnPlayerEnteredRoom(RealtimePlayer newPlayer)
    {
        Log.Info("On player entered room");
        waitingForOpponentPanel?.SetActive(false);
        if (playerEntryDictionary.TryGetValue(newPlayer.ActorNumber, out var old))
        {
            old.Owner.Destroy();
            playerEntryDictionary.Remove(newPlayer.ActorNumber);
        }
        CreateEntry(newPlayer).Owner.SetAsLastSibling();
        ArrangeEntries();
        Client?.SetFlags(new RoomFlagsChange { IsOpen = false, IsVisible = false });
    }

    void IRealtimeCallbacks.OnPlayerLeftRoom(RealtimePlayer otherPlayer)
    {
        Log.Info("player left the room");
        if (playerEntryDictionary.Remove(otherPlayer.ActorNumber, out var entry))
        {
            entry.Owner.SetActive(false);
            entry.Owner.Destroy();
            ArrangeEntries();
        }
        waitingForOpponentPanel?.SetActive(true);
        Client?.SetFlags(new RoomFlagsChange { IsOpen = true, IsVisible = true });
        SetStartButton(false);
    }

    void IRealtimeCallbacks.OnMasterClientSwitched(RealtimePlayer newMasterClient)
    {
        Log.Info("On master client switched");
        if (playerEntryDictionary.TryGetValue(newMasterClient.ActorNumber, out var entry))
            entry.SetMasterTimerPanelManager();
        Client?.SetRoomProperties((TessaraGame.ROOM_MASTER_CLIENT_BACKEND_ID, StorageDataManager.BackendID ?? string.Empty));
    }

    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(RealtimePlayer targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
        Log.Info("On player properties update");
        if (playerEntryDictionary.TryGetValue(targetPlayer.ActorNumber, out var entry))
        {
            if (changedProps.TryGetValue(TessaraGame.PLAYER_READY_KEY, out var ready))
            {
                Log.Info("OnPlayerPropertiesUpdate: " + entry.OwnerId.ToString(CultureInfo.InvariantCulture));
                var isReady = ready is true;
                entry.SetPlayerReady(isReady);
                if (isReady && Client is { IsMasterClient: false })
                {
                    foreach (var other in playerEntryDictionary.Values.Where(e => e.OwnerId != targetPlayer.ActorNumber))
                        other.SetTimeLabelsColor(originColor);
                }
            }
            if (changedProps.ContainsKey(TessaraGame.PLAYER_PROPERTIES))
            {
                if (TessaraGame.ReadProfileSet(changedProps) is { } profile)
                    entry.SetPlayerProperties(profile);
                // A profile that comes after the entry was made also brings the room's times onto it.
                if (targetPlayer.ActorNumber != CurrentRoom?.LocalActor)
                    entry.ShowRoomTimes();
                return;
            }
            if (changedProps.TryGetValue(TessaraGame.PLAYER_PROPERTIES_BADGEID, out var badge) && badge is int badgeId)
                entry.SetBadge(badgeId);
            if (changedProps.TryGetValue(TessaraGame.PLAYER_PROPERTIES_COLORID, out var color) && color is int colorId)
                entry.SetColor(colorId);
        }
        if (CurrentRoom is { Players.Count: 2 })
            SetStartButton(CheckPlayersReady());
    }

    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
        var isMaster = Client?.IsMasterClient ?? false;
        var localActor = CurrentRoom?.LocalActor ?? -1;
        if (propertiesThatChanged.TryGetValue(TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START, out var duration) && duration is float seconds)
        {
            foreach (var entry in playerEntryDictionary.Values)
            {
                entry.DispatchPlayerToggleReadyState(false);
                entry.ShowTurnTime(seconds, highlight: !isMaster && entry.OwnerId != localActor);
            }
        }
        if (propertiesThatChanged.TryGetValue(TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME, out var bonus) && bonus is float bonusSeconds)
        {
            foreach (var entry in playerEntryDictionary.Values)
            {
                entry.DispatchPlayerToggleReadyState(false);
                entry.ShowBonusTime(bonusSeconds, highlight: !isMaster && entry.OwnerId != localActor);
            }
        }
    }

    void IRealtimeCallbacks.OnEvent(EventData data)
    {
        switch (data.Code)
        {
            case (byte)EventCode.StartGame when Client is { IsMasterClient: true }:
                StartAsMaster();
                break;
            case (byte)EventCode.KickPlayer:
                Log.Info("Player has been kicked");
                if (multiplayerLobbyManager is { } lobby)
                    lobby.IsKicked = true;
                Client?.LeaveRoom();
                break;
        }
    }

    private PlayerEntryManager CreateEntry(RealtimePlayer player)
    {
        var copy = SceneObject.Instantiate(entryTemplate!.Owner, playersHolder);
        copy.Name = EntryName(player.ActorNumber);
        copy.SetActive(true);
        var entry = copy.RequireComponent<PlayerEntryManager>();
        entry.Initialize(player, player.NickName, this);
        if (player.CustomProperties.TryGetValue(TessaraGame.PLAYER_READY_KEY, out var ready))
            entry.SetPlayerReady(ready is true);
        playerEntryDictionary[player.ActorNumber] = entry;
        return entry;
    }

    /// <summary>The entries stand side by side at once, so a press in the same frame finds each where it is drawn.</summary>
    private void ArrangeEntries() => playersHolder?.GetComponent<Tessara.Game.Scenes.Menu.CenteredRow>()?.Arrange();

    private void OnButtonLeaveRoomClicked() => Client?.LeaveRoom();

    private void OnButtonStartGameClicked()
    {
        if (Client is not { } client)
            return;
        if (client.IsMasterClient)
            StartAsMaster();
        else
            client.RaiseEvent((byte)EventCode.StartGame, null, ReceiverGroup.MasterClient);
    }

    /// <summary>The master writes both final profiles, keeps seats for the rejoin window, closes the room and loads the match for both.</summary>
    private void StartAsMaster()
    {
        if (Client is not { } client)
            return;
        foreach (var entry in playerEntryDictionary.Values)
            entry.SavePlayerDataInRoom();
        client.SetFlags(new RoomFlagsChange { EmptyRoomTtl = emptyRoomTtl, PlayerTtl = playerTtl, IsOpen = false, IsVisible = false });
        client.OfflineMode = false;
        client.LoadLevel(GameSceneIndex);
    }

    private void SetStartButton(bool on)
    {
        if (buttonStartGame is { } button)
            button.Interactable = on;
        var color = on ? originColor : disableButtonColor;
        if (textStartGame is { } text)
            text.Color = color;
        if (imageStartGameArrow is { } arrow)
            arrow.Color = color;
    }
}
