using System.Globalization;
using MyNetworkConnection;
using Tessara.Engine.Logging;
using Tessara.Game.Profile;

namespace Tessara;

public sealed partial class GameEngine
{
    /// <summary>The build index of the menu scene, where a lost connection leads.</summary>
    public const int MenuSceneIndex = 0;

    /// <summary>The fixed text of the other seat's turn label in an online match.</summary>
    public const string OpponentsTurnText = "Opponent's turn!";

    private void SubscribeToClient()
    {
        if (multiplayerClient is null)
            return;
        multiplayerClient.EventReceived += OnEvent;
        multiplayerClient.Disconnected += OnDisconnected;
        multiplayerClient.LeftRoom += OnLeftRoom;
        multiplayerClient.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        multiplayerClient.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
        multiplayerClient.PlayerEnteredRoom += OnPlayerEnteredRoom;
        multiplayerClient.PlayerLeftRoom += OnPlayerLeftRoom;
    }

    private void UnsubscribeFromClient()
    {
        if (multiplayerClient is null)
            return;
        multiplayerClient.EventReceived -= OnEvent;
        multiplayerClient.Disconnected -= OnDisconnected;
        multiplayerClient.LeftRoom -= OnLeftRoom;
        multiplayerClient.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        multiplayerClient.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
        multiplayerClient.PlayerEnteredRoom -= OnPlayerEnteredRoom;
        multiplayerClient.PlayerLeftRoom -= OnPlayerLeftRoom;
        if (restoration is not null)
            BoardCreator.ConnectionsLoaded -= restoration.OnMultiplayerGameStateLoaded;
    }

    /// <summary>Events play no part in a match; each is only logged.</summary>
    private void OnEvent(byte eventCode, object? content)
    {
        _ = content;
        Log.Info("Received event: " + eventCode.ToString(CultureInfo.InvariantCulture));
    }

    private void OnLeftRoom() => Log.Info("I'm left room! You win!");

    /// <summary>The connection ended during the match: back to the menu, which offers the way back into it.</summary>
    private void OnDisconnected(int cause)
    {
        Log.Info("<color=red> Disconnected: </color>" + cause.ToString(CultureInfo.InvariantCulture));
        StorageDataManager.LostInternetConnectionInGame = true;
        Host.Scenes.Load(MenuSceneIndex);
    }

    /// <summary>The online half of the set-up: the room's clock settings and profiles, and the first turn on the master.</summary>
    private void OnlineInitialPreparation()
    {
        if (multiplayerClient is null || turnManager is null || players.Length < 2)
        {
            Log.Error("<color=red>An online match needs the real-time client, a turn clock and two seats</color>");
            return;
        }
        StorageDataManager.PlayerLastRoomName = multiplayerClient.RoomName;
        backend?.TogglePlayerGameStateRequest(multiplayerClient.RoomName);
        if (TryGetRoomFloat(RoomKeys.TimeDurationOnStart, out var duration))
            turnManager.TurnDuration = duration;
        if (TryGetRoomFloat(RoomKeys.BonusDurationTime, out var bonus))
            turnManager.BonusTime = bonus;

        foreach (var actor in multiplayerClient.PlayerActorNumbers)
        {
            var profile = LoadPlayerPropertiesFromRoom(actor);
            if (actor == multiplayerClient.LocalActorNumber)
            {
                players[0].FullInitialize(actor, profile, turnManager);
            }
            else
            {
                players[1].FullInitialize(actor, profile, turnManager);
                players[1].SetTurnStateText(OpponentsTurnText);
            }
        }
        // Each device tells its own player's stones from the other's, whatever colours the two chose.
        KeepSeatColoursApart();

        if (!multiplayerClient.IsMasterClient)
            return;
        SendFirstPlayer();
        StartGame();
        turnManager.BeginTurn();
    }

    /// <summary>The profile the room holds for <paramref name="ownerID"/>; null when it holds none.</summary>
    public PlayerProperties? LoadPlayerPropertiesFromRoom(int ownerID)
    {
        if (multiplayerClient is null
            || !multiplayerClient.TryGetRoomProperty(RoomKeys.SavedPlayerProperties + ownerID.ToString(CultureInfo.InvariantCulture), out var value)
            || value is not byte[] bytes)
        {
            return null;
        }
        return RaiseEventHelper.ByteArrayToObject(bytes) as PlayerProperties;
    }

    public void SavePreviousReaminingTimeInRoom(Player player) => WriteRoom(RoomKeys.PreviousTurnDuration, player.SecondsRemaining);

    public void SavePreviousPlayerScoreInRoom(Player player) => WriteRoom(RoomKeys.PreviousScore, player.Score);

    public void SaveCurrentReaminingTimeInRoom(Player player) => WriteRoom(RoomKeys.CurrentTurnDuration, player.SecondsRemaining);

    public void SaveCurrentPlayerScoreInRoom(Player player) => WriteRoom(RoomKeys.CurrentScore, player.Score);

    /// <summary>A replayed move of the other player has ended after a reconnection: the clock runs again.</summary>
    public void OnMoveExecutedOnRejoin()
    {
        StorageDataManager.OnReceivedHexagon = false;
        turnManager?.Resume();
    }

    // ---- the room's changes ----

    /// <summary>A player's properties changed: once every player has loaded the scene, the match is prepared.</summary>
    private void OnPlayerPropertiesUpdate(int actorNumber, IReadOnlyDictionary<string, object?> changed)
    {
        _ = actorNumber;
        if (changed.ContainsKey(RoomKeys.PlayerLoadedLevel))
            CheckAllPlayerLoadedLevel();
    }

    /// <summary>
    /// Prepares the board once, when every player of the room has said it loaded the scene; a reconnection
    /// restores the match instead and only marks the board prepared.
    /// </summary>
    public void CheckAllPlayerLoadedLevel()
    {
        if (multiplayerClient is null)
            return;
        var all = true;
        foreach (var actor in multiplayerClient.PlayerActorNumbers)
        {
            var loaded = multiplayerClient.TryGetPlayerProperty(actor, RoomKeys.PlayerLoadedLevel, out var value) && value is true;
            Log.Info("player id-state: " + actor.ToString(CultureInfo.InvariantCulture) + " - " + loaded);
            all &= loaded;
        }
        if (!all || boradInitialized)
            return;
        boradInitialized = true;
        if (rejoinFlag.Rejoin)
            return;
        Log.Info("Initialize only on start game");
        InitialPreparation();
    }

    /// <summary>
    /// The room's properties changed. Within one change the keys are handled in a fixed order: the clock's
    /// settings, the last move, the starting seat, the mover's clock, the surrender; the match ignores the rest.
    /// </summary>
    private void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (changed.TryGetValue(RoomKeys.TimeDurationOnStart, out var duration) && duration is float turnDuration && turnManager is not null)
        {
            turnManager.TurnDuration = turnDuration;
            if (changed.TryGetValue(RoomKeys.BonusDurationTime, out var bonus) && bonus is float bonusTime)
                turnManager.BonusTime = bonusTime;
        }
        if (changed.TryGetValue(RoomKeys.LastMove, out var lastMove))
            OnLastMoveChanged(lastMove);
        if (changed.TryGetValue(RoomKeys.CurrentPlayerTurn, out var starting) && starting is int startingID)
            OnStartingPlayerChanged(startingID);
        if (changed.TryGetValue(RoomKeys.PreviousTurnDuration, out var previous) && previous is float previousDuration)
            OtherThanLocalSeat()?.ModifyTurnDuration(previousDuration);
        if (changed.ContainsKey(RoomKeys.PlayerSurrender))
            IsAnyPlayerSurrender();
    }

    /// <summary>
    /// The seat the room names as the first to move gets the turn. Only before the first move: the master's own
    /// write coming back after a quick first move must not hand the turn back to it.
    /// </summary>
    private void OnStartingPlayerChanged(int startingID)
    {
        if (SeatById(startingID) is not { } seat || playerEnum is null || round > 1)
            return;
        seat.ToggleTurnState(true);
        if (!ReferenceEquals(CurrentPlayer, seat))
            ChangePlayer();
    }

    /// <summary>
    /// A move reached the room: [mover's actor number, x, y]. The device's own move coming back only marks the turn
    /// as finished; the other player's move stops the clock, keeps the mover's time and is carried out here (or
    /// queued while a reconnection is being restored).
    /// </summary>
    public void OnLastMoveChanged(object? value)
    {
        if (multiplayerClient is null || !TryReadMove(value, out var mover, out var x, out var y))
        {
            Log.Error("<color=red>The room's last move is not [actor, x, y]</color>");
            return;
        }
        if (mover == multiplayerClient.LocalActorNumber)
        {
            multiplayerClient.SetLocalPlayerProperty(RoomKeys.FinishedTurn, turnManager?.Turn ?? 0);
            return;
        }
        if (boardCreator?.Board?.GetHexagon(x, y) is not { } cell || SeatById(mover) is not { } seat)
        {
            Log.Error("<color=red>The room's last move names no cell or no seat of this match</color>");
            return;
        }
        SaveCurrentReaminingTime();
        if (rejoinFlag.Rejoin)
        {
            StartRoutine(Restoration.ExecuteLastMoveWithDelay(mover, cell));
            return;
        }
        seat.OnPlaceHexagonByOpponent(cell);
        rejoinFlag.Rejoin = false;
    }

    /// <summary>Stops the clock and keeps its remaining seconds in the seat that has just moved, whose turn display goes off.</summary>
    public void SaveCurrentReaminingTime()
    {
        if (turnManager is null || CurrentPlayer is not { } current)
            return;
        turnManager.Stop();
        current.SecondsRemaining = turnManager.RemainingSecondsInTurn;
        Log.Info("Save current remaining time: " + current.SecondsRemaining.ToString(CultureInfo.InvariantCulture)
            + " of player with ID: " + current.ID.ToString(CultureInfo.InvariantCulture));
        current.ToggleTurnState(false);
    }

    /// <summary>
    /// Reads the room's surrender record, if any, and ends the match: a loss for the player who surrendered, a win
    /// for the other. False when nobody has surrendered.
    /// </summary>
    public bool IsAnyPlayerSurrender()
    {
        if (multiplayerClient is null
            || !multiplayerClient.TryGetRoomProperty(RoomKeys.PlayerSurrender, out var value)
            || value is not byte[] bytes)
        {
            return false;
        }
        if (RaiseEventHelper.ByteArrayToObject(bytes) is not SurrenderData record)
        {
            Log.Error("<color=red>The room's surrender record cannot be read</color>");
            return false;
        }
        if (record.OwnerID == multiplayerClient.LocalActorNumber)
            LoseMultiplayerMode(WinType.playerSurrender);
        else
            Win(WinType.playerSurrender, multiplayerClient.LocalActorNumber);
        return true;
    }

    // ---- players leaving and coming back ----

    /// <summary>
    /// A player left: its seat shows it is away. When the room no longer keeps that player at all (its seat
    /// expired or it left for good), the player still here wins.
    /// </summary>
    private void OnPlayerLeftRoom(int actorNumber)
    {
        Log.Info("On player left room");
        SeatById(actorNumber)?.ChangePlayerUIColor(false);
        if (multiplayerClient is not null && multiplayerClient.PlayerActorNumbers.Count <= 1)
            Win(WinType.playerEscaped, multiplayerClient.LocalActorNumber);
    }

    private void OnPlayerEnteredRoom(int actorNumber)
    {
        Log.Info("OnPlayerEnteredRoom");
        Log.Info("Player rejoin the room");
        SeatById(actorNumber)?.ChangePlayerUIColor(true);
    }

    // ---- restoring after a reconnection ----

    /// <summary>The restoration of this match after a reconnection; made when first needed.</summary>
    public MatchRestoration Restoration => restoration ??= new MatchRestoration(this);

    /// <summary>Restores a running match after a reconnection, from the room alone (<see cref="MatchRestoration"/>).</summary>
    public void OnRejoin() => Restoration.OnRejoin();

    /// <summary>The seat that is not the device's own player.</summary>
    private Player? OtherThanLocalSeat()
    {
        if (multiplayerClient is null)
            return null;
        foreach (var seat in players)
        {
            if (seat is not null && seat.ID != multiplayerClient.LocalActorNumber)
                return seat;
        }
        return null;
    }

    internal static bool TryReadMove(object? value, out int mover, out int x, out int y)
    {
        (mover, x, y) = (0, 0, 0);
        if (value is not object?[] { Length: 3 } move || move[0] is not int m || move[1] is not int mx || move[2] is not int my)
            return false;
        (mover, x, y) = (m, mx, my);
        return true;
    }

    private void WriteSurrenderToRoom()
    {
        if (multiplayerClient is null)
        {
            Log.Error("<color=red>An online surrender needs the real-time client</color>");
            return;
        }
        var record = RaiseEventHelper.ObjectToByteArray(new SurrenderData(multiplayerClient.LocalActorNumber));
        if (record is not null)
            multiplayerClient.SetRoomProperties([new(RoomKeys.PlayerSurrender, record)]);
    }

    private void WriteRoom(string key, object value) => multiplayerClient?.SetRoomProperties([new(key, value)]);

    internal bool TryGetRoomFloat(string key, out float value)
    {
        value = 0f;
        if (multiplayerClient is null || !multiplayerClient.TryGetRoomProperty(key, out var stored))
            return false;
        switch (stored)
        {
            case float f:
                value = f;
                return true;
            case double d:
                value = (float)d;
                return true;
            case int i:
                value = i;
                return true;
            default:
                return false;
        }
    }
}
