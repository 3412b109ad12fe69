using System.Collections;
using Tessara.Engine;

namespace Tessara;

public sealed partial class Player
{
    protected override void Update()
    {
        if (endMatch || gameEngine is null)
            return;
        if (SinglePlayer)
        {
            if (!myTurn || gameEngine.ClocksPaused)
                return;
            secondsRemaining -= Time.DeltaTime;
            ShowTimer();
            CommonUpdate();
            return;
        }
        if (turnManager is null)
            return;
        var local = IsLocalSeat;
        if (myTurn)
        {
            secondsRemaining = turnManager.RemainingSecondsInTurn;
            // The shown value freezes while a received move is carried out.
            if (local || !turnManager.IsStopped)
                ShowTimer();
            if (local)
                CommonUpdate();
        }
        else if (local && Input.PointerPressed && !Host.Ui.IsPointerOverUi())
        {
            InspectBoard();
        }
    }

    /// <summary>After every seat's frame: a new press shows the army chosen by the last inspection.</summary>
    protected override void LateUpdate()
    {
        if (endMatch || gameEngine is null || selectedShapeConnectionInfo is null || !Input.PointerPressed)
            return;
        if (SinglePlayer ? !myTurn : !IsLocalSeat)
            return;
        if (Host.Ui.IsPointerOverUi())
            return;
        gameEngine.HighlightShapeInRulesAndBoard(selectedShapeConnectionInfo, true);
    }

    /// <summary>The taps of the seat that holds the turn.</summary>
    private void CommonUpdate()
    {
        if (secondsRemaining < 0f)
        {
            gameEngine!.EndOfTime(this);
            return;
        }
        if (StorageDataManager.Rejoin || isAnimationPerform || !Input.PointerPressed || Host.Ui.IsPointerOverUi())
            return;

        var now = Time.TimeAsDouble;
        if (now - lastClickTime >= DOUBLE_CLICK_TIME)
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
            if (now - previous <= DOUBLE_CLICK_TIME)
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
            selectedShapeConnectionInfo = gameEngine!.ShowSelectedShape(cell);
            return;
        }

        HideSelectedShape();
        ClearWantedHexagon();
        connectionInfo = gameEngine!.OnTryToPlaceHex(cell, playerID);
        if (connectionInfo is null)
            return;
        PlaceWantedHexagon(cell);
        if (possibilityToDoubleClick && ReferenceEquals(cell, hexPossibilityToDoubleClick))
            PressConfirmButton();
    }

    /// <summary>A tap during the other seat's turn online: chooses the tapped army for showing.</summary>
    private void InspectBoard()
    {
        var cell = CellUnderPointer();
        if (cell is null)
        {
            HideSelectedShape();
            return;
        }
        if (selectedShapeConnectionInfo is { SelectedHexagon.IsEmpty: false })
            HideSelectedShape();
        selectedShapeConnectionInfo = gameEngine!.ShowSelectedShape(cell);
    }

    /// <summary>The board cell under the press, through the main camera and a ray test on the cells' layers.</summary>
    private Hexagon? CellUnderPointer()
    {
        var hit = Host.World.RayTestScreenPoint(Input.PointerPosition, mask);
        return hit?.Owner.GetComponentInParent<HexagonCell>() is { IsInitialized: true } cell ? cell.Hexagon : null;
    }

    private void PlaceWantedHexagon(Hexagon cell)
    {
        wantedHexagon = cell;
        SetConfirmButtonEnabled(true);
        cell.PlaceHexagonOnBoard(this);
        gameEngine?.BoardCreatorHandler?.ColorHex(cell, HexColor);
        if (connectionInfo is not null)
            gameEngine!.ToggleHighlightConnectedShapes(connectionInfo, this, true, true, true);
    }

    /// <summary>Withdraws the tentative stone: the preview ends, its links go, the cell is empty and white again.</summary>
    public void ClearWantedHexagon()
    {
        if (wantedHexagon is not { } cell)
            return;
        if (connectionInfo is not null)
            gameEngine?.ToggleHighlightConnectedShapes(connectionInfo, this, false, true, true);
        if (gameEngine?.BoardCreatorHandler is { Board: { } board } creator)
        {
            cell.DestroyConnections(board.GetConnectedHexFromDirection);
            creator.ColorHex(cell, Color.White);
        }
        cell.Destroy();
        wantedHexagon = null;
        SetConfirmButtonEnabled(false);
    }

    private void HideSelectedShape()
    {
        if (selectedShapeConnectionInfo is null)
            return;
        gameEngine?.HighlightShapeInRulesAndBoard(selectedShapeConnectionInfo, false);
        selectedShapeConnectionInfo = null;
    }

    private void PressConfirmButton()
    {
        if (buttonConfirmMove is not null)
            buttonConfirmMove.OnClick.Invoke();
        else
            OnConfirmButtonClicked();
    }

    /// <summary>Switches the confirm button with every picture and text under it.</summary>
    private void SetConfirmButtonEnabled(bool state)
    {
        if (buttonConfirmMove is null)
            return;
        buttonConfirmMove.Interactable = state;
        SetGraphicsEnabled(buttonConfirmMove.Owner, state);
    }

    private static void SetGraphicsEnabled(SceneObject obj, bool state)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement element)
                element.Enabled = state;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            SetGraphicsEnabled(children[i], state);
    }

    /// <summary>Confirms the tentative stone: the move is carried out (a routine started by the confirm button).</summary>
    public IEnumerator ConfirmMove()
    {
        if (!myTurn || wantedHexagon is null || connectionInfo is null || gameEngine is null)
            yield break;
        var online = !SinglePlayer;
        if (online && !Host.Platform.Reachability.IsReachable)
        {
            FlashConnectionWarning();
            yield break;
        }
        myTurn = false;
        yield return null;

        if (online)
        {
            if (!Host.Platform.Reachability.IsReachable)
            {
                FlashConnectionWarning();
                myTurn = true;
                yield break;
            }
            if (turnManager is not null)
            {
                turnManager.Stop();
                secondsRemaining = turnManager.RemainingSecondsInTurn + turnManager.BonusTime;
            }
            SendCurrentGameState();
            SendLastMove(connectionInfo);
        }

        var info = connectionInfo;
        SetConfirmButtonEnabled(false);
        gameEngine.ToggleHighlightConnectedShapes(info, this, false, true, true);
        for (var i = 0; i < info.ConnectedHexagons.Count; i++)
        {
            var cell = info.ConnectedHexagons[i];
            if (cell.OwnerID == playerID)
                gameEngine.BoardCreatorHandler?.ToggleHighlight(cell, true);
        }
        gameEngine.ExecutePlaceHexOnBoard(info, this);
    }

    private void FlashConnectionWarning()
    {
        if (connectionWarningPanel is not null && IsActiveAndEnabled)
            StartRoutine(connectionWarningPanel.Flash());
    }

    /// <summary>The end of a resolved move: the mover finishes it and the engine passes the turn.</summary>
    private void OnPlaceHexResult(RESULT result, Player mover)
    {
        _ = result;
        if (StorageDataManager.Rejoin && mover.IsLocalSeat)
            return;
        if (!ReferenceEquals(mover, this))
            return;
        FinishMove();
    }

    private void FinishMove()
    {
        wantedHexagon = null;
        SetConfirmButtonEnabled(false);
        ShowTimer();
        if (StorageDataManager.Rejoin)
            gameEngine?.OnMoveExecutedOnRejoin();
        else
            gameEngine?.OnMoveExecuted(this);
    }

    /// <summary>Shows the last move: its cell is chosen for showing and outlined; the next press lights its ring entry.</summary>
    public void OnRepeatLastMoveButtonClicked()
    {
        if (!(myTurn || isAnimationPerform) || !IsLocalSeat || gameEngine?.LastMove is not { } last)
            return;
        HideSelectedShape();
        var set = new HexagonSet(1);
        set.Add(last);
        selectedShapeConnectionInfo = new HexagonsConnectionInfo(0, set, last);
        // The set holds the last move's cell alone, whose owner is the last move's owner.
        gameEngine.BoardCreatorHandler?.ToggleHighlight(last, true);
    }

    /// <summary>Hides the fast-forward button.</summary>
    public void OnFastForwardButtonClicked() => buttonFastForward?.Owner.SetActive(false);

    /// <summary>Carries out a move that arrived from the other device, as this seat's move.</summary>
    public void OnPlaceHexagonByOpponent(Hexagon hexagon)
    {
        ArgumentNullException.ThrowIfNull(hexagon);
        if (gameEngine is null)
            return;
        StorageDataManager.OnReceivedHexagon = true;
        if (gameEngine.OtherSeat(this) is { } other)
            other.DisableHighlights();
        connectionInfo = gameEngine.OnTryToPlaceHex(hexagon, playerID);
        if (connectionInfo is null)
        {
            Log.Error("<color=red>A received move is not legal on this board</color>");
            return;
        }
        if (GameServices.Storage.GetInt(PlayerStorageKeys.VibrationState, 0) == 1)
            Host.Platform.Vibration.Vibrate();
        gameEngine.ExecutePlaceHexOnBoard(connectionInfo, this);
    }

    /// <summary>Writes the board state array into the room.</summary>
    public void SendCurrentGameState()
    {
        if (gameEngine?.multiplayerClient is not { } client || gameEngine.BoardCreatorHandler is not { } board)
            return;
        client.SetRoomProperties([new(RoomKeys.GameState, board.PrepareGameStateDataToSend())]);
    }

    /// <summary>Writes the move into the room: the mover's actor number and the cell's indices.</summary>
    public void SendLastMove(HexagonsConnectionInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (gameEngine?.multiplayerClient is not { } client)
            return;
        var cell = info.SelectedHexagon;
        client.SetRoomProperties([new(RoomKeys.LastMove, new object[] { playerID, cell.X, cell.Y })]);
    }
}
