using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game.Menu;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// A developer's way to open the menu on a given page, for looking at it and for screenshots: the environment
/// variable TESSARA_MENU_PAGE names the page (see <see cref="Pages"/>) and TESSARA_MENU_LANGUAGE ("en" or "pl")
/// the language. Nothing is stored: the rules count as accepted for this run only.
/// </summary>
public static class MenuDeveloperSwitch
{
    public const string PageVariable = "TESSARA_MENU_PAGE";
    public const string LanguageVariable = "TESSARA_MENU_LANGUAGE";

    /// <summary>The pages that can be opened.</summary>
    public static readonly IReadOnlyList<string> Pages =
        ["rules", "main", "modes", "online", "settings", "reset", "info", "news", "eula", "privacy", "terms", "instruction", "lost", "failure", "shop"];

    public static void Apply(Scene scene, BookPanelManager book)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(book);
        var page = Environment.GetEnvironmentVariable(PageVariable)?.Trim().ToLowerInvariant();
        var language = Environment.GetEnvironmentVariable(LanguageVariable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(page) && string.IsNullOrEmpty(language))
            return;
        if (!string.IsNullOrEmpty(page) && !Pages.Contains(page))
        {
            Log.Warning($"<color=yellow>{PageVariable}={page} is not a menu page; known: {string.Join(", ", Pages)}</color>");
            page = null;
        }
        Language? chosen = language switch
        {
            "pl" => Language.PL,
            "en" => Language.EN,
            _ => null,
        };
        scene.CreateObject("Developer Switch").AddComponent(new Opener(book, page, chosen));
    }

    /// <summary>Opens the page once the menu has started, as the player's presses would.</summary>
    private sealed class Opener(BookPanelManager book, string? page, Language? language) : Component
    {
        private int frames;

        protected override void Update()
        {
            // A few frames in, so the book and the pages have started and the first answers may have come.
            if (++frames != 3)
                return;
            if (language is { } chosen)
            {
                LanguageChanger.ChangeLanguage(chosen, true);
                book.LanguageSpinner?.SetFocusOnIndex((int)chosen);
            }
            if (page is not null)
                ShowPage(book, page);
        }
    }

    /// <summary>Closes whatever page shows, as the back buttons would, and opens <paramref name="page"/> (one of <see cref="Pages"/>).</summary>
    public static void ShowPage(BookPanelManager book, string page)
    {
        ArgumentNullException.ThrowIfNull(book);
        var host = book.Host;
        var rules = host.Find("Canvas/Accept Rules Panel");
        var story = host.Find("Canvas/Story Panel");
        foreach (var shown in new[] { book.SinglePlayerLobbyPanel, book.OptionsPanel, book.MoreInfoPanel, book.ShopPanel, book.FailurePanel, book.TextPanelController?.Owner, rules, story })
            shown?.SetActive(false);
        book.OnButtonCancelResetClicked();
        var opensRules = page == "rules";
        rules?.SetActive(opensRules);
        story?.SetActive(opensRules);
        book.MainMenuPanel?.SetActive(!opensRules);
        book.PlayerSettingsPanel?.SetActive(!opensRules);
        Open(book, page);
    }

    private static void Open(BookPanelManager book, string name)
    {
        var info = book.MoreInfoPanel?.GetComponent<MoreInformationPanelController>();
        switch (name)
        {
            case "modes":
                book.OnButtonNewGameClicked();
                break;
            case "online":
                book.OnButtonNewGameClicked();
                book.OnButtonMultiplayerGameClicked();
                break;
            case "settings":
                book.OnButtonOptionsClicked();
                break;
            case "reset":
                book.OnButtonOptionsClicked();
                book.OnButtonResetSettingsClicked();
                break;
            case "info":
                book.OnButtonMoreInfoClicked();
                break;
            case "news":
                book.OnButtonMoreInfoClicked();
                info?.OnButtonNewsClicked();
                break;
            case "eula":
                book.OnButtonMoreInfoClicked();
                info?.OnButtonEULAClicked();
                break;
            case "privacy":
                book.OnButtonMoreInfoClicked();
                info?.OnButtonPrivacyPolicyClicked();
                break;
            case "terms":
                book.OnButtonMoreInfoClicked();
                info?.OnButtonTermsAndConditionsClicked();
                break;
            case "instruction":
                book.OnButtonTutorialClicked();
                break;
            case "lost":
                book.ShowLostConnectionNotice();
                break;
            case "failure":
                book.MainMenuPanel?.SetActive(false);
                book.ShowFailurePanel(BookPanelManager.CheckInternetConnectionText);
                break;
            case "shop":
                book.OnButtonShopPanelClicked();
                break;
        }
    }
}
