using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Realtime.Client;

namespace MyNetworkConnection;

/// <summary>
/// The room browser: the open rooms of the lobby as rows, filled from the room list updates while the page is shown.
/// The player selects a row and presses Join; the join and its failures belong to the lobby. A hidden page keeps no
/// rows, and the backend requests of rows that are gone are dropped from the queue.
/// </summary>
public sealed class PanelServerListController : Component, IRealtimeCallbacks
{
    public static readonly Color UnselectedRowColor = new(1f, 1f, 1f, 0f);
    public static readonly Color SelectedRowColor = new(1f, 1f, 1f, 0.3059f);

    /// <summary>How many entries of one room list update are processed at most.</summary>
    public int visibleAvailableRooms = 20;

    public MultiplayerLobbyManager? multiplayerLobbyManager;
    public SceneObject? roomListingContainer;

    /// <summary>The row copied for each room; it stays hidden.</summary>
    public RoomListing? roomListingTemplate;

    public Button? buttonBack;
    public Button? buttonJoin;

    /// <summary>On the page, with no action: the page holds every room it is told of.</summary>
    public Button? buttonNextRooms;

    public Button? buttonPreviousRooms;

    /// <summary>Tells that no room is open.</summary>
    public Label? tmpNoRoomsFind;

    /// <summary>The running game's connection to the real-time service.</summary>
    public MultiplayerConnection? connection;

    private readonly List<RoomListing> roomListingList = [];
    private readonly ClickBindings buttons = new();
    private RoomListing? selectedRoom;

    public IReadOnlyList<RoomListing> RoomListingList => roomListingList;

    public RoomListing? SelectedRoom => selectedRoom;

    protected override void Awake() => buttons
        .Bind(buttonBack, OnButtonBackClicked)
        .Bind(buttonJoin, OnButtonJoinClicked);

    protected override void OnDestroy() => buttons.UnbindAll();

    protected override void OnEnable()
    {
        connection?.Client.AddCallbackTarget(this);
        tmpNoRoomsFind?.Owner.SetActive(false);
        SetJoinButton(false);
    }

    protected override void OnDisable()
    {
        connection?.Client.RemoveCallbackTarget(this);
        foreach (var row in roomListingList)
            row.Owner.Destroy();
        roomListingList.Clear();
        selectedRoom = null;
        tmpNoRoomsFind?.Owner.SetActive(false);
        BackendController.DisposeAllRequestOfType(RequestType.GetAccountInfo);
        BackendController.DisposeAllRequestOfType(RequestType.GetPlayerDataToLeaderboard);
    }

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            OnButtonBackClicked();
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (!Owner.ActiveInHierarchy)
            return;
        var count = Math.Min(visibleAvailableRooms, rooms.Count);
        for (var i = 0; i < count; i++)
        {
            var info = rooms[i];
            var row = roomListingList.Find(r => r.Info?.Name == info.Name);
            if (info.RemovedFromList)
            {
                if (selectedRoom?.Info?.Name == info.Name)
                {
                    selectedRoom = null;
                    SetJoinButton(false);
                }
                if (row is not null)
                {
                    row.Owner.Destroy();
                    roomListingList.Remove(row);
                }
                continue;
            }
            if (row is null)
            {
                row = NewRow();
                if (row is null)
                    continue;
                row.Owner.Name = "Room " + info.Name;
                roomListingList.Add(row);
            }
            row.Initialize(info);
        }
        tmpNoRoomsFind?.Owner.SetActive(roomListingList.Count == 0);
    }

    private RoomListing? NewRow()
    {
        if (roomListingTemplate is null || roomListingContainer is null)
        {
            Log.Error($"<color=red>{this} has no row template</color>");
            return null;
        }
        var copy = SceneObject.Instantiate(roomListingTemplate.Owner, roomListingContainer);
        copy.SetActive(true);
        var row = copy.GetComponent<RoomListing>()!;
        row.ButtonRoomHolder?.OnClick.AddListener(() => Select(row));
        return row;
    }

    /// <summary>The clicked row is the selection, its image lit; the one before goes dark again.</summary>
    public void Select(RoomListing row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (selectedRoom?.ButtonRoomHolder?.TargetGraphic is { } previous)
            previous.Color = UnselectedRowColor;
        selectedRoom = row;
        if (row.ButtonRoomHolder?.TargetGraphic is { } image)
            image.Color = SelectedRowColor;
        SetJoinButton(true);
    }

    public void OnButtonJoinClicked()
    {
        if (selectedRoom?.Info is not { } room || connection is null)
            return;
        multiplayerLobbyManager?.ConnectionManager?.Owner.SetActive(true);
        connection.Client.JoinRoom(room.Name);
        Owner.SetActive(false);
    }

    public void OnButtonBackClicked()
    {
        connection?.Client.LeaveLobby();
        multiplayerLobbyManager?.MultiplayerLobbyPanel?.SetActive(true);
        Owner.SetActive(false);
    }

    /// <summary>On: the button works and its caption and picture take its normal colour; off: its disabled colour.</summary>
    private void SetJoinButton(bool on)
    {
        if (buttonJoin is not { } button)
            return;
        button.Interactable = on;
        var labels = new List<Label>();
        button.Owner.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
            label.Color = on ? Tessara.Game.Scenes.ScenePalette.Text : Tessara.Game.Scenes.ScenePalette.MutedText;
    }
}
