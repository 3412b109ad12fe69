using Tessara.Desktop.Measuring;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Ui;
using Tessara.Game;
using Tessara.Game.Scenes;

namespace Tessara.Desktop.Replay;

/// <summary>
/// A Hot Seats match in the real game scene, run headless on the virtual clock and played as the players play it:
/// each move presses a board cell through the main camera and then the seat's confirm button, and waits for the
/// move's display to end. There is no local profile, so the seats are 1 and 2. The game's process-wide values are
/// put back on disposal.
/// </summary>
internal sealed class HotSeatsReplay : IDisposable
{
    /// <summary>An empty scene loaded at the end, so that the match's objects are destroyed and let go of every event.</summary>
    private const int ClosingSceneIndex = -1;

    /// <summary>Frames allowed for a confirmed move to be resolved.</summary>
    private const int ConfirmFrameLimit = 120;

    /// <summary>Frames allowed for a move's display: a second for the army and one per defeated army, with room to spare.</summary>
    private const int DisplayFrameLimit = 60 * 60;

    private readonly PlatformServices platform = new();
    private readonly HeadlessHost host;
    private readonly RunningGame game;
    private readonly List<UiHit> uiHits = [];
    private readonly GameEngine engine;
    private Player? resolvedMover;
    private Shapes resolvedShape;
    private int displaysEnded;
    private bool disposed;

    public HotSeatsReplay()
    {
        // No fonts: labels lay out with the fixed-metrics face, which needs no display and no font files.
        host = new HeadlessHost(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight, platform);
        game = new RunningGame(host.Host);
        BattleLoopScenario.PrepareHotSeats(game.Values);
        game.Events.PlaceHexResult += OnPlaceHexResult;
        game.Events.EndAnimation += OnEndAnimation;
        game.Events.Win += OnWin;
        try
        {
            GameScenes.Register(host.Host.Scenes);
            host.Host.Scenes.Register(ClosingSceneIndex, "Closed", _ => { });
            host.LoadScene(GameScenes.GameIndex);
            host.Step();
            engine = host.Find<GameEngine>("GameEngine");
            if (!engine.SinglePlayerMode || engine.CurrentPlayer is null || engine.BoardCreatorHandler?.Board is null)
                throw new InvalidOperationException("The game scene did not start a Hot Seats match.");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>How the match ended; null while it goes on.</summary>
    public MatchResult? Result { get; private set; }

    private BoardCreator Creator => engine.BoardCreatorHandler!;

    /// <summary>
    /// The seat to move puts a stone on (x, y). A cell off the board, or one that does not take the stone, is
    /// reported as such and the same seat keeps the turn. Null when the match ended before the move was made.
    /// </summary>
    public MoveReport? Play(int x, int y)
    {
        if (Result is not null)
            throw new InvalidOperationException("The match has ended.");
        var mover = engine.CurrentPlayer!;
        var round = engine.Round;
        if (Creator.Board!.GetHexagon(x, y) is not { } hexagon)
            return MoveReport.Illegal(round, mover.ID, x, y);

        var before = Creator.PrepareGameStateDataToSend();
        Tap(hexagon, mover);
        if (Result is not null)
            return null;
        if (mover.WantedHexagon is null)
            return MoveReport.Illegal(round, mover.ID, x, y);
        if (!ReferenceEquals(mover.WantedHexagon, hexagon))
            throw new InvalidOperationException($"The press on [{x},{y}] put the stone on [{mover.WantedHexagon.X},{mover.WantedHexagon.Y}].");

        var confirm = mover.buttonConfirmMove ?? throw new InvalidOperationException($"Seat {mover.ID} has no confirm button.");
        resolvedMover = null;
        var displaysBefore = displaysEnded;
        host.Press(confirm.Owner.Path);
        host.StepUntil(() => resolvedMover is not null || Result is not null, ConfirmFrameLimit, $"the move on [{x},{y}]");
        if (!ReferenceEquals(resolvedMover, mover))
            return null;
        host.StepUntil(() => displaysEnded > displaysBefore, DisplayFrameLimit, $"the display of the move on [{x},{y}]");

        var after = Creator.PrepareGameStateDataToSend();
        return new MoveReport(round, mover.ID, x, y, resolvedShape, Emptied(before, after), Scores(), after);
    }

    /// <summary>A press and release on the cell, where the seat's own tap test looks: through the main camera.</summary>
    private void Tap(Hexagon hexagon, Player mover)
    {
        var cell = Creator.CellObject(hexagon) ?? throw new InvalidOperationException($"The board has no object for [{hexagon.X},{hexagon.Y}].");
        var camera = host.Host.World.MainCamera ?? throw new InvalidOperationException("The game scene has no main camera.");
        var point = camera.WorldToScreen(cell.Owner.WorldPosition);
        // A press that reached another cell or a panel would play something other than the file says.
        var hit = host.Host.World.RayTestScreenPoint(point, mover.mask)?.Owner.GetComponentInParent<HexagonCell>();
        if (!ReferenceEquals(hit, cell))
            throw new InvalidOperationException($"A press on the centre of [{hexagon.X},{hexagon.Y}] does not reach that cell.");
        host.Host.Ui.Raycast(point, uiHits);
        if (uiHits.Count > 0)
            throw new InvalidOperationException($"The cell [{hexagon.X},{hexagon.Y}] is covered by '{uiHits[0].Object.Path}'.");
        host.ClickAt(point);
    }

    private List<(int X, int Y)> Emptied(int[] before, int[] after)
    {
        var lengthY = Creator.Board!.LengthY;
        var emptied = new List<(int X, int Y)>();
        for (var i = 0; i < after.Length; i++)
        {
            if (before[i] != Hexagon.EmptyOwner && after[i] == Hexagon.EmptyOwner)
                emptied.Add((i / lengthY, i % lengthY));
        }
        return emptied;
    }

    private List<(int Id, int Score)> Scores() => [.. engine.players.Select(p => (p.ID, p.Score))];

    /// <summary>
    /// The move has been resolved: the stone stands and the battle is over. The mover's army is explored again, as a
    /// tap on it would, for its shape.
    /// </summary>
    private void OnPlaceHexResult(RESULT result, Player mover)
    {
        _ = result;
        if (engine?.Rules is not { } rules || engine.LastMove is not { } cell)
            return;
        var army = new HexagonSet();
        var stones = 0;
        rules.CheckConnections(cell, mover.ID, army, ref stones, saveConnections: false);
        resolvedShape = ShapeManager.GetShapeFromHexes(army, stones, mover.ID);
        resolvedMover = mover;
    }

    private void OnEndAnimation() => displaysEnded++;

    /// <summary>
    /// The first result counts, as on the result panel. The result carries no winner, so it is read from the match:
    /// a score goal is announced while the mover still holds the turn and a seat without a legal cell wins as soon as
    /// it takes the turn; a clock running out and a surrender give the match to the seat that does not hold it.
    /// </summary>
    private void OnWin(WinType winType)
    {
        if (Result is not null || engine?.CurrentPlayer is not { } current)
            return;
        var winner = winType is WinType.scoreGained or WinType.unavailableMove ? current : engine.OtherSeat(current) ?? current;
        Result = new MatchResult(winType, winner.ID);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            host?.LoadScene(ClosingSceneIndex);
        }
        finally
        {
            game.Events.PlaceHexResult -= OnPlaceHexResult;
            game.Events.EndAnimation -= OnEndAnimation;
            game.Events.Win -= OnWin;
            game.Dispose();
            platform.Dispose();
        }
    }
}
