using BenchmarkDotNet.Attributes;

namespace Tessara.Benchmarks.Rules;

/// <summary>The per-turn work of the rules on a game-size board half filled by random legal play.</summary>
[MemoryDiagnoser]
public class MoveEvaluationBenchmarks
{
    private sealed class Seat(int id, CellColor color) : ISeat
    {
        public int ID { get; } = id;

        public CellColor HexColor { get; } = color;

        public int Score { get; set; }
    }

    private readonly Seat[] seats = [new(1, CellColor.Red), new(2, CellColor.Blue)];
    private Board board = null!;
    private MoveEvaluator rules = null!;
    private int[] state = [];
    private Board freshBoard = null!;
    private MoveEvaluator freshRules = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new Board(7, 13);
        rules = new MoveEvaluator(board, seats);
        var random = new Random(7);
        for (var turn = 0; turn < 60; turn++)
        {
            var seat = seats[turn % 2];
            var legal = board.Cells().Where(c => c.IsEmpty).Except(rules.GetUnavailableMovesSync(seat.ID)).ToList();
            var info = rules.OnTryToPlaceHex(legal[random.Next(legal.Count)], seat.ID)!;
            rules.ExecutePlaceHexOnBoard(info, seat);
        }
        state = board.PrepareGameStateDataToSend();
        freshBoard = new Board(7, 13);
        freshRules = new MoveEvaluator(freshBoard, seats);
    }

    [Benchmark]
    public bool IsMoveAvailable() => rules.IsMoveAvailable(1);

    [Benchmark]
    public int GetUnavailableMovesSync() => rules.GetUnavailableMovesSync(1).Count;

    [Benchmark]
    public bool ApplyBoardState() =>
        freshBoard.SetReceivedGameStateDataAsync(state, seats, freshRules.OnTryToPlaceHex, Environment.ProcessorCount);
}
