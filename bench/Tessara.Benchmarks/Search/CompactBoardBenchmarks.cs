using BenchmarkDotNet.Attributes;
using Tessara.Rules.Search;

namespace Tessara.Benchmarks.Search;

/// <summary>
/// The computer's search core: a whole random game from the empty board to its end (the unit of the Monte Carlo
/// search; games per second = 1 / its time), and the legal cells of a full position, late in a game when most
/// empty cells touch armies.
/// </summary>
[MemoryDiagnoser]
public class CompactBoardBenchmarks
{
    private readonly CompactBoard board = new();
    private FastRandom random = new(12345);
    private CompactPosition late;

    [GlobalSetup]
    public void Setup()
    {
        // A game without the score goal in reach, stopped shortly before the board is full.
        var filler = new CompactBoard(7, scoreToWin: 1000);
        var rng = new FastRandom(7);
        var best = CompactPosition.Start;
        for (var attempt = 0; attempt < 50 && best.Occupied.Count < 80; attempt++)
        {
            var position = CompactPosition.Start;
            var history = new List<CompactPosition>();
            while (!position.IsOver)
            {
                history.Add(position);
                filler.Play(ref position, RandomPlayout.RandomLegalCell(filler, position, ref rng));
            }
            var candidate = history[Math.Max(0, history.Count - 6)];
            if (candidate.Occupied.Count > best.Occupied.Count)
                best = candidate;
        }
        late = best with { Score0 = 0, Score1 = 0 };
        Console.WriteLine($"// The full position holds {late.Occupied.Count} stones of 127.");
    }

    [Benchmark]
    public int RandomGameToTheEnd()
    {
        var position = CompactPosition.Start;
        return RandomPlayout.PlayToEnd(board, ref position, ref random);
    }

    [Benchmark]
    public CellSet LegalCellsOfAFullPosition() => board.LegalCells(late, late.ToMove);
}
