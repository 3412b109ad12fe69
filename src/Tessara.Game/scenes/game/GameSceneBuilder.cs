/*
 * Assembles the playable match scene by creating scene objects, adding components and assigning
 * their references to one another. Build runs from the back of the picture to the front: camera
 * and backdrop, ring, board, clock, HUD, engine, then the overlay with its menu. Objects made
 * early are kept in locals and handed to later steps, so the order of the steps follows those
 * dependencies. GameEngine is the hub: it receives the board, rules, clock, sound and both
 * players, while each player and the menu receive the engine in return. A multiplayer client, when
 * there is one, is shared by the clock, the engine and the menu.
 */
using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Engine.World;
using Tessara.Game.Backend;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;
using Tessara.Game.Scenes.Art;
using Tessara.Game.Scenes.Ring;
using Tessara.Game.Ui;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Scenes.Game;

/// <summary>
/// Builds the game scene (build index 1) from its templates and tuning values: the camera and backdrop, the board
/// builder with its cell template, the ring of shapes, the turn clock, the two seats with their panels, the match
/// engine with the music and the result sounds, the open-menu button, and the overlay with the pause menu and the
/// result panel.
/// </summary>
public sealed class GameSceneBuilder(GameSceneSettings settings) : ISceneBuilder
{
    public const int BuildIndex = 1;
    /// <summary>
    /// Sorting orders rise towards the viewer: backdrop -100, drifting lights -50, then the board's
    /// cells at BoardArt.CellOrder (0) and their unavailable marks at 1. A new layer behind the
    /// cells needs a value below 0.
    /// </summary>
    public const int BackdropOrder = -100;
    public const int DecorationOrder = -50;

    public GameSceneBuilder()
        : this(GameSceneSettings.Default)
    {
    }

    public string Name => "Game";

    /// <summary>
    /// Initialised from the constructor's parameter; the methods read this property and never the
    /// parameter, so one settings object feeds the ring, the board and the seats.
    /// </summary>
    public GameSceneSettings Settings { get; } = settings;

    public void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.BackgroundColor = ScenePalette.Background;
        camera.Size = 10f;
        var cameraManager = cameraObject.AddComponent<CameraManager>();
        scene.CreateObject("Display").AddComponent<DisplayHelper>();
        // The returned component is ignored because nothing else in this scene is wired to it; its
        // canvas sorts at 100.
        ScreenshotOverlay.Add(scene);

        var backdrop = scene.CreateObject("Backdrop");
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = GameArt.Backdrop;
        backdropRenderer.SortingOrder = BackdropOrder;
        backdrop.AddComponent<ViewFiller>();
        BuildDrifters(scene);

        // The ring builder gets its cells through this callback, so they share the board's stone
        // picture but use the ring's own radius. Unlike BoardArt.CellTemplate, it adds no collider
        // and no HexagonCell.
        var ring = RingBuilder.Build(scene, Settings.Ring, (holder, name) =>
        {
            var cell = scene.CreateObject(name, holder);
            BoardArt.Stone(cell, Settings.Ring.CellRadius);
            return cell;
        });
        var rules = ring.Root.AddComponent<BoardRulesManager>();
        // The same colour as the camera's background and the cells' OutlineBackdrop, so a change
        // of background has to keep all three in step.
        rules.backdrop = ScenePalette.Background;
        rules.arrows = [.. ring.Arrows];
        // The query adds a component for each slot as it is enumerated, and the spread enumerates
        // it once into a stored collection. Keeping the bare query and walking it again would add
        // a second ShapeHolder to every slot.
        rules.shapeHolders = [.. ring.Slots.Select(slot =>
        {
            var holder = slot.Holder.AddComponent<ShapeHolder>();
            holder.shape = slot.Shape;
            holder.hexagons = [.. slot.Cells];
            return holder;
        })];

        var boardObject = scene.CreateObject("Board");
        // Shifts the builder so that the board is centred. With rows of 5 to 9 cells there are 2 *
        // (9 - 5) + 1 = 9 rows, which gives an X of -2 cell widths and a Y of -4 row steps.
        boardObject.LocalPosition = BoardArt.BoardOrigin(Settings);
        var board = boardObject.AddComponent<BoardCreator>();
        board.hexagonTemplate = BoardArt.CellTemplate(Settings);
        // This takes the ring's disc, the same one the HUD fitter gets below, and not the
        // BoardRulesManager held in rules.
        board.boardRules = ring.Disc;
        board.minHexInRow = Settings.MinHexInRow;
        board.maxHexInRow = Settings.MaxHexInRow;
        // Minus a quarter of a cell's height: added to the full height, it leaves a row step of
        // three quarters. BoardOrigin counts with the same step, so changing only one of them
        // would move the board off centre.
        board.hexagonSpriteOffsetY = BoardArt.RowOffset(Settings);

        var clock = scene.CreateObject("Turn Manager").AddComponent<TurnManager>();
        clock.TurnDuration = Settings.TurnDurationSeconds;

        var hud = scene.CreateObject("Canvas");
        hud.AddComponent<UiRect>().Stretch();
        hud.AddComponent<Canvas>();
        BuildTimeGradient(hud);
        // Created with the HUD but given its listener only in BuildMenuManager, once there is a
        // manager to open.
        var openMenu = SceneUi.IconButton(hud, "Open Menu", GameArt.MenuIcon);
        openMenu.RectLayout.At(34, 30, 96, 96);
        // Positions matter from here on: index 0 is the left seat and index 1 the right one. The
        // fitter, the default colours, engine.players and the computer seat all rely on this
        // order.
        var seats = new[]
        {
            SeatPanelBuilder.Build(hud, "Seat 1", left: true, LanguageChanger.TextRequest(STRINGID.Unknown_Warrior), STRINGID.Your_Turn),
            SeatPanelBuilder.Build(hud, "Seat 2", left: false, LanguageChanger.TextRequest(STRINGID.Unknown_Warrior), STRINGID.Your_Turn),
        };
        var fitter = hud.AddComponent<HudFitter>();
        fitter.Camera = camera;
        fitter.Ring = ring.Disc;
        fitter.First = seats[0].Frame.RectLayout;
        fitter.Second = seats[1].Frame.RectLayout;
        // Without a profile the seats play red and blue; their panels show it until a profile says otherwise.
        seats[0].ColorHex.Color = Color.Red;
        seats[1].ColorHex.Color = Color.Blue;

        var engineObject = scene.CreateObject("GameEngine");
        var music = engineObject.AddComponent<AudioSource>();
        music.Clip = GameSounds.GameMusic;
        music.Loop = true;
        music.PlayOnAwake = true;
        var engine = engineObject.AddComponent<GameEngine>();
        engine.boardCreator = board;
        engine.cameraManager = cameraManager;
        engine.boardRulesManager = rules;
        engine.turnManager = clock;
        engine.audioSource = music;
        // A second source on the same object, so effects have their own volume and leave the
        // looping music's clip alone. Its volume is read from the stored setting once, while the
        // scene is built.
        var effects = engineObject.AddComponent<AudioSource>();
        effects.Volume = VolumeController.ReadVolume(PlayerStorageKeys.SFXVolume);
        engine.effectsSource = effects;
        engine.burstSound = GameSounds.Burst;
        // The win sound comes first and the loss sound second; the array carries no other label,
        // so keep the order.
        engine.audioClips = [GameSounds.Win, GameSounds.Lose];
        engine.scoreToWin = Settings.ScoreToWin;
        // The connection belongs to the running game; the scene only receives it, and a Hot Seats match has none.
        // Online, the turn clock keeps its turn in the room on the service's time, so both devices count alike.
        var game = RunningGame.Of(scene.Host);
        // Single player mode gives null even if the running game holds a client. A null client
        // skips both online blocks below, leaving the clock's state and the backends as their
        // components set them up.
        var client = game.Values.SinglePlayerMode ? null : game.MultiplayerClient;
        engine.multiplayerClient = client;
        if (client is not null)
        {
            clock.ClockState = new RoomTurnClockState(client);
            engine.backend = MatchBackend.Instance;
        }
        // The spread runs Seat for both panels at once, so the players exist before
        // engine.players[1] is read for the computer seat. The engine must already exist, because
        // each player stores it.
        engine.players = [.. seats.Select(panel => Seat(panel, engine))];
        // The second seat is the computer's when the menu chose a computer opponent; otherwise the component rests.
        ComputerSeatBuilder.Attach(seats[1], engine.players[1], engine);

        var overlay = InGameMenuBuilder.Build(scene);
        var menu = BuildMenuManager(scene, overlay, openMenu, music);
        menu.engine = engine;
        // The same condition as for the engine above, so the menu and the engine are either both
        // online or both without a client.
        if (client is not null)
        {
            menu.multiplayerClient = client;
            menu.backend = MatchResultRequests.Instance;
        }
    }

    /// <summary>
    /// Adds the Player to the panel's root and points it at that panel's controls. The caller must
    /// still put the result into engine.players, since only the link from seat to engine is made
    /// here.
    /// </summary>
    private Player Seat(SeatPanel panel, GameEngine engine)
    {
        var seat = panel.Root.AddComponent<Player>();
        seat.tmpTimer = panel.Clock;
        seat.tmpNickname = panel.Name;
        seat.tmpTurnState = panel.TurnLabel;
        seat.tmpScore = panel.Score;
        seat.scoreAnimator = panel.ScoreAnimator;
        seat.imageColorDeterminantHex = panel.ColorHex;
        seat.imageBadgeDeterminantHex = panel.Badge;
        seat.badgeShine = panel.BadgeShine;
        seat.buttonConfirmMove = panel.Confirm;
        seat.buttonFastForward = panel.FastForward;
        seat.repeatLastMoveButton = panel.LastMove;
        seat.connectionWarningPanel = panel.ConnectionWarning;
        seat.lastArmy = panel.LastArmy;
        seat.gameEngine = engine;
        // Built from the layer that CellTemplate gives the board's cells. Both read
        // Settings.CellLayer, so changing the setting moves the cells and this mask together.
        seat.mask = WorldSystem.LayerBit(Settings.CellLayer);
        seat.onlineColor = ScenePalette.Text;
        seat.offlineColor = ScenePalette.MutedText;
        return seat;
    }

    /// <summary>Soft lights drifting slowly behind the board.</summary>
    private static void BuildDrifters(Scene scene)
    {
        (Vector2 Position, float Size, float Angle, Color Tint)[] lights =
        [
            (new Vector2(-13.5f, 4.5f), 9f, 0f, new Color(0.35f, 0.45f, 1f, 0.1f)),
            (new Vector2(12.5f, -5f), 10f, 20f, new Color(0.55f, 0.35f, 1f, 0.09f)),
            (new Vector2(-11f, -7f), 7f, -35f, new Color(0.3f, 0.7f, 1f, 0.07f)),
            (new Vector2(13f, 6.5f), 6.5f, 70f, new Color(0.4f, 0.55f, 1f, 0.08f)),
        ];
        var root = scene.CreateObject("Drifters");
        for (var i = 0; i < lights.Length; i++)
        {
            var light = scene.CreateObject("Light " + i, root);
            light.LocalPosition = lights[i].Position;
            light.LocalRotation = lights[i].Angle;
            var renderer = light.AddComponent<SpriteRenderer>();
            renderer.Sprite = GameArt.Glow;
            renderer.Size = new Vector2(lights[i].Size);
            renderer.Color = lights[i].Tint;
            renderer.SortingOrder = DecorationOrder;
            var drift = light.AddComponent<Balls_Moving_SC>();
            // Range and speed grow with the index, so the lights do not move in step: the first
            // gets 1.4 and 0.22, the fourth 1.4 + 0.9 = 2.3 and 0.22 + 0.15 = 0.37.
            drift.minMaxDistance = 1.4f + (0.3f * i);
            drift.distPerSec = 0.22f + (0.05f * i);
        }
    }

    /// <summary>A dusk band along the bottom of the screen that deepens in the evening and before dawn.</summary>
    private static void BuildTimeGradient(SceneObject hud)
    {
        var band = SceneUi.Panel(hud, "Dusk", Color.White, 0f);
        // Keeps this purely decorative band from taking presses.
        band.RaycastTarget = false;
        band.RectLayout.Place(new Vector2(0.5f, 1f), new Vector2(0f, 260f), Vector2.Zero, new Vector2(0.5f, 1f));
        // Set after Place, which was given a single anchor point and a width of 0. Spreading the
        // anchors from 0 to 1 ties the band to both sides of the screen, so it spans the width at
        // a height of 260.
        band.RectLayout.AnchorMin = new Vector2(0f, 1f);
        band.RectLayout.AnchorMax = new Vector2(1f, 1f);
        var gradient = band.Owner.AddComponent<UiGradient>();
        gradient.ColorA = Color.Clear;
        gradient.ColorB = new Color(0.3f, 0.2f, 0.55f, 0.22f);
        gradient.Offset = -0.35f;
        band.Owner.AddComponent<TimeGradientController>().gradient = gradient;
    }

    /// <summary>
    /// Wires the overlay's controls to a new manager. Build completes the result afterwards with
    /// the engine and, online, the client and backend.
    /// </summary>
    private static MainMenuGamePanelManager BuildMenuManager(Scene scene, InGameMenuParts overlay, Button openMenu, AudioSource music)
    {
        var manager = scene.CreateObject("In Game Menu").AddComponent<MainMenuGamePanelManager>();
        manager.canvas = overlay.Canvas;
        manager.mainMenuPanel = overlay.MainMenuPanel;
        manager.panelholder = overlay.PanelHolder;
        manager.backgroundImage = overlay.Background;
        manager.buttonOpenMenu = openMenu;
        manager.resumeButton = overlay.Resume;
        manager.switchMusicButton = overlay.SwitchMusic;
        manager.imageHammer = overlay.Hammer;
        // The very source the engine holds as its music, so the menu and the engine act on one
        // player.
        manager.audioSource = music;
        manager.backToMenuButton = overlay.BackToMenu;
        manager.buttonSurrender = overlay.Surrender;
        manager.verifySurrenderHolder = overlay.VerifySurrenderHolder;
        manager.buttonApplySurrender = overlay.ApplySurrender;
        manager.buttonCancelSurrender = overlay.CancelSurrender;
        // These texts are handed over as their LanguageChangerComponent and not as plain text, so
        // each such label in the overlay has to carry that component.
        manager.tmpSureSurrender = overlay.SureSurrender.RequireComponent<LanguageChangerComponent>();
        manager.additionalInfoTMP = overlay.AdditionalInfo.RequireComponent<LanguageChangerComponent>();
        manager.endMatchPanel = overlay.EndMatchPanel;
        manager.tmpEndCause = overlay.EndCause.RequireComponent<LanguageChangerComponent>();
        manager.tmpReward = overlay.Reward.RequireComponent<LanguageChangerComponent>();
        manager.tmpCauseAdditionalInfo = overlay.CauseAdditionalInfo.RequireComponent<LanguageChangerComponent>();
        manager.buttonMenuAfterWinLose = overlay.MenuAfterWinLose;
        manager.imagesStateMark = overlay.StateMarks;
        manager.loseSprite = GameArt.FallenCrown;
        // The scene's own listener: the menu opens from the button (and the back key) also after the match is decided.
        openMenu.OnClick.AddListener(manager.ShowMenu);
        return manager;
    }
}
