using BenchmarkDotNet.Attributes;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;

namespace Tessara.Benchmarks.Match;

/// <summary>
/// Frames of a Hot Seats match on a board two-thirds full of stones while a battle display runs: both seats' frame
/// work (the running clock, the tap checks), the display routine waiting, the real game scene drawn. Each
/// iteration starts a fresh battle that removes two armies and measures frames inside its first second, where
/// nothing but the clock moves: a steady frame. <see cref="WholeBattleDisplay"/> runs a display from start to end.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int SteadyFrames = 48;

    private HeadlessHost host = null!;
    private GameEngine engine = null!;
    private BoardCreator boardCreator = null!;
    private Player[] seats = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(platform: PlatformServices.ForTests());
        var game = new RunningGame(host.Host);
        // Current for the whole run, as the program's one game is: a frame then has nothing to switch.
        _ = game.MakeCurrent();
        game.Values.SinglePlayerMode = true;
        game.Values.PlayerPropertiesData = null;
        host.Host.RethrowFailures = false;
        // The real game scene, with a score goal no battle reaches.
        GameScenes.Register(host.Host.Scenes);
        host.Host.Scenes.Register(GameScenes.GameIndex, new GameSceneBuilder(GameSceneSettings.Default with { ScoreToWin = int.MaxValue }));
        host.LoadScene(GameScenes.GameIndex);
        host.Step(2);
        engine = host.Find<GameEngine>("GameEngine");
        boardCreator = engine.BoardCreatorHandler!;
        seats = engine.players;
        // Warm up: a few battles, so lists, caches and first layouts have grown.
        for (var i = 0; i < 3; i++)
        {
            StartBattle();
            host.StepSeconds(3.5f);
        }
    }

    [IterationSetup(Target = nameof(SteadyFrameDuringBattle))]
    public void StartSteadyIteration()
    {
        FinishDisplay();
        StartBattle();
        // Keep the seat's clock away from a change of its shown second for the measured frames.
        var current = engine.CurrentPlayer!;
        current.SecondsRemaining = MathF.Floor(current.SecondsRemaining) + 0.99f;
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = SteadyFrames)]
    [InvocationCount(1)]
    public void SteadyFrameDuringBattle()
    {
        for (var i = 0; i < SteadyFrames; i++)
            host.Step();
    }

    [IterationSetup(Target = nameof(WholeBattleDisplay))]
    public void StartWholeIteration()
    {
        FinishDisplay();
        LayOutPosition();
    }

    /// <summary>A battle from the confirmation to the display's end: the rules' move, the turn passing, 3 seconds of frames.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void WholeBattleDisplay()
    {
        Confirm();
        host.StepSeconds(3.1f);
    }

    private void FinishDisplay()
    {
        while (seats[0].IsAnimationPerform)
            host.Step();
    }

    private void StartBattle()
    {
        LayOutPosition();
        Confirm();
    }

    /// <summary>
    /// The seat to move will place a stone that beats two enemy lines of four. The rest of the board holds single
    /// stones of both seats on two of the three colour classes of the grid.
    /// </summary>
    private void LayOutPosition()
    {
        var board = boardCreator.Board!;
        var mover = engine.CurrentPlayer!;
        var other = engine.OtherSeat(mover)!;
        var centre = board.GetHexagon(6, 6)!;
        Hexagon[] lines = [.. new[] { (7, 3), (7, 4), (7, 5), (7, 6), (5, 6), (5, 7), (5, 8), (5, 9) }.Select(p => board.GetHexagon(p.Item1, p.Item2)!)];
        var reserved = new HashSet<Hexagon>(lines) { centre };
        var state = new int[board.GameStateLength];
        Array.Fill(state, Hexagon.EmptyOwner);
        foreach (var cell in board.Cells())
        {
            var look = boardCreator.CellObject(cell)!;
            look.Destroy(true);
            look.ToggleHighlight(false);
            var index = (cell.X * board.LengthY) + cell.Y;
            var besideBattle = reserved.Any(r => r != cell && IsNeighbour(board, r, cell));
            var colour = ((cell.X - cell.Y) % 3 + 3) % 3;
            state[index] = lines.Contains(cell) ? other.ID
                : reserved.Contains(cell) || besideBattle || colour == 2 ? Hexagon.EmptyOwner
                : colour == 0 ? mover.ID : other.ID;
        }
        if (!boardCreator.SetReceivedGameStateDataAsync(state, seats, engine.OnTryToPlaceHex))
            throw new InvalidOperationException("The battle position was refused.");
    }

    /// <summary>The seat to move confirms its stone in the centre, as its confirm button would.</summary>
    private void Confirm()
    {
        var board = boardCreator.Board!;
        var mover = engine.CurrentPlayer!;
        var centre = board.GetHexagon(6, 6)!;
        var info = engine.OnTryToPlaceHex(centre, mover.ID)!;
        var outcome = engine.ExecutePlaceHexOnBoard(info, mover)!;
        if (outcome.DefeatedArmies.Count != 2)
            throw new InvalidOperationException($"The battle position defeats {outcome.DefeatedArmies.Count} armies as {outcome.MyShape}.");
    }

    private static bool IsNeighbour(Board board, Hexagon a, Hexagon b)
    {
        for (var d = 0; d < Directions.Count; d++)
        {
            if (ReferenceEquals(board.GetConnectedHexFromDirection(a, (DIRECTIONS)d), b))
                return true;
        }
        return false;
    }
}
