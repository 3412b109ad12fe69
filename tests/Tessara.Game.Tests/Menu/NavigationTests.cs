/*
 * Drives the menu through button presses and the back key and checks which pages are visible after
 * each move. Each test builds its own MenuHarness, finds controls by their path in the scene,
 * presses them and then reads visibility, label text or the active scene's build index, where 0 is
 * the menu and 1 the game. The theory runs the same round trip for the rows of Pages, and the
 * facts cover the card, scrolling, double clicks, the way into a match and back, and the
 * lost-connection notice.
 */
using LanguageChangerH;
using Tessara.Engine.Input;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>Moving between the pages with their buttons and with the back key, one page shown at a time.</summary>
public sealed class NavigationTests
{
    /// <summary>Every page reached from the main page: the button that opens it, the page, and its own way back.</summary>
    public static TheoryData<string, string, string> Pages => new()
    {
        { Main + "/Options", Options, OptionsBox + "/Back" },
        { Main + "/More Info", Info, InfoBox + "/Back" },
        { Main + "/Instruction", Text, TextBack },
        { Main + "/Shop", ShopPage, ShopPage + "/ButtonBackToMenu" },
        { Main + "/New Game", Modes, Modes + "/Back" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_opens_alone_and_its_back_button_and_the_back_key_return_to_the_main_page(string opener, string page, string back)
    {
        using var menu = new MenuHarness();
        // Filtering this list of eight pages and comparing the result with a single name checks
        // two things at once: the expected page is shown and the other seven are hidden. A new
        // page has to be added here, or a leftover one would go unnoticed.
        string[] all = [Main, Modes, Options, Info, Text, ShopPage, Failure, MenuHarness.Rules];

        menu.Press(opener);
        Assert.Equal([page], all.Where(menu.IsShown));
        menu.Press(back);
        Assert.Equal([Main], all.Where(menu.IsShown));

        // The page is opened a second time because the button has already closed it. Escape must
        // then lead to the same place without asking the application to quit.
        menu.Press(opener);
        menu.Host.PressKey(Key.Escape);
        Assert.Equal([Main], all.Where(menu.IsShown));
        Assert.False(menu.Game.Platform.Application.IsQuitRequested);
        // The card stays beside the main page throughout.
        Assert.True(menu.IsShown(CardPath));

        // The same key means something else on the main page: with nothing left to go back from,
        // it requests the quit that was still false a moment ago.
        menu.Host.PressKey(Key.Escape);
        Assert.True(menu.Game.Platform.Application.IsQuitRequested);
    }

    [Fact]
    public void The_profile_card_shows_beside_the_main_and_game_mode_pages_and_the_full_pages_dim_it()
    {
        using var menu = new MenuHarness();
        Assert.True(menu.IsShown(CardPath));
        // The veil is what does the dimming, so it must be hidden on the main page and on the game
        // modes and shown once the options open.
        Assert.False(menu.IsShown("Canvas/Veil"));
        menu.Press(Main + "/New Game");
        Assert.True(menu.IsShown(CardPath));
        Assert.False(menu.IsShown("Canvas/Veil"));
        menu.Press(Modes + "/Back");
        menu.Press(Main + "/Options");
        Assert.True(menu.IsShown("Canvas/Veil"));
    }

    [Fact]
    public void The_instruction_shows_the_rules_text_from_its_top()
    {
        using var menu = new MenuHarness();
        menu.Press(Main + "/Instruction");
        Assert.Equal(LanguageChanger.TextRequest(STRINGID.Rules_Description), menu.Host.Find<Label>(TextLabel).Text);
        Assert.False(menu.IsShown(TextAdditional));
        // Long enough to scroll: the view starts at the top and moves with the wheel.
        var scroll = menu.Host.Find<ScrollRect>(Text + "/Panel/Scroll");
        Assert.Equal(0f, scroll.VerticalOffset);
        // One frame passes before the wheel turns. The scroll amount is negative, and the offset,
        // which starts at 0 at the top, must grow from it.
        menu.Step();
        menu.Host.Scroll(menu.Host.ScreenCenterOf(scroll.Owner), -3f);
        Assert.True(scroll.VerticalOffset > 0f, "The rules text does not scroll.");
    }

    [Fact]
    public void A_double_click_on_New_Game_shows_the_game_modes_and_starts_no_match()
    {
        using var menu = new MenuHarness();
        // The screen point is taken once and reused, so the second click lands where New Game was,
        // whatever the modes page has put there by then.
        var point = menu.Host.ScreenCenterOf(menu.Host.Find(Main + "/New Game"));
        // Waits out the settling time first, so that the first click is accepted and the test
        // really reaches the second one.
        menu.Host.StepSeconds(Selectable.SettleSeconds);

        menu.Host.ClickAt(point);
        // The gap of 0.05 seconds plays the second half of a double click, which arrives after the
        // page may already have changed.
        menu.Host.StepSeconds(0.05f);
        menu.Host.ClickAt(point);
        menu.Step(3);

        Assert.Equal(0, menu.Game.ActiveScene.BuildIndex);
        Assert.True(menu.IsShown(Modes));
        // A deliberate press a moment later starts the match as usual.
        menu.Press(Modes + "/Hot Seats");
        Assert.Equal(1, menu.Game.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Hot_Seats_leads_into_the_game_scene_and_its_menu_leads_back_to_the_main_page()
    {
        using var menu = new MenuHarness();
        // Cleared beforehand so that the true value asserted after the press can come from nothing
        // but the way into Hot Seats.
        StorageDataManager.SinglePlayerMode = false;
        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Hot Seats");
        Assert.Equal(1, menu.Game.ActiveScene.BuildIndex);
        Assert.True(StorageDataManager.SinglePlayerMode);

        menu.Press("Canvas/Open Menu");
        menu.Press("Menu Canvas/Main Menu Panel/Box/Back To Menu");
        Assert.Equal(0, menu.Game.ActiveScene.BuildIndex);
        Assert.True(menu.IsShown(Main));
        Assert.True(menu.IsShown(CardPath));
        Assert.False(menu.IsShown(MenuHarness.Rules));
    }

    [Fact]
    public void The_lost_connection_notice_shows_once_and_its_back_button_leads_to_the_main_page()
    {
        using var menu = new MenuHarness();
        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Hot Seats");
        // The flag is raised by hand while the game scene is active, and loading scene 0 then lets
        // the menu find it as it starts.
        StorageDataManager.LostInternetConnectionInGame = true;
        menu.Host.Host.Scenes.Load(0);
        menu.Step(2);

        Assert.True(menu.IsShown(Text));
        Assert.False(menu.IsShown(Main));
        Assert.StartsWith("Lost internet connection!", menu.LabelText(TextLabel), StringComparison.Ordinal);
        // Showing the notice also clears the flag. The second load of scene 0 further down relies
        // on this: with the flag still up, the text page would appear again in place of the main
        // page.
        Assert.False(StorageDataManager.LostInternetConnectionInGame);

        menu.Press(TextBack);
        Assert.True(menu.IsShown(Main));
        Assert.False(menu.IsShown(Text));
        Assert.False(menu.IsShown(ShopPage));

        menu.Host.Host.Scenes.Load(0);
        menu.Step(2);
        Assert.False(menu.IsShown(Text));
        Assert.True(menu.IsShown(Main));
    }

    [Fact]
    public void The_card_opens_the_shop_from_the_main_page_over_every_other_page()
    {
        using var menu = new MenuHarness();
        menu.Press(CardPath + "/ButtonVirtualCurrencyHolder");
        Assert.True(menu.IsShown(ShopPage));
        Assert.False(menu.IsShown(Main));
        // Opening the shop through the card must not leave the busy indicator over the page.
        Assert.False(menu.Game.Platform.BusyIndicator.IsShown);
        menu.Host.PressKey(Key.Escape);
        Assert.True(menu.IsShown(Main));
        Assert.False(menu.IsShown(ShopPage));
        Assert.False(menu.Game.Platform.Application.IsQuitRequested);
    }
}
