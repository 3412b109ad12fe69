using System.Numerics;
using LanguageChangerH;
using Tessara.Engine;
using Tessara.Sound;

namespace Tessara.Scenes;

/// <summary>
/// Builds the game scene (build index 1) from its templates and tuning values: the camera and backdrop, the board
/// builder with its cell template, the ring of shapes, the two seats' panels, the open-menu button, and the
/// overlay with the pause menu and the result panel.
/// </summary>
public sealed class GameSceneBuilder(GameSceneSettings settings) : ISceneBuilder
{
    public const int BuildIndex = 1;
    public const int BackdropOrder = -100;

    public GameSceneBuilder()
        : this(GameSceneSettings.Default)
    {
    }

    public string Name => "Game";

    public GameSceneSettings Settings { get; } = settings;

    public void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.BackgroundColor = ScenePalette.Background;
        camera.Size = 10f;

        var backdrop = scene.CreateObject("Backdrop");
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = GameArt.Backdrop;
        backdropRenderer.SortingOrder = BackdropOrder;
        backdrop.AddComponent<ViewFiller>();

        var board = scene.CreateObject("Board");
        board.LocalPosition = BoardArt.BoardOrigin(Settings);
        var cellTemplate = BoardArt.CellTemplate(Settings);
        PlaceCells(board, cellTemplate);

        var ring = RingBuilder.Build(scene, Settings.Ring, (holder, name) =>
        {
            var cell = scene.CreateObject(name, holder);
            BoardArt.Stone(cell, Settings.Ring.CellRadius);
            return cell;
        });
        cameraObject.AddComponent<RingCameraFit>().Ring = ring.Disc;

        var hud = scene.CreateObject("Canvas");
        hud.AddComponent<UiRect>().Stretch();
        hud.AddComponent<Canvas>();
        var openMenu = SceneUi.IconButton(hud, "Open Menu", GameArt.MenuIcon);
        openMenu.RectLayout.At(34, 30, 96, 96);
        SeatPanelBuilder.Build(hud, "Seat 1", left: true, "Player", STRINGID.Your_Turn);
        SeatPanelBuilder.Build(hud, "Seat 2", left: false, LanguageChanger.TextRequest(STRINGID.Nemesis), STRINGID.Your_Turn);

        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.GameMusic;
        music.Loop = true;
        music.PlayOnAwake = true;

        var overlay = InGameMenuBuilder.Build(scene);
        BuildMenuManager(scene, overlay, openMenu, music);
    }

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
        manager.audioSource = music;
        manager.backToMenuButton = overlay.BackToMenu;
        manager.buttonSurrender = overlay.Surrender;
        manager.verifySurrenderHolder = overlay.VerifySurrenderHolder;
        manager.buttonApplySurrender = overlay.ApplySurrender;
        manager.buttonCancelSurrender = overlay.CancelSurrender;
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

    private void PlaceCells(SceneObject board, SceneObject template)
    {
        var placements = BoardLayout.ComputeCellPlacements(Settings.MinHexInRow, Settings.MaxHexInRow, board.WorldPosition,
            BoardArt.CellSize(Settings), new Vector2(0f, BoardArt.RowOffset(Settings)), Vector2.Zero);
        foreach (var placement in placements)
        {
            var cell = SceneObject.Instantiate(template, board);
            cell.Name = placement.Name;
            cell.WorldPosition = placement.Position;
        }
    }
}
