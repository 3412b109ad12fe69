using System.Numerics;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Audio;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.World;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Tests.Scenes;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>
/// A match in the real game scene, as the program builds it, with what the match tests look at close to hand: the
/// engine, the seats, the board and its cells, the ring, the turn clock and the camera. The board's size and the
/// score goal are the scene's tuning values; a profile and a real-time client are the running game's, as the menu
/// and the lobby leave them. Small badge and colour tables of four entries, the first white as the placeholder is,
/// can take the place of the game's own where a test needs to reach the end of a table.
/// </summary>
internal sealed class MatchTestScene : IDisposable
{
    public const float TurnDuration = 600f;

    private readonly SceneTestHost scene;
    private readonly List<WinType> wins = [];
    private readonly List<WinType> losses = [];

    /// <param name="fitHud">False leaves the camera to the match's own fitting, which the layout of the panels overrules otherwise.</param>
    public MatchTestScene(int minHexInRow = 7, int scoreToWin = 20, PlayerProperties? profile = null, IMultiplayerClient? client = null, bool smallTables = false, bool fitHud = true, bool rejoin = false)
    {
        Client = client;
        var settings = GameSceneSettings.Default with
        {
            MinHexInRow = minHexInRow,
            MaxHexInRow = (2 * minHexInRow) - 1,
            ScoreToWin = scoreToWin,
            TurnDurationSeconds = TurnDuration,
        };
        // The first frame runs the engine's start: board, seats, first turn.
        scene = new SceneTestHost(GameScenes.GameIndex, settings: settings, beforeLoad: () =>
        {
            var game = RunningGame.Current;
            game.Values.SinglePlayerMode = client is null;
            game.Values.PlayerPropertiesData = profile;
            if (client is not null)
                game.MultiplayerClient = client;
            game.Values.Rejoin = rejoin;
            game.Events.Win += wins.Add;
            game.Events.Lose += losses.Add;
        }, afterLoad: s =>
        {
            if (smallTables)
                UseSmallTables(s.Engine);
            if (!fitHud)
                s.Find<HudFitter>("Canvas").Enabled = false;
        });
        Engine = scene.Engine;
    }

    /// <summary>The layer of the board's cells, the only one the seats' taps test.</summary>
    public static int CellLayer => GameSceneSettings.Default.CellLayer;

    public IMultiplayerClient? Client { get; }

    public HeadlessHost Host => scene.Host;

    public RunningGame Game => scene.Game;

    public PlatformServices Platform => scene.Platform;

    public RecordingAudioDevice Audio => scene.Audio;

    public GameEngine Engine { get; }

    public Player[] Seats => Engine.players;

    public BoardCreator BoardCreator => Engine.BoardCreatorHandler!;

    public BoardRulesManager Ring => Engine.RulesManager!;

    public TurnManager Clock => Engine.turnManager!;

    public Camera2D Camera => Host.Host.World.MainCamera!;

    /// <summary>The ring's disc, which the board is centred in.</summary>
    public SpriteRenderer RingPicture => BoardCreator.BoardRules!;

    public AudioClip WinSound => Engine.audioClips[0]!;

    public AudioClip LossSound => Engine.audioClips[1]!;

    public Board Board => BoardCreator.Board!;

    public IReadOnlyList<WinType> Wins => wins;

    public IReadOnlyList<WinType> Losses => losses;

    public Player Current => Engine.CurrentPlayer!;

    /// <summary>The colours of the small colour table; entry 0 is white, as the placeholder is.</summary>
    public static readonly Color[] SmallTableColors = [Color.White, new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.9f), new(0.1f, 0.7f, 0.2f)];

    /// <summary>The colour of an entry of the colour table the scene's seats wear.</summary>
    public static Color TableColor(int id) => ShopTables.Colors.Find(id)!.HexColor;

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
        var state = new int[Board.GameStateLength];
        Array.Fill(state, Hexagon.EmptyOwner);
        foreach (var (x, y, owner) in stones)
            state[(x * Board.LengthY) + y] = owner;
        return state;
    }

    /// <summary>Puts stones on the board with their links, as a received board state would.</summary>
    public void Apply(int[] state)
    {
        if (!BoardCreator.SetReceivedGameStateDataAsync(state, Seats, Engine.OnTryToPlaceHex))
            throw new InvalidOperationException("The test position was refused.");
    }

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
        var mover = Current;
        var round = Engine.Round;
        DoubleTap(Cell(x, y));
        Host.StepUntil(() => Engine.Round > round || Wins.Count > 0, 60, $"move [{x},{y}] of seat {mover.ID}");
        Host.StepUntil(() => !mover.IsAnimationPerform, 600, "the move's display");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>Gives the engine the small tables before its first frame sets the seats up.</summary>
    private static void UseSmallTables(GameEngine engine)
    {
        engine.badgesHolder = new BadgesDataAssetHandler(Enumerable.Range(0, SmallTableColors.Length).Select(i =>
            new BadgesPropertiesHolder(Texture.FromPixels("badge" + i, 1, 1, [255, 255, 255, 255]), i, STRINGID.Description_Badge_ID_0 + i)));
        engine.colorsHolder = new ColorsDataAssetHandler(SmallTableColors.Select((color, i) =>
            new ColorsPropertiesHolder(color, i, STRINGID.Description_Color_ID_0 + i)));
    }
}
