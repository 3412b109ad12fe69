using System.Collections;
using System.Globalization;
using Tessara.Engine.Logging;
using Tessara.Engine.Routines;
using Tessara.Game.Profile;

namespace Tessara;

/// <summary>
/// Brings an online match back after this device reconnected, from the room alone: the seats from the saved
/// profiles, the clocks, the starting seat and, once a move was made, the remaining times, the scores and the board,
/// with the last move replayed so its battle shows again without counting twice. A move that arrives meanwhile waits
/// for the replay's end. The match's flags (<see cref="GameEngine.RejoinFlag"/> and
/// <see cref="GameEngine.IsWaitingForExecuteOpponentMove"/>) coordinate it with the seats and the move display.
/// </summary>
public sealed class MatchRestoration(GameEngine engine)
{
    private readonly GameEngine engine = engine ?? throw new ArgumentNullException(nameof(engine));

    private IMultiplayerClient? Client => engine.multiplayerClient;

    /// <summary>
    /// Restores a running match after a reconnection, from the room alone: seats, clocks, the starting seat, then
    /// (once a move was made) the remaining times, the scores, the board and the last move replayed.
    /// </summary>
    public void OnRejoin()
    {
        engine.MarkBoardPrepared();
        engine.SetWaitingForExecuteOpponentMove(true);
        if (!RejoinInitialPreparation())
            return;
        LoadStartingTurnDuration();
        LoadBonusTime();

        int starting;
        if (!Client!.TryGetRoomProperty(RoomKeys.CurrentPlayerTurn, out var value) || value is not int read)
        {
            Log.Error("<color=red>Can't find room property about starting player</color>");
            starting = -1;
        }
        else if (read == -1)
        {
            Log.Error("<color=red>can not initialize starting player</color>");
            return;
        }
        else
        {
            starting = read;
        }
        Log.Info("Number of current turn is: " + (engine.turnManager?.Turn ?? 0).ToString(CultureInfo.InvariantCulture));

        if (!Client.TryGetRoomProperty(RoomKeys.LastMove, out _))
        {
            engine.RejoinFlag.Rejoin = false;
            engine.SetWaitingForExecuteOpponentMove(false);
            OnRejoinGameLoaded(starting);
            return;
        }
        if (Client.PlayerActorNumbers.Count > 1)
            engine.StartRoutine(WaitForLoadPreviousMoves(starting));
    }

    /// <summary>
    /// The board, the camera and the seats of the match being restored; the returning player alone in the room has
    /// won, as the other player is gone for good (false: nothing more to restore).
    /// </summary>
    public bool RejoinInitialPreparation()
    {
        if (Client is null || engine.turnManager is null || engine.players.Length < 2)
        {
            Log.Error("<color=red>Coming back into a match needs the real-time client, a turn clock and two seats</color>");
            return false;
        }
        if (Client.PlayerActorNumbers.Count < 2)
        {
            engine.SetGameSettings();
            engine.Win(WinType.playerEscaped, Client.LocalActorNumber);
            return false;
        }
        engine.SetGameSettings();
        engine.IsAnyPlayerSurrender();
        foreach (var actor in Client.PlayerActorNumbers)
        {
            var profile = engine.LoadPlayerPropertiesFromRoom(actor);
            var local = actor == Client.LocalActorNumber;
            var seat = local ? engine.players[0] : engine.players[1];
            var colour = seat.GetPlayerColorByColorID(profile?.myColorID ?? 0);
            seat.InitializePlayer(actor, colour, engine.turnManager);
            seat.InitializePlayerUI(profile);
            // The other player may be away too: its seat says so until it comes back.
            seat.ChangePlayerUIColor(Client.IsPlayerActive(actor));
            if (!local)
                seat.SetTurnStateText(GameEngine.OpponentsTurnText);
        }
        engine.KeepSeatColoursApart();
        return true;
    }

    /// <summary>The turn clock's duration from the room, and every seat's clock starting at it.</summary>
    public void LoadStartingTurnDuration()
    {
        if (Client is null || engine.turnManager is null)
            return;
        if (engine.TryGetRoomFloat(RoomKeys.TimeDurationOnStart, out var duration))
            engine.turnManager.TurnDuration = duration;
        foreach (var actor in Client.PlayerActorNumbers)
        {
            if (engine.SeatById(actor) is not { } seat)
                break;
            seat.InitializeTimer();
        }
    }

    public void LoadBonusTime()
    {
        if (engine.turnManager is not null && engine.TryGetRoomFloat(RoomKeys.BonusDurationTime, out var bonus))
            engine.turnManager.BonusTime = bonus;
    }

    /// <summary>The seat to move gets the room's "current" remaining time (which the clock counts down), the other the "previous".</summary>
    public void LoadPlayersRemainingTime(Player? currentPlayer) =>
        LoadForBothSeats<float>(currentPlayer, RoomKeys.CurrentTurnDuration, RoomKeys.PreviousTurnDuration,
            "Load remaining CURRENT time duration of player ID:", "Load remaining PREVIOUS time duration of player ID:",
            (seat, seconds, isCurrent) =>
            {
                seat.ModifyTurnDuration(seconds);
                if (isCurrent && engine.turnManager is not null)
                    engine.turnManager.TurnDuration = seconds;
            });

    /// <summary>The seat to move gets the room's "current" score, the other the "previous".</summary>
    public void LoadPlayersScore(Player? currentPlayer) =>
        LoadForBothSeats<int>(currentPlayer, RoomKeys.CurrentScore, RoomKeys.PreviousScore,
            "Load  CURRENT score of player ID:", "Load PREVIOUS score of player ID:",
            (seat, score, _) =>
            {
                seat.Score = score;
                seat.SetScoreUI();
            });

    /// <summary>
    /// Gives the seat to move the room's value under <paramref name="currentKey"/> and the other seat the value under
    /// <paramref name="previousKey"/>; a key the room lacks (or of another type) is skipped.
    /// </summary>
    private void LoadForBothSeats<T>(Player? currentPlayer, string currentKey, string previousKey, string currentLog, string previousLog,
        Action<Player, T, bool> apply)
        where T : struct, IFormattable
    {
        if (currentPlayer is null || Client is null)
            return;
        Load(currentPlayer, currentKey, currentLog, isCurrent: true);
        if (engine.OtherSeat(currentPlayer) is { } other)
            Load(other, previousKey, previousLog, isCurrent: false);

        void Load(Player seat, string key, string log, bool isCurrent)
        {
            if (!Client.TryGetRoomProperty(key, out var stored) || stored is not T value)
                return;
            Log.Info(log + seat.ID.ToString(CultureInfo.InvariantCulture) + ": " + value.ToString(null, CultureInfo.InvariantCulture));
            apply(seat, value, isCurrent);
        }
    }

    /// <summary>Applies the room's board state; <see cref="OnMultiplayerGameStateLoaded"/> follows once the links are rebuilt.</summary>
    public void LoadGameState()
    {
        if (Client is null || engine.boardCreator is null
            || !Client.TryGetRoomProperty(RoomKeys.GameState, out var value) || value is not int[] state)
        {
            Log.Error("<color=red>The room holds no board state to restore</color>");
            EndRestoring();
            return;
        }
        BoardCreator.ConnectionsLoaded += OnMultiplayerGameStateLoaded;
        if (!engine.boardCreator.SetReceivedGameStateDataAsync(state, engine.players, engine.OnTryToPlaceHex))
        {
            BoardCreator.ConnectionsLoaded -= OnMultiplayerGameStateLoaded;
            EndRestoring();
        }
    }

    /// <summary>
    /// The restored board stands as it was before the last move's battle: the last move is carried out again as a
    /// replay, so its defeated stones leave the board without adding points (the scores came from the room).
    /// </summary>
    public void OnMultiplayerGameStateLoaded()
    {
        BoardCreator.ConnectionsLoaded -= OnMultiplayerGameStateLoaded;
        if (Client is null
            || !Client.TryGetRoomProperty(RoomKeys.LastMove, out var value)
            || !GameEngine.TryReadMove(value, out var mover, out var x, out var y)
            || engine.SeatById(mover) is not { } seat
            || engine.boardCreator?.Board?.GetHexagon(x, y) is not { } cell)
        {
            Log.Error("<color=red>The room's last move cannot be replayed</color>");
            EndRestoring();
            return;
        }
        seat.OnPlaceHexagonByOpponent(cell);
    }

    /// <summary>The restoration ends: the seat to move by the clock's turn number holds the turn, with the room's times and scores.</summary>
    public void OnRejoinGameLoaded(int startingPlayerID)
    {
        // A replayed move of this device's own player ends without the seat's finish; nothing of it is pending.
        StorageDataManager.OnReceivedHexagon = false;
        var current = engine.GetCurrentPlayer(startingPlayerID, 0);
        LoadPlayersRemainingTime(current);
        LoadPlayersScore(current);
        if (current is not null && !ReferenceEquals(engine.CurrentPlayer, current))
            engine.SetNextPlayer();
        engine.SetRound(Math.Max(1, engine.turnManager?.Turn ?? 1));
        engine.StartGame();
        // The seat that waits shows the army its replayed last move formed, as it did before the drop.
        if (engine.CurrentPlayer is { } holder && engine.OtherSeat(holder) is { } waiting)
            waiting.ToggleTurnState(false);
    }

    /// <summary>Loads the room's times, scores and board, waits until the last move's replay has ended, then hands out the turn.</summary>
    public IEnumerator WaitForLoadPreviousMoves(int startingPlayerID)
    {
        var current = engine.GetCurrentPlayer(startingPlayerID, 0);
        LoadPlayersRemainingTime(current);
        LoadPlayersScore(current);
        LoadGameState();
        yield return Wait.Until(() => !engine.RejoinFlag.Rejoin);
        OnRejoinGameLoaded(startingPlayerID);
        // The room was read while its last move's own writes were still on their way (the next turn comes last): once
        // that turn has begun, the turn, the clocks and the scores are taken from the room again.
        if (LastMoveIsWhole(startingPlayerID))
            yield break;
        yield return Wait.Until(() => LastMoveIsWhole(startingPlayerID));
        OnRejoinGameLoaded(startingPlayerID);
    }

    /// <summary>Whether the turn that follows the room's last move has begun: the seat to move is not the one that made it.</summary>
    private bool LastMoveIsWhole(int startingPlayerID) =>
        Client is null
        || !Client.TryGetRoomProperty(RoomKeys.LastMove, out var value)
        || !GameEngine.TryReadMove(value, out var mover, out _, out _)
        || engine.GetCurrentPlayer(startingPlayerID, 0) is not { } toMove
        || toMove.ID != mover;

    /// <summary>
    /// A move that arrived while the match was being restored: once the replay has ended and a second has passed,
    /// it is carried out as a replay too (its points are in the room's scores). A replay passes no turn, and the
    /// restoration may have handed out the turn before this move's next turn reached the room: once that turn has
    /// begun, the match is taken up from the room again, as at the end of the restoration.
    /// </summary>
    public IEnumerator ExecuteLastMoveWithDelay(int ownerID, Hexagon hexagon)
    {
        yield return Wait.Until(() => !engine.IsWaitingForExecuteOpponentMove);
        yield return Wait.Seconds(1f);
        if (engine.SeatById(ownerID) is not { } seat)
            yield break;
        engine.RejoinFlag.Rejoin = true;
        seat.OnPlaceHexagonByOpponent(hexagon);
        engine.RejoinFlag.Rejoin = false;
        if (StartingSeat() is not { } starting)
            yield break;
        yield return Wait.Until(() => engine.GetCurrentPlayer(starting, 0) is { } toMove && !ReferenceEquals(toMove, seat));
        OnRejoinGameLoaded(starting);
    }

    /// <summary>The seat the room names as the first to move; null when the room names none.</summary>
    private int? StartingSeat() =>
        Client is not null && Client.TryGetRoomProperty(RoomKeys.CurrentPlayerTurn, out var value) && value is int starting && starting != -1
            ? starting : null;

    /// <summary>A restoration that cannot go on lets the match go on from what it has.</summary>
    private void EndRestoring()
    {
        engine.RejoinFlag.Rejoin = false;
        engine.SetWaitingForExecuteOpponentMove(false);
    }
}
