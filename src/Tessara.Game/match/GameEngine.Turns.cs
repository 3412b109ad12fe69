using System.Globalization;
using Tessara.Engine.Logging;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;

namespace Tessara;

public sealed partial class GameEngine
{
    /// <summary>
    /// Passes the turn after <paramref name="mover"/>'s resolved move: counts the round, tests the score goal,
    /// gives the turn to the other seat with its clock, and tests whether that seat can move at all. Both tests run
    /// after every move, the score first; when both hold, the result is announced twice.
    /// </summary>
    public void OnMoveExecuted(Player mover)
    {
        ArgumentNullException.ThrowIfNull(mover);
        round++;
        if (mover.Score >= scoreToWin)
            Win(WinType.scoreGained, mover.ID);

        var madeHere = !StorageDataManager.OnReceivedHexagon;
        if (!singlePlayerMode && madeHere)
        {
            SavePreviousReaminingTimeInRoom(mover);
            SavePreviousPlayerScoreInRoom(mover);
        }

        ChangePlayer();
        var current = CurrentPlayer!;
        if (turnManager is not null)
        {
            // The mover's device begins the next turn; until its turn number arrives the clock would count the new
            // seat's time from the old turn's start, so a received move's clock resumes with that turn.
            if (madeHere)
                turnManager.Resume();
            else
                turnManager.ResumeOnNextTurn();
            turnManager.TurnDuration = current.SecondsRemaining;
        }

        if (!singlePlayerMode && madeHere)
        {
            SaveCurrentReaminingTimeInRoom(current);
            SaveCurrentPlayerScoreInRoom(current);
        }

        Log.Info("Current time duration: " + (turnManager?.TurnDuration ?? 0f).ToString(CultureInfo.InvariantCulture));
        if (madeHere)
            OnTurnCompleted(turnManager?.Turn ?? 0);
        StorageDataManager.OnReceivedHexagon = false;

        if (!IsMoveAvailable())
        {
            Log.Info("No more available move - " + current.PlayerName + " win!");
            Win(WinType.unavailableMove, current.ID);
        }
    }

    /// <summary>The turn display off for the seat that moved, the next seat, its turn display on.</summary>
    public void ChangePlayer()
    {
        CurrentPlayer?.ToggleTurnState(false);
        SetNextPlayer();
        CurrentPlayer?.ToggleTurnState(true);
    }

    /// <summary>Moves the turn to the next seat; after the last seat it starts again at the first.</summary>
    public void SetNextPlayer()
    {
        if (playerEnum is null)
            return;
        if (!playerEnum.MoveNext())
        {
            playerEnum.Reset();
            playerEnum.MoveNext();
        }
    }

    /// <summary>A Hot Seats clock ran out: the other seat wins.</summary>
    public void EndOfTime(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"End of time of player {player.ID}, current player {CurrentPlayer?.ID}, turn {turnManager?.Turn ?? 0}"));
        var other = OtherSeat(player);
        Win(WinType.playerTimeUp, other?.ID ?? player.ID);
    }

    /// <summary>
    /// Announces a win. Online, a winner other than the local player makes this a loss. Hot Seats always reports a
    /// win: one of the two players at the device has won.
    /// </summary>
    public void Win(WinType wintype, int winnerID)
    {
        if (!singlePlayerMode && multiplayerClient is not null && winnerID != multiplayerClient.LocalActorNumber)
        {
            LoseMultiplayerMode(wintype);
            return;
        }
        // Only the first result counts; a second one in the same move leaves the winner as it was.
        if (singlePlayerMode)
            winner ??= SeatById(winnerID) ?? CurrentPlayer;
        var name = singlePlayerMode
            ? winner?.Owner.Name
            : StorageDataManager.PlayerPropertiesData?.nickName;
        Log.Info(name + " win!");
        MainMenuGamePanelManager.RaiseWin(wintype);
        PlayResultSound(0);
    }

    /// <summary>The local player has lost an online match.</summary>
    public void LoseMultiplayerMode(WinType wintype)
    {
        PlayResultSound(1);
        MainMenuGamePanelManager.RaiseLose(wintype);
    }

    /// <summary>The same as <see cref="LoseMultiplayerMode"/>.</summary>
    public void Lose(WinType wintype, int surrenderPlayerID)
    {
        _ = surrenderPlayerID;
        LoseMultiplayerMode(wintype);
    }

    /// <summary>
    /// The player at this device gives up, as the pause menu's surrender does. Hot Seats: the seat that does not
    /// hold the turn wins at once. Online: the surrender record goes into the room, which ends the match on both devices.
    /// </summary>
    public void SurrenderMatch()
    {
        if (singlePlayerMode)
        {
            var current = CurrentPlayer;
            // Against the computer it is the person at the device who gives up, whoever holds the turn.
            var winner = Array.Find(players, seat => seat is { IsComputerControlled: true })
                ?? (current is null ? null : OtherSeat(current));
            Win(WinType.playerEscaped, winner?.ID ?? current?.ID ?? 0);
            return;
        }
        WriteSurrenderToRoom();
    }

    /// <summary>
    /// The seat to move in turn <see cref="TurnManager.Turn"/> of a match that <paramref name="startingPlayerID"/>
    /// began: that seat in odd turns, the other in even ones. <paramref name="currentTurn"/> is not used.
    /// </summary>
    public Player? GetCurrentPlayer(int startingPlayerID, int currentTurn)
    {
        _ = currentTurn;
        var starting = SeatById(startingPlayerID);
        if (starting is not null && turnManager is not null)
        {
            var seat = turnManager.Turn % 2 == 1 ? starting : OtherSeat(starting);
            if (seat is not null)
                return seat;
        }
        Log.Error("<color=red>Cant determine current player</color>");
        return null;
    }

    // ---- the turn clock's listener ----

    public void OnTurnBegins(int turn)
    {
        Log.Info("OnTurnBegins");
        Log.Info("Number of current turn is: " + turn.ToString(CultureInfo.InvariantCulture));
    }

    public void OnTurnCompleted(int turn)
    {
        Log.Info("OnTurnCompleted: " + turn.ToString(CultureInfo.InvariantCulture));
        turnManager?.BeginTurn();
    }

    public void OnTurnTimeEnds(int turn)
    {
        Log.Info("OnTurnTimeEnds: " + turn.ToString(CultureInfo.InvariantCulture));
        // Hot Seats clocks run out on the seats themselves; only a room knows who began.
        if (singlePlayerMode || multiplayerClient is null)
            return;
        if (!multiplayerClient.TryGetRoomProperty(RoomKeys.CurrentPlayerTurn, out var value) || value is not int starting)
            return;
        if (starting == -1)
        {
            Log.Error("<color=red>can not initialize starting player</color>");
            return;
        }
        var toMove = GetCurrentPlayer(starting, turn);
        if (toMove is null)
            return;
        if (toMove.ID != multiplayerClient.LocalActorNumber)
        {
            toMove.SetFakeTimer();
            PlayResultSound(0);
            MainMenuGamePanelManager.RaiseWin(WinType.playerTimeUp);
            return;
        }
        Win(WinType.playerTimeUp, OtherSeat(toMove)?.ID ?? toMove.ID);
    }

    // ---- seats ----

    /// <summary>The seat whose <see cref="Player.ID"/> is <paramref name="id"/>, or null.</summary>
    public Player? SeatById(int id)
    {
        foreach (var seat in players)
        {
            if (seat is not null && seat.ID == id)
                return seat;
        }
        return null;
    }

    /// <summary>The seat that is not <paramref name="seat"/>.</summary>
    public Player? OtherSeat(Player seat)
    {
        foreach (var other in players)
        {
            if (other is not null && !ReferenceEquals(other, seat))
                return other;
        }
        return null;
    }

    private void PlayResultSound(int index)
    {
        if (audioSource is null || index >= audioClips.Length || audioClips[index] is not { } clip)
            return;
        audioSource.Loop = false;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
