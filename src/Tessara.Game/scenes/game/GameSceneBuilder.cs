using System.Numerics;
using LanguageChangerH;
using Tessara.Engine;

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

        InGameMenuBuilder.Build(scene);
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
