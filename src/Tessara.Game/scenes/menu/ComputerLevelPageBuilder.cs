using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Menu;
using Tessara.Game.Scenes.Art;
using Tessara.Rules.Search;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// The page of the computer's levels, in the left column where the game-mode page stands: a title, the four levels
/// in two rows, the mark of the level played last, and the way back.
/// </summary>
public static class ComputerLevelPageBuilder
{
    public static ComputerLevelPage Build(SceneObject canvas, MainPagesBuilder.Parts columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        var page = MainPagesBuilder.Column(canvas, "Computer Level Panel");
        var width = MenuPageParts.ColumnWidth;
        var half = (width - MainPagesBuilder.Gap) / 2f;
        var y = MainPagesBuilder.ButtonsTop;
        var title = SceneUi.Text(page, "Title", STRINGID.Choose_Computer_Level, 34f, ScenePalette.Gold, bold: true);
        title.RectLayout.At(0f, y - 8f, width, 48f);
        y += 48f;

        // Taller than the other rows: the foot of a button carries the "last played" mark under its name.
        const float levelHeight = MainPagesBuilder.RowHeight + 28f;
        STRINGID[] names = [STRINGID.Level_Novice, STRINGID.Level_Apprentice, STRINGID.Level_Warrior, STRINGID.Level_Master];
        var levels = new Button?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var level = (ComputerLevel)((int)LevelSettings.Weakest + i);
            var x = i % 2 == 0 ? 0f : half + MainPagesBuilder.Gap;
            var rowY = y + (i / 2 * (levelHeight + MainPagesBuilder.Gap));
            var button = MenuPageParts.PageButton(page, level.ToString(), names[i], SceneUi.ButtonLook.Secondary, x, rowY, half, levelHeight);
            // The name sits a little high, clear of the mark.
            button.Owner.Children.First(c => c.Name == "Label").RequireComponent<UiRect>().Stretch(18f, 4f, 18f, 22f);
            levels[i] = button;
        }

        // A gold stone and "last played" at the foot of the remembered level's button.
        var mark = SceneUi.Node(page, "Last Played").At(0f, levelHeight - 30f, half, 26f).Owner;
        var stone = SceneUi.Picture(mark, "Stone", GameArt.Stone, ScenePalette.Gold);
        stone.RectLayout.At((half / 2f) - 78f, 5f, 16f, 16f);
        stone.RaycastTarget = false;
        var hint = SceneUi.Text(mark, "Text", STRINGID.Last_Level_Played, 20f, ScenePalette.Gold);
        hint.RectLayout.At((half / 2f) - 56f, 0f, 140f, 26f);
        hint.RaycastTarget = false;
        mark.SetActive(false);

        var back = MenuPageParts.PageButton(page, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 0f,
            MainPagesBuilder.ButtonsTop + (2 * (MainPagesBuilder.RowHeight + MainPagesBuilder.Gap)) + 88f + MainPagesBuilder.Gap,
            width, MainPagesBuilder.RowHeight);

        var controller = SceneUi.Node(canvas, "Computer Level Choice").Owner.AddComponent<ComputerLevelPage>();
        controller.computerLevelPanel = page;
        controller.buttonComputerGame = columns.Computer;
        controller.singlePlayerLobbyPanel = columns.Modes;
        controller.levelButtons = levels;
        controller.buttonBack = back;
        controller.lastPlayedMark = mark;
        page.SetActive(false);
        return controller;
    }
}
