/*
 * Opens the information page and the text page behind it, and checks what they show while backend
 * answers are missing, late or present. Online tests prepare replies before the game starts, wait
 * for the start-up calls to finish, then press buttons and pump frames until an answer reaches the
 * label. Offline tests read the controller's waiting kinds instead, to see that leaving a page
 * withdraws its question. The link tests compare the addresses the recording opener accepted and
 * refused, and the fallback tests make that opener fail, at once or later from another thread.
 */
using MyNetworkConnection;
using Tessara.Engine.Input;
using Tessara.Engine.Text;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The information page: the version, the news and the legal documents on the text page, and the outside links.</summary>
public sealed class InformationPageTests
{
    private const string Notice = InfoBox + "/New Version Available";

    /// <summary>
    /// The bodies are short and the times differ from midnight, so the expected text can show that
    /// only the date part of a timestamp is printed.
    /// </summary>
    private const string TwoNews = """
        {"news":[
          {"title":"Second season","timestamp":"2026-03-05T22:30:00Z","body":"New badges."},
          {"title":"Opening","timestamp":"2026-01-01T08:00:00Z","body":"Welcome!"}]}
        """;

    /// <summary>
    /// The harness reports app version 1.0.0, so an equal backend version gives no notice and 1.1.0
    /// gives one.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", false)]
    [InlineData("1.1.0", true)]
    public void Each_showing_asks_for_the_version_and_names_the_apps_own(string current, bool notice)
    {
        using var menu = new MenuHarness(beforeStart: m =>
            m.Answer(VersionRoute, "{\"data\":{\"CURRENT_GAME_VERSION\":\"" + current + "\",\"App_URL\":\"https://store.example/t\"}}"));
        menu.PumpUntilStarted();
        // Two rounds show that the answer is not reused: the notice is hidden again on reopening,
        // and the route count rises with each showing.
        for (var showing = 1; showing <= 2; showing++)
        {
            menu.Press(Main + "/More Info");
            Assert.Equal("1.0.0", menu.LabelText(InfoBox + "/App Version"));
            Assert.False(menu.IsShown(Notice));
            menu.PumpUntilIdle();
            menu.Step();
            Assert.Equal(notice, menu.IsShown(Notice));
            Assert.Equal(showing, menu.Count(VersionRoute));
            menu.Press(InfoBox + "/Back");
        }
        if (!notice)
            return;
        menu.Press(Main + "/More Info");
        menu.PumpUntil(() => menu.IsShown(Notice), "the notice");
        menu.Press(Notice);
        Assert.Single(menu.Urls.Opened);
    }

    [Fact]
    public void Leaving_the_page_cancels_its_waiting_version_question()
    {
        using var menu = new MenuHarness(online: false);
        menu.Press(Main + "/More Info");
        // Without a network the question stays queued, which makes its cancelling visible after
        // Escape.
        Assert.Contains(RequestType.CurrentGameVersion, BackendController.WaitingKinds());
        menu.Host.PressKey(Key.Escape);
        Assert.True(menu.IsShown(Main));
        Assert.DoesNotContain(RequestType.CurrentGameVersion, BackendController.WaitingKinds());
    }

    [Fact]
    public void The_news_show_every_item_in_the_order_received_each_followed_by_three_line_breaks()
    {
        using var menu = new MenuHarness(beforeStart: m => m.Answer("news", TwoNews));
        menu.PumpUntilStarted();
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/News");
        Assert.True(menu.IsShown(Text));
        Assert.False(menu.IsShown(Info));
        // Wait for the call first: the backend could already be quiet before the request leaves,
        // and PumpUntilIdle alone would then return too early.
        menu.PumpUntil(() => menu.Count("news") == 1, "the news");
        menu.PumpUntilIdle();
        menu.Step();
        Assert.Equal(
            "<b>Second season</b> <size=20>2026-03-05</size>\n<size=30>New badges.</size> \n\n\n" +
            "<b>Opening</b> <size=20>2026-01-01</size>\n<size=30>Welcome!</size> \n\n\n",
            menu.Host.Find<Label>(TextLabel).Text);

        menu.Press(TextBack);
        Assert.True(menu.IsShown(Info));
        Assert.False(menu.IsShown(Text));
    }

    /// <summary>
    /// Button name and displayed name are separate because they differ in case for the terms: "And"
    /// on the button, "and" in the message.
    /// </summary>
    public static TheoryData<string, string> Documents => new()
    {
        { "EULA", "EULA" },
        { "Privacy Policy", "Privacy Policy" },
        { "Terms And Conditions", "Terms and Conditions" },
    };

    /// <summary>The link sentence of a document's button, with the addresses of the running game.</summary>
    private static string LinkOf(string button) => button switch
    {
        "EULA" => TessaraGame.eulaLinkWithText,
        "Privacy Policy" => TessaraGame.privacyPolicyLinkWithText,
        _ => TessaraGame.termsAndConditionsLinkWithText,
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Offline_a_document_shows_the_failure_with_its_name_and_link_and_leaving_cancels_its_request(string button, string name)
    {
        using var menu = new MenuHarness(online: false);
        var link = LinkOf(button);
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/" + button);
        // Needs no pumping: the failure text is there right after the press. Raw Text is compared
        // because the link sentence contains tags.
        Assert.Equal($"Can not download {name}. Check internet connections!\n\n{link}", menu.Host.Find<Label>(TextLabel).Text);
        // Hiding the information page for the text page cancelled its version question; the document waits.
        Assert.Single(BackendController.WaitingKinds(), k => k is RequestType.GetEULA or RequestType.GetPrivacyPolicy or RequestType.GetTermsAndConditions);
        Assert.DoesNotContain(RequestType.CurrentGameVersion, BackendController.WaitingKinds());

        // Going back shows the information page again, so its version question is queued anew
        // while the document's request is gone.
        menu.Host.PressKey(Key.Escape);
        Assert.True(menu.IsShown(Info));
        Assert.DoesNotContain(BackendController.WaitingKinds(), k => k is RequestType.GetEULA or RequestType.GetPrivacyPolicy or RequestType.GetTermsAndConditions);
        Assert.Contains(RequestType.CurrentGameVersion, BackendController.WaitingKinds());
    }

    [Fact]
    public void A_document_shows_the_backends_text_and_an_answer_for_a_page_already_left_is_not_shown()
    {
        using var menu = new MenuHarness(beforeStart: m =>
        {
            m.Answer("title-data?keys=EULA", """{"data":{"EULA":"The licence"}}""");
            // With no reply for this route the fake holds the call, letting the test choose when
            // the answer arrives.
            m.Hold("title-data?keys=Privacy_Policy");
            m.Answer("news", TwoNews);
        });
        menu.PumpUntilStarted();
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/EULA");
        // Until the answer comes, the label already shows the sentence linking to the web version.
        Assert.Equal(TessaraGame.eulaLinkWithText, menu.Host.Find<Label>(TextLabel).Text);
        menu.PumpUntil(() => menu.LabelText(TextLabel) == "The licence", "the licence");

        menu.Press(TextBack);
        menu.Press(InfoBox + "/Privacy Policy");
        // The request must have reached the backend before the page is left; one still queued
        // could be cancelled and no late answer would exist.
        menu.PumpUntil(() => menu.Fake.HeldCount == 1, "the privacy policy question");
        menu.Press(TextBack);
        menu.Press(InfoBox + "/News");
        // Answered while the news are on the text page, which shares its label with the documents.
        menu.Fake.TakeHeld().Answer("""{"data":{"Privacy_Policy":"The policy"}}""");
        menu.PumpUntil(() => BackendController.CurrentStatus == ConnectionStatus.Free && menu.Count("news") == 1, "the news");
        menu.PumpUntilIdle();
        menu.Step();
        Assert.NotEqual("The policy", menu.LabelText(TextLabel));
    }

    [Fact]
    public void Links_in_a_text_open_web_and_mail_addresses_only()
    {
        using var menu = new MenuHarness();
        // Fills the text page directly, without a backend call, so the label can carry link
        // schemes of the test's choosing.
        var page = menu.Book.TextPanelController!;
        page.InitializePanelWithForceText(() => { },
            "<link=https://tessara.example/a>web</link> <link=mailto:a@tessara.example>mail</link> <link=file:///etc/passwd>file</link> <link=javascript:alert(1)>script</link>");
        page.Owner.SetActive(true);
        // Gives the label frames to lay out its text before the link rectangles are read.
        menu.Step(2);

        var label = menu.Host.Find<Label>(TextLabel);
        // A link's rectangle is relative to the label, so its centre is added to the label's
        // canvas position and then converted to screen pixels for a real click.
        foreach (var link in label.Layout.Links)
            menu.Host.ClickAt(menu.Host.Host.Ui.CanvasToScreen(label.RectLayout.CanvasRect.Position + link.Rect.Center));
        Assert.Equal(["https://tessara.example/a", "mailto:a@tessara.example"], menu.Urls.Opened);
        // The refused list proves that the file and script links were clicked too, rather than
        // missed.
        Assert.Equal(["file:///etc/passwd", "javascript:alert(1)"], menu.Urls.Refused);
    }

    [Fact]
    public void Contact_and_the_game_inventor_open_their_addresses()
    {
        using var menu = new MenuHarness();
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/Contact");
        menu.Press(InfoBox + "/Game Inventor");
        Assert.Equal([MenuLinks.ContactMailLink(MenuLinks.SupportEmail), MenuLinks.GameInventorPage], menu.Urls.Opened);
    }
}

/// <summary>A page or mail this machine cannot open is shown to the player to copy.</summary>
public sealed class LinkFallbackTests
{
    private const string Fallback = MenuHarness.Canvas + "/Link Fallback";

    [Fact]
    public void Without_a_mail_program_the_support_address_is_shown_and_copied_and_back_closes_it()
    {
        using var menu = new MenuHarness();
        // The opener now reports failure, as on a machine with no mail program.
        menu.Urls.Succeeds = false;
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/Contact");

        Assert.True(menu.IsShown(Fallback));
        // The player gets the bare address to copy, not the mailto link with its subject and body.
        Assert.Equal(MenuLinks.SupportEmail, menu.LabelText(Fallback + "/Panel/Address"));
        menu.Press(Fallback + "/Panel/Copy");
        Assert.Equal(MenuLinks.SupportEmail, menu.Game.Platform.Clipboard.GetText());
        menu.Press(Fallback + "/Panel/Back");
        Assert.False(menu.IsShown(Fallback));
        Assert.True(menu.IsShown(Info));
    }

    [Fact]
    public void A_browser_that_fails_after_the_address_was_taken_shows_the_page_address_too()
    {
        using var menu = new MenuHarness();
        menu.Press(Main + "/More Info");
        menu.Press(InfoBox + "/Game Inventor");
        // The opener accepted the address, so nothing is shown until it reports the failure.
        Assert.False(menu.IsShown(Fallback));

        // The system's opener answers later, from a thread of its own.
        var thread = new Thread(() => menu.Urls.FailLater(MenuLinks.GameInventorPage));
        thread.Start();
        // Joining makes sure the failure has been reported before the frames that should bring it
        // to the screen are stepped.
        thread.Join();
        menu.Step(2);

        Assert.True(menu.IsShown(Fallback));
        Assert.Equal(MenuLinks.GameInventorPage, menu.LabelText(Fallback + "/Panel/Address"));
    }

    [Fact]
    public void An_address_the_game_refuses_is_not_offered_to_copy()
    {
        using var menu = new MenuHarness();
        // Calls Open directly and steps a frame, so a fallback that appeared late would be seen.
        MenuLinks.Open("javascript:alert(1)");
        menu.Step();
        Assert.False(menu.IsShown(Fallback));
    }
}
