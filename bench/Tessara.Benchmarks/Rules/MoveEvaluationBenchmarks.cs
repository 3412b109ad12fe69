using BenchmarkDotNet.Attributes;

namespace Tessara.Benchmarks.Rules;

/// <summary>
/// The per-turn work of the rules on a game-size board: a tap's legality test on a mid-game board, the
/// "can this seat move at all" scan on the worst board (nearly full, most empty cells illegal), one battle
/// that removes two armies, and rebuilding a received state.
/// </summary>
[MemoryDiagnoser]
public class MoveEvaluationBenchmarks
{
    private sealed class Seat(int id) : ISeat
    {
        public int ID { get; } = id;

        public int Score { get; set; }
    }

    private readonly Seat[] seats = [new(1), new(2)];
    private readonly HexagonsConnectionInfo reusable = HexagonsConnectionInfo.CreateReusable();
    private MoveEvaluator midGame = null!;
    private Hexagon midGameCell = null!;
    private MoveEvaluator worstCase = null!;
    private MoveEvaluator battle = null!;
    private Hexagon battleMover = null!;
    private Hexagon[] battleVictims = [];
    private int[] state = [];
    private Board freshBoard = null!;
    private MoveEvaluator freshRules = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        midGame = Fill(random, turns: 60, seatOneOnly: false);
        midGameCell = LegalCells(midGame, 1).First(c => HasOwnNeighbour(midGame, c, 1));
        state = midGame.Board.PrepareGameStateDataToSend();

        // Seat 1 alone plays until it has no legal cell left: the scan then tests every empty cell and fails.
        worstCase = Fill(random, turns: int.MaxValue, seatOneOnly: true);
        if (worstCase.IsMoveAvailable(1))
            throw new InvalidOperationException("The worst-case board still has a legal cell.");

        // A stone that makes a pair next to two single enemy stones: the pair beats both.
        battle = new MoveEvaluator(new Board(7, 13), seats);
        var board = battle.Board;
        board.Hexagons[6, 6]!.PlaceHexagonOnBoard(seats[0]);
        battleMover = board.Hexagons[6, 7]!;
        battleVictims = [board.Hexagons[7, 7]!, board.Hexagons[5, 8]!];
        if (BattleOnce() != 2)
            throw new InvalidOperationException("The battle position does not remove two stones.");

        freshBoard = new Board(7, 13);
        freshRules = new MoveEvaluator(freshBoard, seats);
    }

    [Benchmark]
    public bool OnTryToPlaceHex()
    {
        var legal = midGame.OnTryToPlaceHex(midGameCell, 1, reusable);
        midGame.RemoveMisleadConnections(midGameCell);
        midGameCell.Connections.Clear();
        return legal;
    }

    [Benchmark]
    public bool IsMoveAvailableWorstCase() => worstCase.IsMoveAvailable(1);

    [Benchmark]
    public int GetUnavailableMovesSyncWorstCase() => worstCase.GetUnavailableMovesSync(1).Count;

    /// <summary>Sets up the two enemy stones, plays the pair and resolves the battle, then takes the pair's stone back.</summary>
    [Benchmark]
    public int BattleRemovingTwoArmies() => BattleOnce();

    [Benchmark]
    public bool ApplyBoardState() =>
        freshBoard.SetReceivedGameStateDataAsync(state, seats, freshRules.OnTryToPlaceHex, Environment.ProcessorCount);

    private int BattleOnce()
    {
        foreach (var victim in battleVictims)
        {
            victim.PlaceHexagonOnBoard(seats[1]);
            battle.OnTryToPlaceHex(victim, 2, reusable);
        }
        var info = battle.OnTryToPlaceHex(battleMover, 1)!;
        var outcome = battle.ExecutePlaceHexOnBoard(info, seats[0]);
        battleMover.DestroyConnections(battle.Board.GetConnectedHexFromDirection);
        battleMover.Destroy();
        seats[0].Score = 0;
        return outcome.ScoreGained;
    }

    private MoveEvaluator Fill(Random random, int turns, bool seatOneOnly)
    {
        var rules = new MoveEvaluator(new Board(7, 13), seats);
        for (var turn = 0; turn < turns; turn++)
        {
            var seat = seatOneOnly ? seats[0] : seats[turn % 2];
            var legal = LegalCells(rules, seat.ID);
            if (legal.Count == 0)
                break;
            var info = rules.OnTryToPlaceHex(legal[random.Next(legal.Count)], seat.ID)!;
            rules.ExecutePlaceHexOnBoard(info, seat);
        }
        return rules;
    }

    private static List<Hexagon> LegalCells(MoveEvaluator rules, int id) =>
        [.. rules.Board.Cells().Where(c => c.IsEmpty).Except(rules.GetUnavailableMovesSync(id))];

    private static bool HasOwnNeighbour(MoveEvaluator rules, Hexagon cell, int id)
    {
        for (var d = 0; d < Directions.Count; d++)
        {
            if (rules.Board.GetConnectedHexFromDirection(cell, (DIRECTIONS)d) is { } n && n.OwnerID == id)
                return true;
        }
        return false;
    }
}
