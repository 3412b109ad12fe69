/*
 * Builds four menu pages as scene objects, placing their contents by fixed arithmetic measured
 * from each panel's top left corner. Three builders add a page controller and fill its fields with
 * the controls they make; the failure page has none, so its record hands the message label and
 * both buttons to the caller. The text page has to be built first, because the information page
 * and the rules panel take its TextPanelController. The class attaches no click listeners itself.
 */
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Menu;

namespace Tessara.Game.Scenes.Menu;

/// <summary>The text page, the information page, the first-start rules panel and the failure page.</summary>
public static class TextPagesBuilder
{
    public const float WideWidth = 1560f;
    public const float WideHeight = 944f;
    public const float RulesWidth = 1440f;
    public const float RulesHeight = 800f;

    public sealed record TextParts(SceneObject Page, TextPanelController Controller, ScrollTextFitter Fitter);

    public sealed record InfoParts(SceneObject Page, MoreInformationPanelController Controller);

    /// <summary>
    /// Story and Panel are two separate objects made on the canvas, neither holding the other, so
    /// showing or hiding one leaves the other as it was.
    /// </summary>
    public sealed record RulesParts(SceneObject Story, SceneObject Panel, AcceptRulesPanel Controller, ScrollTextFitter Fitter);

    public sealed record FailureParts(SceneObject Page, Label Message, Button Retry, Button Back);

    public static TextParts BuildTextPage(SceneObject canvas)
    {
        var page = MenuPageParts.ContentArea(canvas, "Text Panel").Owner;
        var panel = MenuPageParts.FramedPanel(page, "Panel", WideWidth, WideHeight);
        // The height is what remains above the button row: 944 - 40 - 34 - 100 - 26 = 744. The
        // text thus ends at 784, 26 above the row's top at 810. The 34 and 100 repeat the row's
        // bottom margin and rowHeight below, so they have to change together.
        var (text, scroll, fitter) = MenuPageParts.ScrollText(panel, "Scroll", STRINGID.FORCE_TEXT, 40f, 40f, WideWidth - 80f, WideHeight - 40f - 34f - 100f - 26f, 38f);
        var controller = page.AddComponent<TextPanelController>();
        controller.TextContent = text.RequireComponent<LanguageChangerComponent>();
        controller.ScrollRect = scroll;

        // Tall enough for the second button's two-line caption.
        const float rowHeight = 100f;
        var row = SceneUi.Node(panel, "Buttons").At(40f, WideHeight - 34f - rowHeight, WideWidth - 80f, rowHeight).Owner;
        var layout = row.AddComponent<CenteredRow>();
        // Both buttons are given position 0, 0, since placing them is left to the row's
        // CenteredRow.
        var back = MenuPageParts.PageButton(row, "Back", STRINGID.Back, SceneUi.ButtonLook.Primary, 0f, 0f, 460f, rowHeight);
        // Its caption brings its own large size over two lines ("Random" / "nick"), shrunk to the button.
        var additional = MenuPageParts.PageButton(row, "Additional", STRINGID.Random_Nick, SceneUi.ButtonLook.Secondary, 0f, 0f, 460f, rowHeight, 20f);
        // Hidden before Arrange runs, so the first arrangement already meets the button in its
        // inactive state.
        additional.Owner.SetActive(false);
        layout.Arrange();
        controller.BackButton = back;
        controller.AdditionalButton = additional;
        // Relies on PageButton naming its caption object "Label"; the controller gets that
        // caption's language component so it can change the text.
        controller.TmpAdditionalButtonContent = additional.Owner.Find("Label")!.RequireComponent<LanguageChangerComponent>();
        return new TextParts(page, controller, fitter);
    }

    public static InfoParts BuildInformationPage(SceneObject canvas, SceneObject mainPage, TextPanelController textPage)
    {
        const float width = 1240f;
        const float height = 900f;
        var (page, panel) = MenuPageParts.Page(canvas, "More Info Panel", STRINGID.More_Info, width, height);
        var controller = page.AddComponent<MoreInformationPanelController>();
        controller.PanelMainMenu = mainPage;
        controller.TextPanelController = textPage;

        const float left = 110f;
        // 1240 - 2 * 110 = 1020, the width shared by the version line, the notice and the button
        // grid.
        const float inner = width - (2 * left);
        var caption = SceneUi.Text(panel, "Version Caption", STRINGID.Version, 38f, ScenePalette.MutedText, alignment: TextAlignment.Right);
        // Caption and number each take 1020 / 2 - 12 = 498. The caption spans 110 to 608 and is
        // right-aligned, the number starts at 632 and is left-aligned, so they meet across a gap
        // of 24 at the panel's middle, 620.
        caption.RectLayout.At(left, 140f, (inner / 2f) - 12f, 60f);
        var version = SceneUi.Text(panel, "App Version", "0.0.0", 38f, bold: true, alignment: TextAlignment.Left);
        version.RectLayout.At(left + (inner / 2f) + 12f, 140f, (inner / 2f) - 12f, 60f);
        controller.TmpAppVersion = version;

        var notice = MenuPageParts.PageButton(panel, "New Version Available", STRINGID.New_Version_Information_More_Info, SceneUi.ButtonLook.Secondary, left, 212f, inner, 64f, 30f);
        notice.Owner.Find("Label")!.RequireComponent<Label>().Color = ScenePalette.Gold;
        // Starts hidden, and its place from 212 to 276 stays reserved: the grid begins at a fixed
        // 300, so showing the notice moves nothing.
        notice.Owner.SetActive(false);
        controller.TmpNewVersionAvailable = notice.Owner;
        controller.ButtonDownloadNewVersion = notice;

        // Two columns with 24 between them: (1020 - 24) / 2 = 498, so the right one starts at 110
        // + 498 + 24 = 632, in line with the version number.
        var half = (inner - 24f) / 2f;
        var y = 300f;
        controller.ButtonNews = MenuPageParts.PageButton(panel, "News", STRINGID.News, SceneUi.ButtonLook.Secondary, left, y, half);
        controller.ButtonEULA = MenuPageParts.PageButton(panel, "EULA", STRINGID.EULA, SceneUi.ButtonLook.Secondary, left + half + 24f, y, half);
        y += MenuPageParts.ButtonHeight + 22f;
        controller.ButtonPrivacyPolicy = MenuPageParts.PageButton(panel, "Privacy Policy", STRINGID.Privacy_Policy_ID, SceneUi.ButtonLook.Secondary, left, y, half);
        controller.ButtonTermsAndConditions = MenuPageParts.PageButton(panel, "Terms And Conditions", STRINGID.Terms_And_Conditions, SceneUi.ButtonLook.Secondary, left + half + 24f, y, half);
        y += MenuPageParts.ButtonHeight + 22f;
        controller.ButtonContact = MenuPageParts.PageButton(panel, "Contact", STRINGID.Contact, SceneUi.ButtonLook.Secondary, left, y, half);
        controller.ButtonGameInventor = MenuPageParts.PageButton(panel, "Game Inventor", STRINGID.Game_Inventor, SceneUi.ButtonLook.Secondary, left + half + 24f, y, half);

        // Centred at x = (1240 - 440) / 2 = 400, with its top at 900 - 40 - 84 = 776. The three
        // grid rows above have to end before that, which a taller ButtonHeight could break.
        controller.ButtonBackToMenu = MenuPageParts.PageButton(panel, "Back", STRINGID.Back, SceneUi.ButtonLook.Primary, (width - 440f) / 2f, height - 40f - 84f, 440f);
        return new InfoParts(page, controller);
    }

    public static RulesParts BuildRulesPanel(SceneObject canvas, TextPanelController textPage)
    {
        // The story dims the menu while the rules are read, so the menu shows through, out of reach.
        var story = MenuPageParts.ContentArea(canvas, "Story Panel");
        var veil = story.Owner.AddComponent<Image>();
        veil.Color = MenuPageParts.Veil;

        // Made after the story, so that the panel follows the veil on the canvas and is not dimmed
        // by it.
        var page = MenuPageParts.ContentArea(canvas, "Accept Rules Panel").Owner;
        var panel = MenuPageParts.FramedPanel(page, "Panel", RulesWidth, RulesHeight);
        var controller = page.AddComponent<AcceptRulesPanel>();
        controller.TextPanelController = textPage;
        const float documentsHeight = 76f;
        // Worked out from the bottom up: 800 - 40 - 84 - 26 - 76 = 574. The scroll text gets the
        // 508 from 40 to 548, and the document buttons end at 650, 26 above Accept and Quit.
        // Document passes its own literal 76 as the button height, which has to match
        // documentsHeight.
        var documentsTop = RulesHeight - 40f - 84f - 26f - documentsHeight;
        var (_, _, fitter) = MenuPageParts.ScrollText(panel, "Scroll", STRINGID.First_Welcome_ID, 40f, 40f, RulesWidth - 80f, documentsTop - 26f - 40f, 40f);

        // Sized for the longer of each caption in the two languages.
        const float gap = 12f;
        float[] shares = [240f, 170f, 370f, 400f, 204f];
        // Only the ratios of the shares matter. They add up to 1384, and 1440 - 80 - 4 * 12 = 1312
        // is free for buttons, so the scale is about 0.948 and News becomes about 227.5 wide. The
        // fifth button then ends at 1400, level with the text above.
        var scale = (RulesWidth - 80f - (4 * gap)) / shares.Sum();
        var x = 40f;
        // Each call moves x on for the next, so the order of these five calls is the order from
        // left to right.
        controller.ButtonNews = Document(panel, "News", STRINGID.News, ref x, documentsTop, shares[0] * scale, gap);
        controller.ButtonEULA = Document(panel, "EULA", STRINGID.EULA, ref x, documentsTop, shares[1] * scale, gap);
        controller.ButtonPrivacyPolicy = Document(panel, "Privacy Policy", STRINGID.Privacy_Policy_ID, ref x, documentsTop, shares[2] * scale, gap);
        controller.ButtonTermsAndConditions = Document(panel, "Terms And Conditions", STRINGID.Terms_And_Conditions, ref x, documentsTop, shares[3] * scale, gap);
        controller.ButtonContact = Document(panel, "Contact", STRINGID.Contact, ref x, documentsTop, shares[4] * scale, gap);

        var bottom = RulesHeight - 40f - 84f;
        // The pair sits evenly about the middle, 720: Accept spans 248 to 708 and Quit 732 to
        // 1192.
        controller.ButtonAccept = MenuPageParts.PageButton(panel, "Accept", STRINGID.Accept, SceneUi.ButtonLook.Primary, (RulesWidth / 2f) - 460f - 12f, bottom, 460f);
        controller.ButtonQuit = MenuPageParts.PageButton(panel, "Quit", STRINGID.Quit, SceneUi.ButtonLook.Secondary, (RulesWidth / 2f) + 12f, bottom, 460f);
        controller.PanelStory = story.Owner;
        return new RulesParts(story.Owner, page, controller, fitter);
    }

    public static FailureParts BuildFailurePage(SceneObject canvas)
    {
        const float width = 860f;
        const float height = 560f;
        // Right of the left column, so the profile card stays in sight beside it.
        var dx = (MenuPageParts.ColumnLeft + MenuPageParts.ColumnWidth) / 2f;
        // dx is half the left column's right edge, which moves a centred panel to the middle of
        // the space beside the column. With that edge at 500, the space's middle lies 250 right of
        // the canvas's.
        var (page, panel) = MenuPageParts.Page(canvas, "Failure Panel", STRINGID.Multiplayer, width, height, dx);
        // The ring beside the card is dimmed behind the page; the card stays as it is.
        var veil = SceneUi.Panel(page, "Veil", MenuPageParts.Veil, 0f);
        veil.RectLayout.Stretch(MenuPageParts.ColumnLeft + MenuPageParts.ColumnWidth + 40f, 0f, 0f, 0f);
        // The veil is made after the panel, so it has to be moved to the front of the sibling
        // order to lie behind it; otherwise it would cover the message and buttons.
        veil.Owner.SetAsFirstSibling();
        // Starts empty; the caller writes the reason through FailureParts.Message, and long text
        // wraps within 760 by 220.
        var message = SceneUi.Text(panel, "Failure Informations", string.Empty, 40f, wrap: true);
        message.RectLayout.At(50f, 150f, width - 100f, 220f);
        // (860 - 100 - 24) / 2 = 368, so Retry spans 50 to 418 and Back 442 to 810, leaving 50 at
        // either side.
        var half = (width - 100f - 24f) / 2f;
        var retry = MenuPageParts.PageButton(panel, "Retry", STRINGID.Retry, SceneUi.ButtonLook.Primary, 50f, height - 40f - 84f, half);
        var back = MenuPageParts.PageButton(panel, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 50f + half + 24f, height - 40f - 84f, half);
        return new FailureParts(page, message, retry, back);
    }

    /// <summary>
    /// Makes one button of the rules panel's document row at x, then advances x past it and the
    /// gap. After the last button x is therefore one gap beyond the row's end.
    /// </summary>
    private static Button Document(SceneObject panel, string name, STRINGID caption, ref float x, float y, float width, float gap)
    {
        var button = MenuPageParts.PageButton(panel, name, caption, SceneUi.ButtonLook.Secondary, x, y, width, 76f, 34f);
        x += width + gap;
        return button;
    }
}
