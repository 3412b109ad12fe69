using Tessara.Engine.Core;
using Tessara.Game.Profile;

namespace Tessara.Desktop.Measuring;

/// <summary>
/// Drives a Hot Seats match of the game scene into the position the frame measurements are taken in: the seats
/// fill the board with legal moves that defeat nothing until no such move is left, then the seat to move wins a
/// battle, and the battle's display is shown again each time it ends. Moves go through the match engine as a confirmed stone
/// does; the cells are chosen in a fixed pseudo-random order, so every run plays the same match.
/// </summary>
internal sealed class BattleLoopScenario : Component
{
    /// <summary>The least share of the board's cells that must hold a stone before the battle, or the position does not count as full.</summary>
    public const float MinimumFillShare = 0.8f;

    private const int Seed = 20240601;

    private GameEngine? engine;
    private Phase phase;
    private Hexagon[] order = [];
    private HexagonsConnectionInfo? battle;
    private Player? battleMover;
    private Player? battleOpponent;
    private MoveOutcome? battleOutcome;

    private enum Phase
    {
        WaitingForBoard,
        WaitingForFillDisplays,
        Looping,
    }

    /// <summary>True once the battle's display is running and shown again on a loop.</summary>
    public bool Ready => phase == Phase.Looping;

    /// <summary>Stones on the board when the battle display started.</summary>
    public int StonesOnBoard { get; private set; }

    /// <summary>The board's cells.</summary>
    public int Cells => engine?.Rules?.Board.CellCount ?? 0;

    /// <summary>Stones the battle removed.</summary>
    public int StonesRemoved => battleOutcome?.RemovedStones ?? 0;

    /// <summary>How many times the battle's display has started.</summary>
    public int DisplaysStarted { get; private set; }

    /// <summary>Sets a game up for a Hot Seats match without a local profile, as the menu's Hot Seats button would.</summary>
    public static void PrepareHotSeats(GameValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        values.SinglePlayerMode = true;
        values.PlayerPropertiesData = null;
        values.Rejoin = false;
        values.OnReceivedHexagon = false;
    }

    /// <summary>Adds the scenario to the active scene, which must be the game scene.</summary>
    public static BattleLoopScenario Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.");
        return scene.CreateObject("Battle Loop Scenario").AddComponent<BattleLoopScenario>();
    }

    protected override void Update()
    {
        switch (phase)
        {
            case Phase.WaitingForBoard:
                engine ??= Host.Scenes.Active?.Find("GameEngine")?.GetComponent<GameEngine>()
                    ?? throw new InvalidOperationException("The scenario needs the game scene's GameEngine.");
                if (engine.Rules is null || engine.CurrentPlayer is null)
                    return;
                FillBoard();
                phase = Phase.WaitingForFillDisplays;
                return;
            case Phase.WaitingForFillDisplays:
                if (DisplayRunning())
                    return;
                PlayBattle();
                phase = Phase.Looping;
                return;
            default:
                if (!DisplayRunning())
                    StartBattleDisplay();
                return;
        }
    }

    private bool DisplayRunning()
    {
        foreach (var seat in engine!.players)
        {
            if (seat.IsAnimationPerform)
                return true;
        }
        return false;
    }

    /// <summary>Moves that defeat nothing and leave the next seat a legal cell, as long as the seat to move has one.</summary>
    private void FillBoard()
    {
        var board = engine!.Rules!.Board;
        order = [.. board.CellsInArrayOrder];
        new Random(Seed).Shuffle(order);
        while (TryPlayQuietMove())
        {
        }
        var stones = CountStones(board);
        if (stones < board.CellCount * MinimumFillShare)
            throw new InvalidOperationException($"The seats filled only {stones} of {board.CellCount} cells.");
    }

    private bool TryPlayQuietMove()
    {
        var mover = engine!.CurrentPlayer!;
        var opponent = engine.OtherSeat(mover)!;
        foreach (var cell in order)
        {
            if (!cell.IsEmpty)
                continue;
            var probe = Probe(cell, mover, opponent);
            if (probe is { Defeated: 0, OpponentCanMove: true })
            {
                Play(cell, mover);
                return true;
            }
        }
        return false;
    }

    /// <summary>The legal move of the seat to move that defeats the most armies without reaching the score goal.</summary>
    private void PlayBattle()
    {
        var mover = engine!.CurrentPlayer!;
        var opponent = engine.OtherSeat(mover)!;
        Hexagon? best = null;
        var bestDefeated = 0;
        foreach (var cell in order)
        {
            if (!cell.IsEmpty)
                continue;
            var probe = Probe(cell, mover, opponent);
            if (probe.Defeated > bestDefeated && mover.Score + probe.Stones < engine.scoreToWin)
            {
                best = cell;
                bestDefeated = probe.Defeated;
            }
        }
        if (best is null)
            throw new InvalidOperationException("The filled board offers the seat to move no battle.");
        StonesOnBoard = CountStones(engine.Rules!.Board);
        battleMover = mover;
        battleOpponent = opponent;
        battle = engine.OnTryToPlaceHex(best, mover.ID)!;
        battleOutcome = engine.ExecutePlaceHexOnBoard(battle, mover)!;
        DisplaysStarted = 1;
    }

    /// <summary>Shows the battle again, as its move showed it: the mover's army, then each defeated army.</summary>
    private void StartBattleDisplay()
    {
        var outcome = battleOutcome!;
        engine!.StartRoutine(engine.PerformAnimation(battle!, battleMover!, battleOpponent!, outcome.MyShape, outcome.DefeatedShape, outcome.DefeatedArmies));
        DisplaysStarted++;
    }

    private void Play(Hexagon cell, Player mover)
    {
        var info = engine!.OnTryToPlaceHex(cell, mover.ID)
            ?? throw new InvalidOperationException($"The chosen cell {cell} is not legal.");
        engine.ExecutePlaceHexOnBoard(info, mover);
    }

    /// <summary>
    /// What a stone of <paramref name="mover"/> on the empty <paramref name="cell"/> would do, tried the way a
    /// tentative stone is: placed, looked at, and taken back with its links. Only the rules' cell changes, so the
    /// cell on the screen keeps its look.
    /// </summary>
    private (int Defeated, int Stones, bool OpponentCanMove) Probe(Hexagon cell, Player mover, Player opponent)
    {
        var info = engine!.OnTryToPlaceHex(cell, mover.ID);
        if (info is null)
            return (0, 0, false);
        cell.PlaceHexagonOnBoard(mover);
        var armies = engine.Rules!.GetDefeatableArmies(info, mover);
        var stones = 0;
        foreach (var army in armies)
            stones += army.Length;
        var opponentCanMove = engine.Rules.IsMoveAvailable(opponent.ID);
        cell.DestroyConnections(engine.Rules.Board.GetConnectedHexFromDirection);
        cell.Destroy();
        return (armies.Count, stones, opponentCanMove);
    }

    private static int CountStones(Board board)
    {
        var stones = 0;
        foreach (var cell in board.CellsInArrayOrder)
        {
            if (!cell.IsEmpty)
                stones++;
        }
        return stones;
    }
}
