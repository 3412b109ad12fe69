using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using LanguageChangerH;
using Tessara.Contracts;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui.Controls;
using Tessara.Game;
using Tessara.Game.Backend;
using Tessara.Game.Backend.HallOfFame;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;

namespace MyNetworkConnection;

/// <summary>
/// The online lobby of the menu. It connects to the real-time service; at every arrival at the master server it asks
/// the backend whether the player walked out of an unfinished match and either takes the player back into it,
/// charges the escape penalty, or shows the lobby page; it offers the three ways into a room (create, join at
/// random, browse) and the hall of fame; it turns every failed join and every lost connection into a page; and it
/// hands a joined room over to the room panel. While it is shown it also watches the line: when the client's
/// acknowledgements stop for longer than <see cref="lagDurationTime"/> seconds the connection counts as broken.
/// </summary>
public sealed class MultiplayerLobbyManager : Component, IRealtimeCallbacks, IRoomLobby
{
    /// <summary>The fixed lines of the search for a random room, before a room of one's own is made.</summary>
    public const string NoOpponentFoundText = "Can't find worthy opponent";
    public const string GetBraveText = "Get brave";
    public const float NoOpponentFoundSeconds = 2f;
    public const float GetBraveSeconds = 1f;

    // ---- scene references and settings ----

    public PlayerSettingsManager? playerSettingsManager;
    public TextPanelController? textPanelController;
    public BookPanelManager? bookPanelManager;
    public ConnectionLoadingManager? connectionLoadingManager;
    public Button? buttonCreateNewRoom;
    public Button? buttonJoinRandomRoom;
    public Button? buttonShowRoomList;
    public Button? buttonBackToSinglePlayerLobbyPanel;
    public Button? buttonHallOfFame;

    /// <summary>The lobby page.</summary>
    public SceneObject? multiplayerLobbyPanel;

    public IRoomPanel? insideRoomManager;
    public LeaderboardManager? leaderboardManager;
    public PanelServerListController? serverListController;
    public int maxPlayers = 2;
    public bool isOpen = true;
    public bool isVisible = true;

    /// <summary>Seconds of silence after which the connection counts as broken.</summary>
    public int lagDurationTime = 10;

    /// <summary>The running game's connection to the real-time service.</summary>
    public MultiplayerConnection? connection;

    private readonly ClickBindings buttons = new();
    private bool isKicked;
    private int lastAcknowledgementTime;
    private double acknowledgementChangeTime;

    /// <summary>Raised with false when the player leaves online play; the menu book then shows the game-mode page.</summary>
    public static event Action<bool>? ToggleMultiplayerMode
    {
        add => RunningGame.Current.Events.ToggleMultiplayerMode += value;
        remove => RunningGame.Current.Events.ToggleMultiplayerMode -= value;
    }

    public ConnectionLoadingManager? ConnectionManager => connectionLoadingManager;

    public SceneObject? MultiplayerLobbyPanel => multiplayerLobbyPanel;

    public PanelServerListController? PanelController => serverListController;

    /// <summary>Set by the room panel when the master kicked this player: the coming exit from the room is a kick.</summary>
    public bool IsKicked
    {
        get => isKicked;
        set => isKicked = value;
    }

    private RealtimeClient? Client => connection?.Client;

    protected override void Awake() => buttons
        .Bind(buttonCreateNewRoom, OnButtonCreateNewRoomClicked)
        .Bind(buttonJoinRandomRoom, OnButtonJoinRandomRoomClicked)
        .Bind(buttonShowRoomList, OnButtonShowRoomListClicked)
        .Bind(buttonBackToSinglePlayerLobbyPanel, OnButtonBackToSinglePlayerLobbyPanelClicked)
        .Bind(buttonHallOfFame, OnButtonHallOfFameClicked);

    protected override void OnDestroy() => buttons.UnbindAll();

    protected override void OnEnable()
    {
        Client?.AddCallbackTarget(this);
        StorageDataManager.SinglePlayerMode = true;
    }

    protected override void OnDisable()
    {
        Client?.RemoveCallbackTarget(this);
        lastAcknowledgementTime = 0;
        acknowledgementChangeTime = 0;
    }

    protected override void Update()
    {
        WatchSilence();
        if (multiplayerLobbyPanel is { ActiveInHierarchy: true } && MenuBackKey.Take(this))
            OnButtonBackToSinglePlayerLobbyPanelClicked();
    }

    /// <summary>
    /// The acknowledgement timestamp moves with every answered keep-alive; when it has stood still for longer than
    /// the allowed silence, the line is taken as broken. It starts counting only once a first change was seen, and
    /// fires once: the failure page it leads to hides the lobby, which resets the watch.
    /// </summary>
    private void WatchSilence()
    {
        if (Client is not { IsConnectedAndReady: true } client)
            return;
        var acknowledgement = client.LastAcknowledgementTimestamp;
        if (acknowledgement != lastAcknowledgementTime)
        {
            lastAcknowledgementTime = acknowledgement;
            acknowledgementChangeTime = client.ServerTime;
        }
        else if (acknowledgementChangeTime != 0 && client.ServerTime - acknowledgementChangeTime > lagDurationTime)
        {
            Log.Info("On disconnected - network connection breaks");
            acknowledgementChangeTime = 0;
            HandleDisconnection(DisconnectCause.ClientTimeout);
        }
    }

    // ---- connecting and the master server ----

    /// <summary>Shows the overlay and connects; already at the master server, the arrival is taken again.</summary>
    public void ConnectToServer()
    {
        connectionLoadingManager?.Owner.SetActive(true);
        if (connection is null)
        {
            Log.Error($"<color=red>{this} has no connection to the real-time service</color>");
            return;
        }
        var client = connection.Client;
        // A connection that outlived an earlier page (a broken line the failure page told of, a back press before
        // the close came) is not made twice: it is closed, or, ready at the master server, used as it is.
        if (client.State == ClientState.ConnectedToMaster)
        {
            OnConnectedToMaster();
            return;
        }
        try
        {
            if (!connection.Connect())
            {
                Log.Warning($"<color=yellow>The real-time client could not start connecting ({client.State})</color>");
                if (client.State == ClientState.Disconnected)
                    HandleDisconnection(DisconnectCause.ExceptionOnConnect);
            }
        }
        catch (SocketException exception)
        {
            Log.Error($"<color=red>{exception.Message}</color>");
            client.Disconnect();
            HandleDisconnection(DisconnectCause.ExceptionOnConnect);
        }
    }

    public void OnConnectedToMaster()
    {
        Log.Info("Connect to server");
        StorageDataManager.SinglePlayerMode = false;
        connectionLoadingManager?.SetInformation(STRINGID.Retrieving_Time_Since_Last_Fight);
        BackendController.GetTimeSinceLastMoveInSecondsRequest(OnTimeSinceLastMoveReceived, OnTimeSinceLastMoveFailure);
    }

    private void OnTimeSinceLastMoveReceived(float seconds, string roomName)
    {
        // Left online play (or the line broke) while the backend answered: nothing of this answer is shown.
        if (IsDestroyed || !Owner.ActiveInHierarchy || Client?.State != ClientState.ConnectedToMaster)
            return;
        Log.Info($"Time since last move: {seconds.ToString(CultureInfo.InvariantCulture)} s, room: {roomName}");
        StorageDataManager.PlayerLastRoomName = roomName ?? string.Empty;
        connectionLoadingManager?.SetInformation(STRINGID.LoadingDotDotDot);
        switch (LastFightCheck.Decide(seconds, StorageDataManager.OfflineTimeInGameInSeconds))
        {
            case LastFightCheck.Outcome.Lobby:
                connectionLoadingManager?.Owner.SetActive(false);
                multiplayerLobbyPanel?.SetActive(true);
                break;
            case LastFightCheck.Outcome.Escaped:
                EscapeDetected();
                break;
            default:
                Log.Info("Escape is not detect. Rejoin to match");
                Rejoin();
                break;
        }
    }

    private void OnTimeSinceLastMoveFailure(BackendError? error)
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy)
            return;
        connectionLoadingManager?.SetInformation(STRINGID.LoadingDotDotDot);
        if (error?.ErrorMessage is { Length: > 0 } message)
            Log.Error($"<color=red>{message}</color>");
        // The page is shown first, so that the disconnection it causes finds the lobby hidden and adds no page of its own.
        connectionLoadingManager?.SetStartOptions();
        ShowFailurePage(STRINGID.Retrieving_Time_Since_Last_Fight_Failure);
        Client?.Disconnect();
    }

    private void EscapeDetected()
    {
        Log.Info("Escape detect");
        BackendController.OnEscapePunishmentRequest(OnEscapePunishment);
        StorageDataManager.PlayerLastRoomName = string.Empty;
        Owner.SetActive(false);
        if (textPanelController is not { } page)
            return;
        page.InitializePanel(() =>
        {
            Owner.SetActive(true);
            page.Owner.SetActive(false);
            connectionLoadingManager?.Owner.SetActive(false);
            multiplayerLobbyPanel?.SetActive(true);
        }, STRINGID.Escape_Detect_Information, (int)(StorageDataManager.OfflineTimeInGameInSeconds / 60f));
        page.Owner.SetActive(true);
    }

    private void OnEscapePunishment(int honorLost)
    {
        if (StorageDataManager.PlayerPropertiesData is { } profile)
        {
            profile.CurrencyHonorAmount -= honorLost;
            profile.SaveCurrencies();
        }
        if (IsDestroyed)
            return;
        playerSettingsManager?.UpdateCurrenciesAmount();
        textPanelController?.TextContent?.AppendForceText(LanguageChanger.TextRequestWithAdditionalData(STRINGID.Punishment_Text, honorLost));
    }

    private void Rejoin()
    {
        if (string.IsNullOrEmpty(StorageDataManager.PlayerLastRoomName))
        {
            EscapeDetected();
            return;
        }
        StorageDataManager.Rejoin = true;
        if (Client is not { } client)
            return;
        client.AutomaticallySyncScene = false;
        client.RejoinRoom(StorageDataManager.PlayerLastRoomName);
    }

    // ---- rooms ----

    private void CreateRoom()
    {
        StorageDataManager.Rejoin = false;
        // Both keep-times stay 0 until the match starts; the room panel raises them then.
        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers,
            PlayerTtl = 0,
            EmptyRoomTtl = 0,
            IsOpen = isOpen,
            IsVisible = isVisible,
            PublishUserId = false,
            PropertiesListedInLobby = TessaraGame.LobbyVisibleRoomKeys,
            // The server referees the match and settles its result; the game writes nothing different for it.
            Rules = RoomRulesNames.OnlineMatch,
        };
        if (Client?.CreateRoom(null, options) != true)
            OnCreateRoomFailed(ResultCode.InvalidOperation, "The client is not at the master server.");
    }

    public void OnCreatedRoom() => Log.Info($"Created room {Client?.CurrentRoom?.Name}");

    public void OnCreateRoomFailed(int code, string message)
    {
        connectionLoadingManager?.SetStartOptions();
        Log.Info($"On create room failed {code} {message}");
        connectionLoadingManager?.Owner.SetActive(false);
        multiplayerLobbyPanel?.SetActive(true);
    }

    public void OnJoinRandomFailed(int code, string message)
    {
        Log.Info($"On join random room failed {code} {message}");
        StartRoutine(CreateRoomAfterFailedSearch());
    }

    private IEnumerator CreateRoomAfterFailedSearch()
    {
        connectionLoadingManager?.SetInformation(NoOpponentFoundText);
        yield return Wait.Seconds(NoOpponentFoundSeconds);
        connectionLoadingManager?.SetInformation(GetBraveText);
        yield return Wait.Seconds(GetBraveSeconds);
        CreateRoom();
    }

    public void OnJoinedRoom()
    {
        Log.Info("On join room");
        Log.Info($"{StorageDataManager.BackendID} - this is my user id");
        Log.Info(Client?.CurrentRoom?.Name ?? string.Empty);
        connectionLoadingManager?.Owner.SetActive(false);
        playerSettingsManager?.Owner.SetActive(false);
        if (insideRoomManager is not { } room)
        {
            Log.Error($"<color=red>{this} has no room panel</color>");
            return;
        }
        room.Owner.SetActive(true);
        room.OnJoinedRoom();
    }

    public void OnJoinRoomFailed(int code, string message)
    {
        if (StorageDataManager.Rejoin)
        {
            StorageDataManager.Rejoin = false;
            if (Client is { } client)
                client.AutomaticallySyncScene = true;
        }
        connectionLoadingManager?.Owner.SetActive(false);
        Log.Info($"on join room failed {code} {message}");
        var failure = JoinFailureTexts.For(code);
        if (failure.Reported)
            BackendController.SendError(unchecked((short)code), message ?? string.Empty);
        if (textPanelController is { } page)
        {
            page.InitializePanel(() =>
            {
                Owner.SetActive(true);
                OnButtonShowRoomListClicked();
                page.Owner.SetActive(false);
            }, failure.Text);
            page.Owner.SetActive(true);
        }
        Owner.SetActive(false);
    }

    public void OnLeftRoom()
    {
        if (isKicked)
        {
            Log.Info("Player has been kicked");
            isKicked = false;
            insideRoomManager?.Owner.SetActive(false);
            playerSettingsManager?.Owner.SetActive(true);
            multiplayerLobbyPanel?.SetActive(false);
            Owner.SetActive(false);
            if (textPanelController is { } page)
            {
                page.InitializePanel(() =>
                {
                    page.Owner.SetActive(false);
                    multiplayerLobbyPanel?.SetActive(true);
                    Owner.SetActive(true);
                }, STRINGID.Kicked_Out);
                page.Owner.SetActive(true);
            }
            return;
        }
        insideRoomManager?.Owner.SetActive(false);
        Log.Info("on left the room");
        connectionLoadingManager?.SetStartOptions();
        playerSettingsManager?.Owner.SetActive(true);
        connectionLoadingManager?.Owner.SetActive(true);
    }

    // ---- the lobby and its room list ----

    public void OnJoinedLobby()
    {
        Log.Info("Joined Lobby");
        if (Client?.CurrentRoom is null)
            serverListController?.Owner.SetActive(true);
    }

    public void OnLeftLobby()
    {
        Log.Info("Left lobby");
        // The browser was opened again while its last leave was still on the way: it needs the lobby back.
        if (serverListController is { Owner.ActiveInHierarchy: true } && Client is { CurrentRoom: null } client)
            client.JoinLobby();
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Log.Info("Room list update");

    public void OnEvent(EventData data) => Log.Info($"MultiLobby: Received event {data.Code}");

    // ---- lost connections ----

    public void OnDisconnected(DisconnectCause cause) => HandleDisconnection(cause);

    private void HandleDisconnection(DisconnectCause cause)
    {
        Log.Info($"Disconnected {cause}");
        connectionLoadingManager?.SetStartOptions();
        var reaction = DisconnectReactions.For(cause);
        if (reaction.Reconnect)
        {
            ConnectToServer();
            return;
        }
        switch (cause)
        {
            case DisconnectCause.DisconnectByServerLogic:
                Log.Info("Disconnected by server logic");
                break;
            case DisconnectCause.DisconnectByClientLogic:
                Log.Info("Disconnected by client logic");
                break;
            default:
                if (reaction.Reported)
                    Log.Error($"<color=red>{cause}</color>");
                break;
        }
        if (reaction.Reported)
            BackendController.SendError((short)cause, cause.ToString());
        ShowFailurePage(reaction.Text);
    }

    /// <summary>Every page of online play goes; the menu book's failure page shows the text with the profile card.</summary>
    private void ShowFailurePage(STRINGID text)
    {
        serverListController?.Owner.SetActive(false);
        leaderboardManager?.Owner.SetActive(false);
        multiplayerLobbyPanel?.SetActive(false);
        connectionLoadingManager?.Owner.SetActive(false);
        insideRoomManager?.Owner.SetActive(false);
        Owner.SetActive(false);
        bookPanelManager?.ShowFailurePanel(LanguageChanger.TextRequest(text));
    }

    // ---- the lobby page's buttons ----

    public void OnButtonCreateNewRoomClicked()
    {
        StorageDataManager.SinglePlayerMode = false;
        multiplayerLobbyPanel?.SetActive(false);
        connectionLoadingManager?.Owner.SetActive(true);
        CreateRoom();
    }

    public void OnButtonJoinRandomRoomClicked()
    {
        StorageDataManager.SinglePlayerMode = false;
        connectionLoadingManager?.SetInformation(STRINGID.Looking_For_Trouble);
        multiplayerLobbyPanel?.SetActive(false);
        connectionLoadingManager?.Owner.SetActive(true);
        if (Client?.JoinRandomRoom() != true)
            OnJoinRandomFailed(ResultCode.InvalidOperation, "The client is not at the master server.");
    }

    public void OnButtonShowRoomListClicked()
    {
        StorageDataManager.SinglePlayerMode = false;
        multiplayerLobbyPanel?.SetActive(false);
        if (Client is not { } client)
            return;
        // Back from a failed join the client is still in the lobby: the page opens on the rooms it already knows.
        if (client.InLobby)
        {
            serverListController?.Owner.SetActive(true);
            serverListController?.OnRoomListUpdate([.. client.RoomList.Values]);
            return;
        }
        client.JoinLobby();
    }

    public void OnButtonBackToSinglePlayerLobbyPanelClicked()
    {
        multiplayerLobbyPanel?.SetActive(false);
        RunningGame.Current.Events.RaiseToggleMultiplayerMode(false);
        Client?.Disconnect();
    }

    public void OnButtonHallOfFameClicked()
    {
        playerSettingsManager?.Owner.SetActive(false);
        leaderboardManager?.Owner.SetActive(true);
        multiplayerLobbyPanel?.SetActive(false);
    }
}
