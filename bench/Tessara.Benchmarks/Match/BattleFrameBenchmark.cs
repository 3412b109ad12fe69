using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessara.Engine;

namespace Tessara.Benchmarks.Match;

/// <summary>
/// Frames of a Hot Seats match on a board two-thirds full of stones while a battle display runs: both seats' frame
/// work (the running clock, the tap checks), the display routine waiting, the ring and 127 cells drawn. Each
/// iteration starts a fresh battle that removes two armies and measures frames inside its first second, where
/// nothing but the clock moves: a steady frame. <see cref="WholeBattleDisplay"/> runs a display from start to end.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int SteadyFrames = 48;
    private const int CellLayer = 9;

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
        host.Host.Scenes.Register(1, "Game", Build);
        host.LoadScene(1);
        host.Step(2);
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

    private void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera2D>().Size = 10f;
        var cameraManager = cameraObject.AddComponent<CameraManager>();
        scene.CreateObject("Display").AddComponent<DisplayHelper>();

        var ringObject = scene.CreateObject("Ring");
        var ringPicture = ringObject.AddComponent<SpriteRenderer>();
        ringPicture.Shape = SpriteShape.Circle;
        ringPicture.Size = new Vector2(15f);
        ringPicture.SortingOrder = -1;
        var ring = ringObject.AddComponent<BoardRulesManager>();
        ring.shapeHolders = [.. ShapeRing.Order.Select(shape =>
        {
            var holderObject = scene.CreateObject("Holder " + shape, ringObject);
            var holder = holderObject.AddComponent<ShapeHolder>();
            holder.shape = shape;
            holder.hexagons = [.. Enumerable.Range(0, ShapeRing.StoneCount(shape)).Select(i =>
                scene.CreateObject("Cell" + i, holderObject).AddComponent<SpriteRenderer>().SetHexagon(0.1f, pointyTop: true))];
            return holder;
        })];

        var template = new SceneObject("Hexagon") { Layer = CellLayer };
        template.AddComponent<SpriteRenderer>().SetHexagon(0.5f, pointyTop: true);
        template.AddComponent<PolygonCollider2D>().SetHexagon(0.5f, pointyTop: true);
        template.AddComponent<HexagonCell>();
        boardCreator = scene.CreateObject("Board").AddComponent<BoardCreator>();
        boardCreator.hexagonTemplate = template;
        boardCreator.boardRules = ringPicture;
        boardCreator.hexagonSpriteOffsetY = -0.25f;

        var clock = scene.CreateObject("TurnManager").AddComponent<TurnManager>();
        clock.TurnDuration = 600f;

        var canvas = UiFactory.Canvas(scene);
        seats = [Seat(canvas.Owner, "Seat0", 0f), Seat(canvas.Owner, "Seat1", 1f)];

        var engineObject = scene.CreateObject("GameEngine");
        engine = engineObject.AddComponent<GameEngine>();
        engine.boardCreator = boardCreator;
        engine.cameraManager = cameraManager;
        engine.boardRulesManager = ring;
        engine.players = seats;
        engine.turnManager = clock;
        engine.audioSource = engineObject.AddComponent<AudioSource>();
        engine.scoreToWin = int.MaxValue;
        foreach (var seat in seats)
            seat.gameEngine = engine;
    }

    private static Player Seat(SceneObject canvas, string name, float side)
    {
        var panel = UiFactory.Rect(canvas, name).Place(new Vector2(side, 0.5f), new Vector2(400, 900), default, new Vector2(side, 0.5f));
        var seat = panel.Owner.AddComponent<Player>();
        seat.tmpNickname = UiFactory.Label(panel.Owner, "Name", name);
        seat.tmpTimer = UiFactory.Label(panel.Owner, "Timer", "");
        seat.tmpScore = UiFactory.Label(panel.Owner, "Score", "");
        seat.tmpScore.Owner.AddComponent<Animator>().AddClip(AnimationClip.Bump());
        seat.tmpTurnState = UiFactory.Label(panel.Owner, "TurnState", "YOUR TURN!");
        seat.buttonConfirmMove = UiFactory.Button(panel.Owner, "End_Turn", "End turn", new Vector2(300, 90));
        seat.repeatLastMoveButton = UiFactory.Button(panel.Owner, "Show_Last_Move", "Show last move", new Vector2(300, 90));
        seat.mask = WorldSystem.LayerBit(CellLayer);
        return seat;
    }
}
