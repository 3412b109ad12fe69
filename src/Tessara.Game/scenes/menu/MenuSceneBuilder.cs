using System.Numerics;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;
using Tessara.Engine.World;
using Tessara.Game.Backend;
using Tessara.Game.Backend.HallOfFame;
using Tessara.Game.Localisation;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;
using Tessara.Game.Scenes.Art;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Scenes.Ring;
using Tessara.Game.Ui;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// Builds the menu scene (build index 0): the language set-up, the backend's queue, the music, the ring of shapes
/// turning beside the pages, the house banner at the top, and the book's pages. The main and game-mode pages sit in
/// a column on the left with the profile card above them; the other pages lie over the dimmed menu. At the first
/// start the rules panel covers the menu until the player accepts it.
/// </summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public const int BuildIndex = 0;

    public string Name => "Menu";

    public void Build(Scene scene)
    {
        // First, so the language is in force before any label of the scene renders.
        scene.CreateObject("Language").AddComponent<LanguageController>();
        scene.CreateObject("Backend").AddComponent<BackendController>();
        ScreenshotOverlay.Add(scene);

        var camera = BuildWorld(scene);
        var volume = BuildMusic(scene);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();

        var columns = MainPagesBuilder.Build(canvas);
        var computerLevels = ComputerLevelPageBuilder.Build(canvas, columns);
        var playerCard = ProfileCardView.Create(columns.CardHolder);
        var card = playerCard.Owner;
        var veil = MenuPageParts.ContentArea(canvas, "Veil").Owner;
        veil.AddComponent<Image>().Color = MenuPageParts.Veil;
        var settings = SettingsPageBuilder.Build(canvas);
        var text = TextPagesBuilder.BuildTextPage(canvas);
        var info = TextPagesBuilder.BuildInformationPage(canvas, columns.Main, text.Controller);
        var shopPage = BuildShop(canvas, playerCard);
        var shop = shopPage.Owner;
        var failure = TextPagesBuilder.BuildFailurePage(canvas);
        var online = LobbyPagesBuilder.Build(canvas, RunningGame.Of(scene.Host).Multiplayer);
        var room = RoomPageBuilder.Build(canvas, RunningGame.Of(scene.Host).Multiplayer);
        var rules = TextPagesBuilder.BuildRulesPanel(canvas, text.Controller);
        rules.Controller.PanelMainMenu = columns.Main;
        rules.Controller.PanelPlayerSettings = card;
        // The text page lies over every other page, the rules panel included.
        text.Page.SetAsLastSibling();
        volume.MusicVolumeSlider = settings.MusicVolume;

        var book = scene.CreateObject("Book").AddComponent<BookPanelManager>();
        book.MainMenuPanel = columns.Main;
        book.SinglePlayerLobbyPanel = columns.Modes;
        book.ComputerLevelPanel = computerLevels.computerLevelPanel!;
        book.OptionsPanel = settings.Page;
        book.ShopPanel = shop;
        book.MoreInfoPanel = info.Page;
        book.FailurePanel = failure.Page;
        book.TmpFailureInformations = failure.Message;
        book.TextPanelController = text.Controller;
        book.PlayerSettingsPanel = card;
        book.PlayerManager = playerCard;
        playerCard.bookManager = book;
        shopPage.bookPanelManager = book;
        book.ButtonNewGame = columns.NewGame;
        book.ButtonOptions = columns.Options;
        book.ButtonMoreInfo = columns.MoreInfo;
        book.ButtonShopPanel = columns.Shop;
        book.ButtonTutorial = columns.Tutorial;
        book.ButtonQuit = columns.Quit;
        book.ButtonHotSeatsGame = columns.HotSeats;
        book.ButtonMultiplayerGame = columns.Multiplayer;
        book.ButtonBackFromSinglePlayerLobby = columns.Back;
        var lobby = online.Lobby;
        book.MultiplayerManager = lobby;
        lobby.insideRoomManager = room;
        room.multiplayerLobbyManager = lobby;
        lobby.playerSettingsManager = playerCard;
        lobby.textPanelController = text.Controller;
        lobby.bookPanelManager = book;
        online.HallOfFame.GetComponent<LeaderboardManager>()!.playerSettingsManager = playerCard;
        book.TmpVersionInfo = columns.VersionInfo;
        book.ButtonVersionInfo = columns.VersionInfoButton;
        book.VersionInfoImage = columns.VersionInfoImage;
        book.ToggleVibration = settings.Vibration;
        book.ToggleUnavailableMovesIndicators = settings.UnavailableMovesIndicators;
        book.LanguageSpinner = settings.LanguageSpinner;
        book.VolumeController = volume;
        book.ButtonResetSettings = settings.Reset;
        book.TmpResetSettings = settings.ResetLabel;
        book.EnsureResetOptionHandler = settings.Confirmation;
        book.ButtonConfirmReset = settings.ConfirmReset;
        book.ButtonCancelReset = settings.CancelReset;
        book.OptionSeparator = settings.Separator;
        book.ButtonBackFromOption = settings.Back;
        book.ButtonRetryConnection = failure.Retry;
        book.ButtonBackFromFailurePanel = failure.Back;

        var fullPages = new[] { settings.Page, text.Page, info.Page, shop, room.Owner };
        // The pages of online play before the room bring their own veils.
        var menuVeil = book.Owner.AddComponent<MenuVeil>();
        menuVeil.Veil = veil;
        menuVeil.Pages = fullPages;
        menuVeil.OwnVeils = [rules.Story];
        veil.SetActive(false);

        // Which pages show first: the rules panel over the dimmed menu; it opens the menu itself once accepted.
        var start = canvas.AddComponent<StartPanelController>();
        start.Panels = [columns.Main, columns.Modes, computerLevels.computerLevelPanel!, settings.Page, shop, info.Page, failure.Page, text.Page, card, room.Owner, rules.Story, rules.Panel];
        start.StartPanels = [rules.Story, rules.Panel];

        BuildOfflineMark(scene);
        BuildLinkFallback(canvas);

        var adverts = scene.CreateObject("Adverts").AddComponent<AdvertController>();
        adverts.BannerParent = canvas;
        var houseAdverts = new HouseAdvertSdk();
        adverts.Sdk = houseAdverts;
        adverts.Owner.AddComponent<HouseBannerLanguage>().Sdk = houseAdverts;
        book.AdvertController = adverts;

        // Long texts on pages that start hidden are measured once now; the fitters follow every change later.
        rules.Fitter.Fit();
        text.Fitter.Fit();
        MenuDeveloperSwitch.Apply(scene, book);
    }

    private static Camera2D BuildWorld(Scene scene)
    {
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
        var placement = ring.Root.AddComponent<MenuRingPlacement>();
        placement.Camera = camera;
        placement.PagesWidth = MenuPageParts.ColumnLeft + MenuPageParts.ColumnWidth + 40f;
        placement.TopHeight = MenuPageParts.BannerHeight;
        return camera;
    }

    /// <summary>The address of a page or mail that could not be opened, over everything, to read or copy.</summary>
    private static void BuildLinkFallback(SceneObject canvas)
    {
        var holder = SceneUi.Node(canvas, "Link Fallback").Stretch().Owner;
        holder.AddComponent<Image>().Color = MenuPageParts.Veil;
        var box = SceneUi.Panel(holder, "Panel", ScenePalette.Panel.WithAlpha(1f), corner: 28f);
        box.RectLayout.Centered(1000f, 400f);
        SceneUi.Text(box.Owner, "Title", LinkFallbackPanel.TitleText, 40f, wrap: true).RectLayout.At(40f, 30f, 920f, 90f);
        var address = SceneUi.Text(box.Owner, "Address", string.Empty, 40f, ScenePalette.Gold, bold: true, wrap: true);
        address.RectLayout.At(40f, 130f, 920f, 120f);
        var copy = SceneUi.Button(box.Owner, "Copy", LanguageChangerH.STRINGID.Copy_Address);
        copy.Owner.RequireComponent<UiRect>().At(130f, 280f, 340f, 84f);
        var back = SceneUi.Button(box.Owner, "Back", LanguageChangerH.STRINGID.Back, SceneUi.ButtonLook.Secondary);
        back.Owner.RequireComponent<UiRect>().At(530f, 280f, 340f, 84f);
        var panel = canvas.AddComponent<LinkFallbackPanel>();
        panel.Panel = holder;
        panel.TmpAddress = address;
        panel.ButtonCopy = copy;
        panel.ButtonBack = back;
    }

    /// <summary>The sort order of the offline mark's canvas: over the banner, which lies on the main canvas.</summary>
    public const int OfflineMarkSortOrder = 10;

    /// <summary>A small mark at the banner's right end while the backend cannot be reached; the pages never reach up there.</summary>
    private static void BuildOfflineMark(Scene scene)
    {
        var canvasObject = scene.CreateObject("Offline Mark Canvas");
        canvasObject.AddComponent<UiRect>().Stretch();
        canvasObject.AddComponent<Canvas>().SortOrder = OfflineMarkSortOrder;
        var mark = SceneUi.Panel(canvasObject, "Offline Mark", ScenePalette.Danger.WithAlpha(0.9f), corner: 24f);
        mark.RaycastTarget = false;
        mark.RectLayout.Place(new Vector2(1f, 0f), new Vector2(300f, 56f), new Vector2(-30f, (MenuPageParts.BannerHeight - 56f) / 2f), new Vector2(1f, 0f));
        var text = SceneUi.Text(mark.Owner, "Text", LanguageChangerH.STRINGID.Offline_Mark, 32f, ScenePalette.Text, bold: true);
        text.RectLayout.Stretch(12f, 4f, 12f, 4f);
        var watcher = canvasObject.AddComponent<OfflineMark>();
        watcher.Mark = mark.Owner;
        watcher.Text = text.Owner.GetComponent<LanguageChangerH.LanguageChangerComponent>();
        mark.Owner.SetActive(false);
    }

    private static VolumeController BuildMusic(Scene scene)
    {
        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.MenuMusic;
        music.Loop = true;
        music.PlayOnAwake = true;
        var volume = music.Owner.AddComponent<VolumeController>();
        volume.AudioSourceMusic = music;
        return volume;
    }

    /// <summary>The shop, framed like the other full pages.</summary>
    private static Shop.ShopPanelController BuildShop(SceneObject canvas, PlayerSettingsManager card)
    {
        var area = MenuPageParts.ContentArea(canvas, "Shop Holder").Owner;
        // The shop's page keeps a margin inside its parent; the frame round it is as large as the wide pages.
        var frame = SceneUi.Node(area, "Shop Frame").Centered(TextPagesBuilder.WideWidth + 80f, TextPagesBuilder.WideHeight + 80f).Owner;
        return Shop.ShopPanelView.Create(frame, card, null, "Shop Panel");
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
}
