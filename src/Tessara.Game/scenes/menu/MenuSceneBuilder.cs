using System.Numerics;
using LanguageChangerH;
using Tessara.Engine;
using Tessara.Sound;

namespace Tessara.Scenes;

/// <summary>
/// Builds the menu scene (build index 0): the language set-up, the music, the ring of shapes turning slowly beside
/// the pages, and the book's pages: the main page (New Game, Quit) and the game-mode page (Hot Seats, Back).
/// </summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public const int BuildIndex = 0;
    public const float PageWidth = 760f;
    public const float ButtonWidth = 560f;
    public const float ButtonHeight = 104f;

    public string Name => "Menu";

    public void Build(Scene scene)
    {
        // First, so the language is in force before any label of the scene renders.
        scene.CreateObject("Language").AddComponent<LanguageController>();

        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.BackgroundColor = ScenePalette.Background;
        camera.Size = 10f;
        var backdrop = scene.CreateObject("Backdrop");
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = GameArt.Backdrop;
        backdropRenderer.SortingOrder = GameSceneBuilder.BackdropOrder;
        backdrop.AddComponent<ViewFiller>();

        var ring = RingBuilder.Build(scene, GameSceneSettings.Default.Ring, (holder, name) =>
        {
            var cell = scene.CreateObject(name, holder);
            BoardArt.Stone(cell, GameSceneSettings.Default.Ring.CellRadius);
            return cell;
        });
        ring.Root.AddComponent(new RingShowcase { Slots = [.. ring.Slots] });
        BuildShowcaseBoard(ring.Root);
        ring.Root.AddComponent<MenuRingPlacement>().Camera = camera;

        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.MenuMusic;
        music.Loop = true;
        music.PlayOnAwake = true;
        var volume = music.Owner.AddComponent<VolumeController>();
        volume.AudioSourceMusic = music;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();

        var main = Page(canvas, "Main Menu Panel");
        var title = SceneUi.Text(main, "Title", "Tessara", 150f, bold: true);
        title.RectLayout.At(0, 210, PageWidth, 190);
        var tagline = SceneUi.Text(main, "Tagline", STRINGID.Game_is_Free, 34f, ScenePalette.MutedText, wrap: true);
        tagline.RectLayout.At(60, 400, PageWidth - 120, 80);
        var newGame = PageButton(main, "New Game", STRINGID.New_Game, 0, SceneUi.ButtonLook.Primary);
        var quit = PageButton(main, "Quit", STRINGID.Quit, 1, SceneUi.ButtonLook.Secondary);

        var modes = Page(canvas, "Single Player Lobby Panel");
        var modesTitle = SceneUi.Text(modes, "Title", STRINGID.New_Game, 96f, bold: true);
        modesTitle.RectLayout.At(0, 290, PageWidth, 140);
        var hotSeats = PageButton(modes, "Hot Seats", STRINGID.Hot_Seats, 0, SceneUi.ButtonLook.Primary);
        var online = PageButton(modes, "Multiplayer", STRINGID.Multiplayer, 1, SceneUi.ButtonLook.Secondary);
        // Online play opens with the multiplayer service; until then the page shows the way without taking it.
        online.Interactable = false;
        var back = PageButton(modes, "Back", STRINGID.Back, 2, SceneUi.ButtonLook.Secondary);
        modes.SetActive(false);

        var book = scene.CreateObject("Book").AddComponent<BookPanelManager>();
        book.MainMenuPanel = main;
        book.SinglePlayerLobbyPanel = modes;
        book.ButtonNewGame = newGame;
        book.ButtonQuit = quit;
        book.ButtonHotSeatsGame = hotSeats;
        book.ButtonBackFromSinglePlayerLobby = back;
        book.VolumeController = volume;
    }

    /// <summary>Stones of a match in progress on a board inside the ring, to show what the game looks like.</summary>
    private static readonly (int X, int Y, bool First)[] ShowcaseStones =
    [
        (6, 3, true), (6, 4, true), (5, 4, true), (7, 2, false), (7, 3, false), (8, 2, false), (8, 1, false),
        (4, 7, true), (3, 8, false), (9, 5, true), (10, 5, true), (10, 4, true), (10, 6, true), (5, 9, false), (6, 9, false),
        (2, 5, false), (3, 5, true), (11, 1, false), (8, 7, false), (8, 8, false), (7, 8, false),
    ];

    private static void BuildShowcaseBoard(SceneObject ring)
    {
        var settings = GameSceneSettings.Default;
        var board = new SceneObject("Board");
        board.SetParent(ring);
        var origin = BoardArt.BoardOrigin(settings);
        var placements = BoardLayout.ComputeCellPlacements(settings.MinHexInRow, settings.MaxHexInRow, origin,
            BoardArt.CellSize(settings), new Vector2(0f, BoardArt.RowOffset(settings)), Vector2.Zero);
        foreach (var placement in placements)
        {
            var cell = new SceneObject(placement.Name);
            cell.SetParent(board);
            cell.LocalPosition = placement.Position;
            var stone = BoardArt.Stone(cell, settings.CellRadius);
            foreach (var (x, y, first) in ShowcaseStones)
            {
                if (x == placement.X && y == placement.Y)
                    stone.Material.Color = first ? RingShowcase.First : RingShowcase.Second;
            }
        }
    }

    /// <summary>A page on the left half of the screen; the ring turns on the right half.</summary>
    private static SceneObject Page(SceneObject canvas, string name)
    {
        var page = SceneUi.Node(canvas, name);
        page.Place(new Vector2(0f, 0.5f), new Vector2(PageWidth, 1080f), new Vector2(120f, 0f), new Vector2(0f, 0.5f));
        return page.Owner;
    }

    private static Button PageButton(SceneObject page, string name, STRINGID caption, int row, SceneUi.ButtonLook look)
    {
        var button = SceneUi.Button(page, name, caption, look, 48f);
        button.RectLayout.At((PageWidth - ButtonWidth) / 2f, 540 + (row * (ButtonHeight + 28f)), ButtonWidth, ButtonHeight);
        return button;
    }
}
