/*
 * Lets a test play a match through the same frames and pointer input as a player. The constructor
 * starts a game, registers an empty scene and the match scene, loads the match and steps one
 * frame. Build fills Engine, Seats, Ring and the other properties during that load, so they are
 * ready once the constructor returns. Tests then tap cells or apply a whole board state, and step
 * the host until the display has finished. Results arrive through events of
 * MainMenuGamePanelManager, so the scene must be disposed to detach from them.
 */
using System.Numerics;
using LanguageChangerH;
using Shop;
using Tessara.Engine;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>
/// A game scene for tests, built from the match's and the board's components: camera, board, ring, turn clock, two
/// seat panels with their buttons and labels, and the engine. It runs a Hot Seats match in a headless host.
/// </summary>
internal sealed class MatchTestScene : IDisposable
{
    /// <summary>
    /// Shared by the cell template and the mask of each seat; the two must agree for a seat's mask
    /// to include the cells.
    /// </summary>
    public const int CellLayer = 9;
    public const float TurnDuration = 600f;

    private readonly List<WinType> wins = [];
    private readonly List<WinType> losses = [];

    public MatchTestScene(int minHexInRow = 7, int scoreToWin = 20, PlayerProperties? profile = null, IMultiplayerClient? client = null)
    {
        Client = client;
        Audio = new RecordingAudioDevice();
        Platform = PlatformServices.ForTests(audio: Audio);
        Host = new HeadlessHost(platform: Platform);
        Game = TestGame.Start(Host);
        // Mode and profile are set before the scene loads, because the seats made in the first
        // frame depend on them. A match without a client is a single-device one.
        Game.Values.SinglePlayerMode = client is null;
        Game.Values.PlayerPropertiesData = profile;
        Host.Host.Scenes.Register(0, "Empty", _ => { });
        Host.Host.Scenes.Register(1, "Game", scene => Build(scene, minHexInRow, scoreToWin));
        // Attached before the load, so that no result is missed; Dispose detaches the same two
        // handlers.
        MainMenuGamePanelManager.Win += OnWin;
        MainMenuGamePanelManager.Lose += OnLose;
        Host.LoadScene(1);
        // The first frame runs the engine's start: board, seats, first turn.
        Host.Step();
    }

    public IMultiplayerClient? Client { get; }

    public HeadlessHost Host { get; }

    public RunningGame Game { get; }

    public PlatformServices Platform { get; }

    public RecordingAudioDevice Audio { get; }

    /// <summary>
    /// Set by Build while the scene loads, so the null lasts only until then. The same holds for
    /// the scene objects below.
    /// </summary>
    public GameEngine Engine { get; private set; } = null!;

    public Player[] Seats { get; private set; } = [];

    public BoardCreator BoardCreator { get; private set; } = null!;

    public BoardRulesManager Ring { get; private set; } = null!;

    public TurnManager Clock { get; private set; } = null!;

    public Camera2D Camera { get; private set; } = null!;

    public SpriteRenderer RingPicture { get; private set; } = null!;

    /// <summary>
    /// Sixty-four zero samples at 8000 a second are 8 ms of silence. The engine gets this same
    /// object, so a test can tell the win clip from the loss clip.
    /// </summary>
    public AudioClip WinSound { get; } = AudioClip.FromSamples("win", new float[64], 8000);

    public AudioClip LossSound { get; } = AudioClip.FromSamples("loss", new float[64], 8000);

    /// <summary>
    /// The board exists once the first frame has run, which the constructor sees to.
    /// </summary>
    public Board Board => BoardCreator.Board!;

    public IReadOnlyList<WinType> Wins => wins;

    public IReadOnlyList<WinType> Losses => losses;

    public Player Current => Engine.CurrentPlayer!;

    /// <summary>
    /// The board is a hexagon within a rectangular array, so some positions have no cell. Throwing
    /// here makes a mistyped coordinate fail with its numbers.
    /// </summary>
    public Hexagon Cell(int x, int y) => Board.GetHexagon(x, y) ?? throw new ArgumentException($"No cell at [{x},{y}].");

    public HexagonCell CellObject(Hexagon cell) => BoardCreator.CellObject(cell)!;

    public Color MaterialColor(Hexagon cell) => CellObject(cell).Renderer.Material.Color;

    public bool IsOutlined(Hexagon cell) => CellObject(cell).Renderer.Material.OutlineWidth > Material.NoOutline;

    public string ScoreText(Player seat) => seat.tmpScore!.Text;

    public string ClockText(Player seat) => seat.tmpTimer!.Text;

    public Color RingColor(Shapes shape) => Ring.ColorOf(shape);

    /// <summary>A board state written as owner ids per array position: seat ids at the listed cells, empty elsewhere.</summary>
    public int[] State(params (int X, int Y, int Owner)[] stones)
    {
        // With a profile the seats have the ids 0 and 1, so the zeros of a new array cannot stand
        // for empty cells and the array is filled explicitly.
        var state = new int[Board.GameStateLength];
        Array.Fill(state, Hexagon.EmptyOwner);
        // Cells lie column after column: with a LengthY of 13, the cell (2, 5) is at 2 * 13 + 5 =
        // 31. If a cell is listed twice, the later owner wins.
        foreach (var (x, y, owner) in stones)
            state[(x * Board.LengthY) + y] = owner;
        return state;
    }

    /// <summary>Puts stones on the board with their links, as a received board state would.</summary>
    public void Apply(int[] state)
    {
        // A refused state returns false. Turning that into an exception stops a test from going on
        // with a board it did not ask for.
        if (!BoardCreator.SetReceivedGameStateDataAsync(state, Seats, Engine.OnTryToPlaceHex))
            throw new InvalidOperationException("The test position was refused.");
    }

    /// <summary>
    /// Goes through the camera, so a tap has to find the cell by its place on the screen as real
    /// input does.
    /// </summary>
    public Vector2 ScreenPointOf(Hexagon cell) => Camera.WorldToScreen(CellObject(cell).Owner.WorldPosition);

    /// <summary>A press and release on a cell (two frames).</summary>
    public void Tap(Hexagon cell) => Host.ClickAt(ScreenPointOf(cell));

    /// <summary>Two quick taps on a cell: a tentative stone confirmed at once.</summary>
    public void DoubleTap(Hexagon cell)
    {
        Tap(cell);
        Tap(cell);
    }

    /// <summary>The seat to move places a stone on (x, y) by a double tap, and the move's display runs to its end.</summary>
    public void PlayMove(int x, int y)
    {
        // Mover and round are read before the taps, because the move changes both.
        var mover = Current;
        var round = Engine.Round;
        DoubleTap(Cell(x, y));
        // A winning move may end the match without a new round, so either sign ends the wait.
        Host.StepUntil(() => Engine.Round > round || Wins.Count > 0, 60, $"move [{x},{y}] of seat {mover.ID}");
        // Waits on the seat that moved and not on Current, which may be the other seat by now.
        Host.StepUntil(() => !mover.IsAnimationPerform, 600, "the move's display");
    }

    public void Dispose()
    {
        // Detached first, so that unloading cannot add results. The empty scene is loaded while
        // the game still exists, and the game is disposed last.
        MainMenuGamePanelManager.Win -= OnWin;
        MainMenuGamePanelManager.Lose -= OnLose;
        Host.LoadScene(0);
        Game.Dispose();
    }

    private void OnWin(WinType type) => wins.Add(type);

    private void OnLose(WinType type) => losses.Add(type);

    /// <summary>
    /// Creates the parts before the engine, which needs references to them, and links the seats
    /// back to the engine at the end. Nothing here starts the match: that happens in the first
    /// frame, so fields may be set after AddComponent.
    /// </summary>
    private void Build(Scene scene, int minHexInRow, int scoreToWin)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera2D>();
        Camera.Size = 10f;
        var cameraManager = cameraObject.AddComponent<CameraManager>();
        scene.CreateObject("Display").AddComponent<DisplayHelper>();

        var ringObject = scene.CreateObject("Ring");
        RingPicture = ringObject.AddComponent<SpriteRenderer>();
        RingPicture.Shape = SpriteShape.Circle;
        // The diameter is the longest row plus a margin of 2: with 7 cells in the shortest row, 13
        // + 2 = 15.
        RingPicture.Size = new Vector2(((2 * minHexInRow) - 1) + 2f);
        RingPicture.SortingOrder = -1;
        Ring = ringObject.AddComponent<BoardRulesManager>();
        var holders = new List<ShapeHolder>();
        // Each shape in the ring's order gets a holder with one small hexagon, parented to the
        // ring.
        foreach (var shape in ShapeRing.Order)
        {
            var holderObject = scene.CreateObject("Holder " + shape, ringObject);
            var picture = holderObject.AddComponent<SpriteRenderer>().SetHexagon(0.1f, pointyTop: true);
            var holder = holderObject.AddComponent<ShapeHolder>();
            holder.shape = shape;
            holder.hexagons = [picture];
            holders.Add(holder);
        }
        Ring.shapeHolders = [.. holders];

        // Made directly and not through the scene, since it is a pattern for the board creator and
        // not a cell of the board. Sprite and collider have the same radius and orientation, so
        // the area that takes taps is the area drawn.
        var template = new SceneObject("Hexagon") { Layer = CellLayer };
        template.AddComponent<SpriteRenderer>().SetHexagon(0.5f, pointyTop: true);
        template.AddComponent<PolygonCollider2D>().SetHexagon(0.5f, pointyTop: true);
        template.AddComponent<HexagonCell>();
        var boardObject = scene.CreateObject("Board");
        BoardCreator = boardObject.AddComponent<BoardCreator>();
        BoardCreator.hexagonTemplate = template;
        BoardCreator.boardRules = RingPicture;
        BoardCreator.minHexInRow = minHexInRow;
        // The middle row of a hexagonal board: 2 * 7 - 1 = 13 cells when the outer rows have 7.
        BoardCreator.maxHexInRow = (2 * minHexInRow) - 1;
        BoardCreator.hexagonSpriteOffsetY = -0.25f;
        // Centre the board on the world's origin: the builder's position is the bottom row's first cell.
        var rows = (2 * (minHexInRow - 1)) + 1;
        // A pointy-top hexagon of radius 0.5 is 0.866 wide, and rows lie 0.75 apart. With 7 cells
        // in the bottom row and 13 rows, the first cell goes to x = -(6 * 0.866) / 2, about -2.6,
        // and y = -(12 * 0.75) / 2 = -4.5.
        boardObject.LocalPosition = new Vector2(-(minHexInRow - 1) * 0.866f / 2f, -(rows - 1) * 0.75f / 2f);

        var clockObject = scene.CreateObject("TurnManager");
        Clock = clockObject.AddComponent<TurnManager>();
        Clock.TurnDuration = TurnDuration;

        var canvas = UiFactory.Canvas(scene);
        // The array order is the seat order: the engine gets this array, and tests read seat 0 and
        // seat 1 from it.
        var seats = new[] { BuildSeat(canvas.Owner, "Seat0", 0f), BuildSeat(canvas.Owner, "Seat1", 1f) };
        Seats = seats;

        var engineObject = scene.CreateObject("GameEngine");
        var music = engineObject.AddComponent<AudioSource>();
        Engine = engineObject.AddComponent<GameEngine>();
        Engine.boardCreator = BoardCreator;
        Engine.cameraManager = cameraManager;
        Engine.boardRulesManager = Ring;
        Engine.players = seats;
        Engine.turnManager = Clock;
        // One badge per test colour, so badge and colour ids share the range 0 to 3. The
        // description is found by adding the index to the first identifier, which requires the
        // identifiers to be numbered consecutively.
        Engine.badgesHolder = new BadgesDataAssetHandler(Enumerable.Range(0, TestColors.Length).Select(i =>
            new BadgesPropertiesHolder(Texture.FromPixels("badge" + i, 1, 1, [255, 255, 255, 255]), i, STRINGID.Description_Badge_ID_0 + i)));
        Engine.colorsHolder = new ColorsDataAssetHandler(TestColors.Select((color, i) =>
            new ColorsPropertiesHolder(color, i, STRINGID.Description_Color_ID_0 + i)));
        Engine.audioSource = music;
        // The order matters, as the engine receives the clips by position: win first, loss second.
        Engine.audioClips = [WinSound, LossSound];
        Engine.scoreToWin = scoreToWin;
        Engine.multiplayerClient = Client;
        // The link back is made here because the seats are built before the engine exists.
        foreach (var seat in seats)
            seat.gameEngine = Engine;
    }

    /// <summary>
    /// Builds one seat's panel and assigns its controls to the Player's fields. The engine link is
    /// left unset; Build adds it later.
    /// </summary>
    private static Player BuildSeat(SceneObject canvas, string name, float side)
    {
        // The side is the horizontal fraction of both anchor points, 0 for the first seat and 1
        // for the second, which puts the panels at opposite edges.
        var panel = UiFactory.Rect(canvas, name).Place(new Vector2(side, 0.5f), new Vector2(400, 900), default, new Vector2(side, 0.5f));
        var seat = panel.Owner.AddComponent<Player>();
        seat.tmpNickname = UiFactory.Label(panel.Owner, "Name", "");
        seat.tmpNickname.RectLayout.Band(0, 80);
        seat.tmpTimer = UiFactory.Label(panel.Owner, "Timer", "");
        seat.tmpTimer.RectLayout.Band(100, 80);
        seat.tmpScore = UiFactory.Label(panel.Owner, "Score", "");
        seat.tmpScore.RectLayout.Band(200, 80);
        seat.tmpScore.Owner.AddComponent<Animator>().AddClip(AnimationClip.Bump());
        seat.tmpTurnState = UiFactory.Label(panel.Owner, "TurnState", "YOUR TURN!");
        seat.tmpTurnState.RectLayout.Band(300, 80);
        // Hidden at first; once the match starts, the label is active for the seat whose turn it
        // is.
        seat.tmpTurnState.Owner.SetActive(false);
        seat.imageColorDeterminantHex = UiFactory.Image(panel.Owner, "Color", Color.White, new Vector2(80, 80));
        seat.imageColorDeterminantHex.RectLayout.Place(new Vector2(0.25f, 0.5f), new Vector2(80, 80));
        seat.imageBadgeDeterminantHex = UiFactory.Image(panel.Owner, "Badge", Color.White, new Vector2(80, 80));
        seat.imageBadgeDeterminantHex.RectLayout.Place(new Vector2(0.75f, 0.5f), new Vector2(80, 80));
        seat.buttonConfirmMove = UiFactory.Button(panel.Owner, "End_Turn", "End turn", new Vector2(300, 90));
        seat.buttonConfirmMove.RectLayout.Place(new Vector2(0.5f, 0.65f), new Vector2(300, 90));
        seat.repeatLastMoveButton = UiFactory.Button(panel.Owner, "Show_Last_Move", "Show last move", new Vector2(300, 90));
        seat.repeatLastMoveButton.RectLayout.Place(new Vector2(0.5f, 0.77f), new Vector2(300, 90));
        seat.buttonFastForward = UiFactory.Button(panel.Owner, "FastForward", ">>", new Vector2(300, 90));
        seat.buttonFastForward.RectLayout.Place(new Vector2(0.5f, 0.89f), new Vector2(300, 90));
        var warning = UiFactory.Image(panel.Owner, "ConnectionWarning", Color.Yellow, new Vector2(300, 60));
        // The warning stays in the panel while transparent, so it must not catch the pointer.
        warning.RaycastTarget = false;
        var warningGroup = warning.Owner.AddComponent<OpacityGroup>();
        warningGroup.Alpha = 0f;
        seat.connectionWarningPanel = warning.Owner.AddComponent<UIFader>();
        // The fader gets the group on its own object, whose alpha of 0 above makes the warning
        // start invisible.
        seat.connectionWarningPanel.UiElement = warningGroup;
        // A mask holds one bit per layer, so the layer number is converted and not assigned
        // directly.
        seat.mask = WorldSystem.LayerBit(CellLayer);
        return seat;
    }

    /// <summary>The colours of the test's colour table; entry 0 is white, as the placeholder is.</summary>
    public static readonly Color[] TestColors = [Color.White, new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.9f), new(0.1f, 0.7f, 0.2f)];
}
