using System.Collections;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Routines;
using Tessara.Game;

namespace Tessara;

public sealed partial class GameEngine : IMoveDisplay
{
    /// <summary>How long each step of a move display shows.</summary>
    public const float DisplayStepSeconds = 1f;

    /// <summary>How long a defeated army is shown before its stones start to burst off the board, one after another.</summary>
    public const float BurstStartSeconds = 0.45f;

    // The wait holds no state of its own, so every display can yield the same one.
    private static readonly WaitForSeconds DisplayStep = Wait.Seconds(DisplayStepSeconds);
    private static readonly WaitForSeconds BurstStart = Wait.Seconds(BurstStartSeconds);

    /// <summary>Outlines each given cell, or takes the outline off.</summary>
    public void ToggleHighlightShape(IReadOnlyList<Hexagon> connectedHexagons, bool state)
    {
        for (var i = 0; i < connectedHexagons.Count; i++)
            boardCreator?.ToggleHighlight(connectedHexagons[i], state);
    }

    public void ToggleHighlightShape(List<Hexagon> connectedHexagons, bool state) =>
        ToggleHighlightShape((IReadOnlyList<Hexagon>)connectedHexagons, state);

    public void ToggleHighlightShape(HashSet<Hexagon> connectedHexagons, bool state)
    {
        foreach (var cell in connectedHexagons)
            boardCreator?.ToggleHighlight(cell, state);
    }

    /// <summary>Shows (or hides) a tapped army: its stones outlined, its shape lit on the ring in its owner's colour.</summary>
    public void HighlightShapeInRulesAndBoard(HexagonsConnectionInfo? selectedShapeConnectionInfo, bool state)
    {
        if (selectedShapeConnectionInfo is null || GetHexOwner(selectedShapeConnectionInfo.SelectedHexagon) is not { } owner)
            return;
        var shape = GetShapeFromHexes(
            selectedShapeConnectionInfo.ConnectedHexagons,
            selectedShapeConnectionInfo.ConnectionCounter,
            owner.ID);
        ColorRing(shape, state ? owner.HexColor : Color.White);
        OutlineOwned(selectedShapeConnectionInfo.ConnectedHexagons, owner.ID, state);
    }

    /// <summary>
    /// The battle preview of a tentative stone: the seat's army and its shape, and the enemy armies it would defeat
    /// (outlined with <paramref name="showDefeatedHexesInBoard"/>) with their shape lit in the opponent's colour
    /// (with <paramref name="colorDefeatedHexesInRules"/>). Nothing is removed.
    /// </summary>
    public void ToggleHighlightConnectedShapes(
        HexagonsConnectionInfo info,
        Player currentPlayer,
        bool state,
        bool showDefeatedHexesInBoard,
        bool colorDefeatedHexesInRules)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(currentPlayer);
        var shape = GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, currentPlayer.ID);
        ColorRing(shape, state ? currentPlayer.HexColor : Color.White);
        OutlineOwned(info.ConnectedHexagons, currentPlayer.ID, state);
        if (evaluator is null || OtherSeat(currentPlayer) is not { } opponent)
            return;
        var defeatedShape = ShapeManager.GetDefeatedShapeBy(shape);
        foreach (var army in evaluator.GetDefeatableArmies(info, currentPlayer))
        {
            if (showDefeatedHexesInBoard)
                ToggleHighlightShape(army, state);
            if (colorDefeatedHexesInRules)
                ColorRing(defeatedShape, state ? opponent.HexColor : Color.White);
        }
    }

    /// <summary>The display of a move that defeated nothing: the mover's army and its shape, for one second.</summary>
    public IEnumerator PerformAnimation(HexagonsConnectionInfo info, Player currentPlayer, Shapes myShape)
    {
        RunningGame.Current.Events.RaiseStartAnimation();
        currentPlayer.ShowFormedArmy(myShape);
        OutlineOwned(info.ConnectedHexagons, currentPlayer.ID, true);
        ColorRing(myShape, currentPlayer.HexColor);
        yield return DisplayStep;
        ColorRing(myShape, Color.White);
        ToggleHighlightShape(info.ConnectedHexagons, false);
        EndDisplay();
    }

    /// <summary>
    /// The display of a battle: the mover's army for one second, then each defeated army for one second with the
    /// ring's arrow from the winning shape to it lit; within that second its stones burst off the board one after
    /// another, each with a short sound and one point more on the mover's score text.
    /// </summary>
    public IEnumerator PerformAnimation(
        HexagonsConnectionInfo info,
        Player currentPlayer,
        Player opponentPlayer,
        Shapes myShape,
        Shapes opponentShape,
        IReadOnlyList<IReadOnlyList<Hexagon>> animatedHex)
    {
        RunningGame.Current.Events.RaiseStartAnimation();
        currentPlayer.ShowFormedArmy(myShape);
        OutlineOwned(info.ConnectedHexagons, currentPlayer.ID, true);
        ColorRing(myShape, currentPlayer.HexColor);
        yield return DisplayStep;
        ToggleHighlightShape(info.ConnectedHexagons, false);

        for (var i = 0; i < animatedHex.Count; i++)
        {
            var army = animatedHex[i];
            ToggleHighlightShape(army, true);
            ColorRing(opponentShape, opponentPlayer.HexColor);
            boardRulesManager?.LightArrow(myShape, currentPlayer.HexColor);
            // A replay after a reconnection shows the restored score without counting up.
            if (rejoinFlag.Rejoin)
            {
                yield return DisplayStep;
            }
            else
            {
                currentPlayer.BumpTmpScore();
                yield return BurstStart;
                var gap = Wait.Seconds((DisplayStepSeconds - BurstStartSeconds) / Math.Max(1, army.Count));
                for (var k = 0; k < army.Count; k++)
                {
                    BurstStone(army[k]);
                    if (currentPlayer.IsActiveAndEnabled)
                        currentPlayer.StartRoutine(currentPlayer.SetFakeScoreUI(1));
                    yield return gap;
                }
            }
            ToggleHighlightShape(army, false);
            for (var k = 0; k < army.Count; k++)
                boardCreator?.ColorHex(army[k], Color.White);
            if (rejoinFlag.Rejoin)
                currentPlayer.SetScoreUI();
            ColorRing(opponentShape, Color.White);
        }

        boardRulesManager?.RestArrow();
        ColorRing(opponentShape, Color.White);
        ColorRing(myShape, Color.White);
        ToggleHighlightShape(info.ConnectedHexagons, false);
        // The count-up adds to whatever the text showed when it began; a restoration that set the room's score
        // meanwhile would have it counted twice. The battle ends on the seat's real score.
        currentPlayer.SetScoreUI();
        EndDisplay();
    }

    void IMoveDisplay.PerformAnimation(HexagonsConnectionInfo info, ISeat currentPlayer, Shapes myShape)
    {
        if (currentPlayer is Player mover)
            StartRoutine(PerformAnimation(info, mover, myShape));
    }

    void IMoveDisplay.PerformAnimation(
        HexagonsConnectionInfo info,
        ISeat currentPlayer,
        ISeat opponentPlayer,
        Shapes myShape,
        Shapes opponentShape,
        IReadOnlyList<IReadOnlyList<Hexagon>> animatedHex)
    {
        if (currentPlayer is Player mover && opponentPlayer is Player opponent)
            StartRoutine(PerformAnimation(info, mover, opponent, myShape, opponentShape, animatedHex));
    }

    private void EndDisplay()
    {
        isWaitingForExecuteOpponentMove = false;
        rejoinFlag.Rejoin = false;
        RunningGame.Current.Events.RaiseEndAnimation();
    }

    private void ColorRing(Shapes shape, Color color) => boardRulesManager?.ColorShape(shape, color);

    /// <summary>A defeated stone leaves the board: it bursts (where its cell can) with a short sound.</summary>
    private void BurstStone(Hexagon cell)
    {
        if (boardCreator?.CellObject(cell) is { } view)
        {
            view.ToggleHighlight(false);
            if (view.GetComponent<StoneBurst>() is { } burst)
                burst.Play();
            else
                view.ColorHex(Color.White);
        }
        if (effectsSource is not null && burstSound is not null)
            effectsSource.PlayOneShot(burstSound);
    }

    private void OutlineOwned(HexagonSet cells, int ownerID, bool state)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].OwnerID == ownerID)
                boardCreator?.ToggleHighlight(cells[i], state);
        }
    }
}
