using System.Collections;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Game;
using Tessara.Game.Profile;

namespace Tessara;

/// <summary>
/// The taps of a seat and the confirmation of its move: a tap on an empty cell places a tentative stone with its
/// battle preview, a tap on it again takes it back, a double tap or the confirm button carries the move out; a tap
/// on a stone shows its army. Online the confirmed move is written into the room, and a move from the other device
/// is carried out here as this seat's.
/// </summary>
internal sealed class SeatTaps(Player seat)
{
    private Hexagon? wantedHexagon;
    private HexagonsConnectionInfo? connectionInfo;
    private HexagonsConnectionInfo? selectedShapeConnectionInfo;
    private double lastClickTime = double.NegativeInfinity;
    private bool possibilityToDoubleClick;
    private Hexagon? hexPossibilityToDoubleClick;

    /// <summary>The tentatively placed stone, or null.</summary>
    public Hexagon? WantedHexagon => wantedHexagon;

    /// <summary>The army chosen for showing by the last tap on a stone, or null.</summary>
    public HexagonsConnectionInfo? SelectedShapeConnectionInfo => selectedShapeConnectionInfo;

    /// <summary>After every seat's frame: a new press shows the army chosen by the last inspection.</summary>
    public void ShowChosenArmy()
    {
        if (selectedShapeConnectionInfo is null || !seat.Input.PointerPressed)
            return;
        if (seat.SinglePlayer ? !seat.MyTurn : !seat.IsLocalSeat)
            return;
        if (seat.Host.Ui.IsPointerOverUi())
            return;
        seat.gameEngine?.HighlightShapeInRulesAndBoard(selectedShapeConnectionInfo, true);
    }

    /// <summary>The taps of the seat that holds the turn.</summary>
    public void CommonUpdate()
    {
        if (seat.SecondsRemaining < 0f)
        {
            seat.gameEngine!.EndOfTime(seat);
            return;
        }
        if (StorageDataManager.Rejoin || seat.IsAnimationPerform || !seat.Input.PointerPressed || seat.Host.Ui.IsPointerOverUi())
            return;

        var now = seat.Time.TimeAsDouble;
        if (now - lastClickTime >= Player.DOUBLE_CLICK_TIME)
        {
            possibilityToDoubleClick = false;
            hexPossibilityToDoubleClick = null;
        }
        var previous = lastClickTime;
        lastClickTime = now;

        var cell = CellUnderPointer();
        if (cell is null)
        {
            HideSelectedShape();
            return;
        }

        if (ReferenceEquals(cell, wantedHexagon))
        {
            if (now - previous <= Player.DOUBLE_CLICK_TIME)
            {
                PlaceWantedHexagon(cell);
                PressConfirmButton();
                return;
            }
            ClearWantedHexagon();
            possibilityToDoubleClick = true;
            hexPossibilityToDoubleClick = cell;
            return;
        }

        if (!cell.IsEmpty)
        {
            ClearWantedHexagon();
            HideSelectedShape();
            selectedShapeConnectionInfo = seat.gameEngine!.ShowSelectedShape(cell);
            return;
        }

        HideSelectedShape();
        ClearWantedHexagon();
        connectionInfo = seat.gameEngine!.OnTryToPlaceHex(cell, seat.ID);
        if (connectionInfo is null)
            return;
        PlaceWantedHexagon(cell);
        if (possibilityToDoubleClick && ReferenceEquals(cell, hexPossibilityToDoubleClick))
            PressConfirmButton();
    }

    /// <summary>Places the tentative stone on an empty cell where it is legal, as a tap there does.</summary>
    public bool PlaceTentativeStone(Hexagon cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (seat.gameEngine is null || !cell.IsEmpty)
            return false;
        HideSelectedShape();
        ClearWantedHexagon();
        connectionInfo = seat.gameEngine.OnTryToPlaceHex(cell, seat.ID);
        if (connectionInfo is null)
            return false;
        PlaceWantedHexagon(cell);
        return true;
    }

    /// <summary>A tap during the other seat's turn online: chooses the tapped army for showing.</summary>
    public void InspectBoard()
    {
        var cell = CellUnderPointer();
        if (cell is null)
        {
            HideSelectedShape();
            return;
        }
        if (selectedShapeConnectionInfo is { SelectedHexagon.IsEmpty: false })
            HideSelectedShape();
        selectedShapeConnectionInfo = seat.gameEngine!.ShowSelectedShape(cell);
    }

    /// <summary>The board cell under the press, through the main camera and a ray test on the cells' layers.</summary>
    private Hexagon? CellUnderPointer()
    {
        var hit = seat.Host.World.RayTestScreenPoint(seat.Input.PointerPosition, seat.mask);
        return hit?.Owner.GetComponentInParent<HexagonCell>() is { IsInitialized: true } cell ? cell.Hexagon : null;
    }

    private void PlaceWantedHexagon(Hexagon cell)
    {
        wantedHexagon = cell;
        seat.Panel.SetConfirmButtonEnabled(true);
        cell.PlaceHexagonOnBoard(seat);
        seat.gameEngine?.BoardCreatorHandler?.ColorHex(cell, seat.HexColor);
        if (connectionInfo is not null)
            seat.gameEngine!.ToggleHighlightConnectedShapes(connectionInfo, seat, true, true, true);
    }

    /// <summary>Withdraws the tentative stone: the preview ends, its links go, the cell is empty and white again.</summary>
    public void ClearWantedHexagon()
    {
        if (wantedHexagon is not { } cell)
            return;
        if (connectionInfo is not null)
            seat.gameEngine?.ToggleHighlightConnectedShapes(connectionInfo, seat, false, true, true);
        if (seat.gameEngine?.BoardCreatorHandler is { Board: { } board } creator)
        {
            cell.DestroyConnections(board.GetConnectedHexFromDirection);
            creator.ColorHex(cell, Color.White);
        }
        cell.Destroy();
        wantedHexagon = null;
        seat.Panel.SetConfirmButtonEnabled(false);
    }

    public void HideSelectedShape()
    {
        if (selectedShapeConnectionInfo is null)
            return;
        seat.gameEngine?.HighlightShapeInRulesAndBoard(selectedShapeConnectionInfo, false);
        selectedShapeConnectionInfo = null;
    }

    private void PressConfirmButton()
    {
        if (seat.buttonConfirmMove is not null)
            seat.buttonConfirmMove.OnClick.Invoke();
        else
            seat.OnConfirmButtonClicked();
    }

    /// <summary>Confirms the tentative stone: the move is carried out (a routine started by the confirm button).</summary>
    public IEnumerator ConfirmMove()
    {
        if (!seat.MyTurn || wantedHexagon is null || connectionInfo is null || seat.gameEngine is null)
            yield break;
        var online = !seat.SinglePlayer;
        if (online && !seat.Host.Platform.Reachability.IsReachable)
        {
            seat.Panel.FlashConnectionWarning();
            yield break;
        }
        seat.MyTurn = false;
        yield return null;

        if (online)
        {
            if (!seat.Host.Platform.Reachability.IsReachable)
            {
                seat.Panel.FlashConnectionWarning();
                seat.MyTurn = true;
                yield break;
            }
            if (seat.TurnClock is not null)
            {
                seat.TurnClock.Stop();
                seat.SecondsRemaining = seat.TurnClock.RemainingSecondsInTurn + seat.TurnClock.BonusTime;
            }
            SendMove(connectionInfo);
        }

        var info = connectionInfo;
        seat.Panel.SetConfirmButtonEnabled(false);
        seat.gameEngine.ToggleHighlightConnectedShapes(info, seat, false, true, true);
        for (var i = 0; i < info.ConnectedHexagons.Count; i++)
        {
            var cell = info.ConnectedHexagons[i];
            if (cell.OwnerID == seat.ID)
                seat.gameEngine.BoardCreatorHandler?.ToggleHighlight(cell, true);
        }
        seat.gameEngine.ExecutePlaceHexOnBoard(info, seat);
    }

    /// <summary>The end of a resolved move: the mover finishes it and the engine passes the turn.</summary>
    public void OnPlaceHexResult(RESULT result, Player mover)
    {
        _ = result;
        if (StorageDataManager.Rejoin && mover.IsLocalSeat)
            return;
        if (!ReferenceEquals(mover, seat))
            return;
        FinishMove();
    }

    private void FinishMove()
    {
        wantedHexagon = null;
        seat.Panel.SetConfirmButtonEnabled(false);
        seat.Panel.ShowTimer();
        if (StorageDataManager.Rejoin)
            seat.gameEngine?.OnMoveExecutedOnRejoin();
        else
            seat.gameEngine?.OnMoveExecuted(seat);
    }

    /// <summary>Shows the last move: its cell is chosen for showing and outlined; the next press lights its ring entry.</summary>
    public void OnRepeatLastMoveButtonClicked()
    {
        if (!(seat.MyTurn || seat.IsAnimationPerform) || !seat.IsLocalSeat || seat.gameEngine?.LastMove is not { } last)
            return;
        HideSelectedShape();
        var set = new HexagonSet(1);
        set.Add(last);
        selectedShapeConnectionInfo = new HexagonsConnectionInfo(0, set, last);
        // The set holds the last move's cell alone, whose owner is the last move's owner.
        seat.gameEngine.BoardCreatorHandler?.ToggleHighlight(last, true);
    }

    /// <summary>Carries out a move that arrived from the other device, as seat seat's move.</summary>
    public void OnPlaceHexagonByOpponent(Hexagon hexagon)
    {
        ArgumentNullException.ThrowIfNull(hexagon);
        if (seat.gameEngine is null)
            return;
        StorageDataManager.OnReceivedHexagon = true;
        if (seat.gameEngine.OtherSeat(seat) is { } other)
            other.DisableHighlights();
        connectionInfo = seat.gameEngine.OnTryToPlaceHex(hexagon, seat.ID);
        if (connectionInfo is null)
        {
            Log.Error("<color=red>A received move is not legal on seat board</color>");
            return;
        }
        if (GameServices.Storage.GetInt(PlayerStorageKeys.VibrationState, 0) == 1)
            seat.Host.Platform.Vibration.Vibrate();
        seat.gameEngine.ExecutePlaceHexOnBoard(connectionInfo, seat);
    }

    /// <summary>Writes the board state array into the room.</summary>
    public void SendCurrentGameState()
    {
        if (seat.gameEngine?.multiplayerClient is { } client && GameStateEntry() is { } state)
            client.SetRoomProperties([state]);
    }

    /// <summary>Writes the move into the room: the mover's actor number and the cell's indices.</summary>
    public void SendLastMove(HexagonsConnectionInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        seat.gameEngine?.multiplayerClient?.SetRoomProperties([LastMoveEntry(info)]);
    }

    /// <summary>
    /// Writes the board state array and then the move as one change of the room: a line lost between two separate
    /// writes would leave a returning player the new stone on a board whose last move is the one before.
    /// </summary>
    public void SendMove(HexagonsConnectionInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (seat.gameEngine?.multiplayerClient is { } client && GameStateEntry() is { } state)
            client.SetRoomProperties([state, LastMoveEntry(info)]);
    }

    private KeyValuePair<string, object?>? GameStateEntry() =>
        seat.gameEngine?.BoardCreatorHandler is { } board ? new(RoomKeys.GameState, board.PrepareGameStateDataToSend()) : null;

    private KeyValuePair<string, object?> LastMoveEntry(HexagonsConnectionInfo info)
    {
        var cell = info.SelectedHexagon;
        return new(RoomKeys.LastMove, new object[] { seat.ID, cell.X, cell.Y });
    }
}
