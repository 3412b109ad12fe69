/*
 * Lays out the left column of the menu as four overlapping columns of the same size: title,
 * profile card, main page and game-mode page. Build places all of them with Column, stacks the
 * buttons by advancing y, and returns the controls in Parts without attaching any handlers. Both
 * button pages start at ButtonsTop and occupy the same place, so the caller has to show one at a
 * time. The public sizes also serve the lobby page, which keeps to the same rows.
 */
using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Scenes.Art;

namespace Tessara.Game.Scenes.Menu;

/// <summary>The pages of the left column: the game's name, the place of the profile card, the main page and the game-mode page under it.</summary>
public static class MainPagesBuilder
{
    /// <summary>
    /// The 1080 of the reference height less the banner's 90; change it together with
    /// MenuPageParts.BannerHeight.
    /// </summary>
    public const float ColumnHeight = 990f;
    public const float CardTop = 124f;
    /// <summary>
    /// Leaves 18 units under the card, which ends at 124 + 470 = 594.
    /// </summary>
    public const float ButtonsTop = 612f;
    public const float RowHeight = 76f;
    public const float Gap = 14f;

    /// <summary>
    /// VersionInfoImage holds the ornament, not a picture of the notice itself.
    /// </summary>
    public sealed record Parts(
        SceneObject CardHolder,
        SceneObject Main,
        Button NewGame,
        Button Options,
        Button MoreInfo,
        Button Shop,
        Button Tutorial,
        Button Quit,
        SceneObject Modes,
        Button HotSeats,
        Button Computer,
        Button Multiplayer,
        Button Back,
        Label VersionInfo,
        Button VersionInfoButton,
        SceneObject VersionInfoImage);

    public static Parts Build(SceneObject canvas)
    {
        var title = Column(canvas, "Title Column");
        var name = SceneUi.Text(title, "Title", "Tessara", 104f, bold: true);
        name.RectLayout.At(0f, 6f, MenuPageParts.ColumnWidth, 112f);

        // The card is placed here; its own builder gives it its face.
        var cardHolder = SceneUi.Node(Column(canvas, "Card Column"), "Player Settings Holder")
            .At((MenuPageParts.ColumnWidth - 700f) / 2f, CardTop, 700f, 470f).Owner;

        var main = Column(canvas, "Main Menu Panel");
        var half = (MenuPageParts.ColumnWidth - Gap) / 2f;
        var y = ButtonsTop;
        var newGame = MenuPageParts.PageButton(main, "New Game", STRINGID.New_Game, SceneUi.ButtonLook.Primary, 0f, y, MenuPageParts.ColumnWidth, 88f, 44f);
        y += 88f + Gap;
        var options = MenuPageParts.PageButton(main, "Options", STRINGID.Options, SceneUi.ButtonLook.Secondary, 0f, y, half, RowHeight);
        var moreInfo = MenuPageParts.PageButton(main, "More Info", STRINGID.More_Info, SceneUi.ButtonLook.Secondary, half + Gap, y, half, RowHeight);
        y += RowHeight + Gap;
        var shop = MenuPageParts.PageButton(main, "Shop", STRINGID.City, SceneUi.ButtonLook.Secondary, 0f, y, half, RowHeight);
        var tutorial = MenuPageParts.PageButton(main, "Instruction", STRINGID.Instruction, SceneUi.ButtonLook.Secondary, half + Gap, y, half, RowHeight);
        y += RowHeight + Gap;
        var quit = MenuPageParts.PageButton(main, "Quit", STRINGID.Quit, SceneUi.ButtonLook.Secondary, 0f, y, MenuPageParts.ColumnWidth, RowHeight);

        var modes = Column(canvas, "Single Player Lobby Panel");
        // Starts again from the top, since this page lies over the main page instead of below it.
        y = ButtonsTop;
        // Two ways to play at this device side by side: two people, or a person against the computer.
        var hotSeats = MenuPageParts.PageButton(modes, "Hot Seats", STRINGID.Hot_Seats, SceneUi.ButtonLook.Primary, 0f, y, half, 88f, 44f);
        var computer = MenuPageParts.PageButton(modes, "Computer", STRINGID.Computer, SceneUi.ButtonLook.Primary, half + Gap, y, half, 88f, 44f);
        y += 88f + Gap;
        var multiplayer = MenuPageParts.PageButton(modes, "Multiplayer", STRINGID.Multiplayer, SceneUi.ButtonLook.Secondary, 0f, y, MenuPageParts.ColumnWidth, RowHeight);
        y += RowHeight + 4f;

        // Under the Multiplayer button: the notice of a newer version, or an ornament.
        var ornament = Ornament(modes, y + 48f);
        // The notice spans 838 to 878 and the ornament 842 to 874, so they cover each other and
        // only one should be active. The ornament starts out shown, the notice hidden.
        var versionBox = SceneUi.Panel(modes, "Version Info", Color.Clear, 0f);
        versionBox.RectLayout.At(0f, y + 44f, MenuPageParts.ColumnWidth, 40f);
        var versionInfo = SceneUi.Text(versionBox.Owner, "Label", STRINGID.New_Version_Information_More_Info, 28f, ScenePalette.Gold, wrap: true);
        versionInfo.RectLayout.Stretch();
        var versionButton = versionBox.Owner.AddComponent<Button>();
        // The box is clear, so the button tints the text instead; that way the notice reacts to
        // the pointer like a link.
        versionButton.TargetGraphic = versionInfo;
        versionButton.NormalColor = ScenePalette.Gold;
        versionButton.HighlightedColor = Color.White;
        versionButton.PressedColor = ScenePalette.MutedText;
        versionBox.Owner.SetActive(false);
        // Computed from the top rather than from y, which was moved for the notice: 612 + 180 +
        // 102 = 894, the same height as Quit on the main page.
        var back = MenuPageParts.PageButton(modes, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 0f, ButtonsTop + (2 * (RowHeight + Gap)) + 88f + Gap, MenuPageParts.ColumnWidth, RowHeight);

        return new Parts(cardHolder, main, newGame, options, moreInfo, shop, tutorial, quit,
            modes, hotSeats, computer, multiplayer, back, versionInfo, versionButton, ornament);
    }

    /// <summary>A node as wide as the left column and as tall as the area below the banner.</summary>
    internal static SceneObject Column(SceneObject canvas, string name) =>
        SceneUi.Node(canvas, name).Place(new Vector2(0f, 0.5f), new Vector2(MenuPageParts.ColumnWidth, ColumnHeight),
            new Vector2(MenuPageParts.ColumnLeft, MenuPageParts.BannerHeight / 2f), new Vector2(0f, 0.5f)).Owner;

    /// <summary>Three small stones between two lines, in the place of the version notice.</summary>
    private static SceneObject Ornament(SceneObject page, float y)
    {
        var ornament = SceneUi.Node(page, "Ornament").At(0f, y, MenuPageParts.ColumnWidth, 32f).Owner;
        // Both lines are 360 - 130 = 230 long: the left runs from 60 to 290, the right from 430 to
        // 660, which leaves 22 units between each line and the stones.
        MenuPageParts.Line(ornament, "Left", 60f, 15f, (MenuPageParts.ColumnWidth / 2f) - 130f);
        MenuPageParts.Line(ornament, "Right", (MenuPageParts.ColumnWidth / 2f) + 70f, 15f, (MenuPageParts.ColumnWidth / 2f) - 130f);
        for (var i = 0; i < 3; i++)
        {
            // Only the middle stone gets the accent colour.
            var stone = SceneUi.Picture(ornament, "Stone " + i, GameArt.Stone, i == 1 ? RingShowcase.First : ScenePalette.MutedText);
            // Starts are 312, 346 and 380, so the middle stone is centred at 360, half the
            // column's width. Vertically the centre is 2 + 14 = 16, level with the lines.
            stone.RectLayout.At((MenuPageParts.ColumnWidth / 2f) - 48f + (i * 34f), 2f, 28f, 28f);
        }
        return ornament;
    }
}
