using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Game.Menu;

/// <summary>
/// The outside addresses the menu opens: the support mail, the game inventor's page, and the links inside texts.
/// The two addresses are settings of the running game (<see cref="GameLinks"/>). Everything goes through the platform's opener,
/// which accepts web and mail addresses only.
/// </summary>
public static class MenuLinks
{
    public const string DefaultSupportEmail = "support@tessara.example";
    public const string DefaultGameInventorPage = "https://tessara.example/inventor";
    public const string SupportSubject = "Support";
    public const string SupportBody = "I would be really glad to help you!";

    private static GameLinks Links => RunningGame.Current.Links;

    /// <inheritdoc cref="GameLinks.SupportEmail"/>
    public static string SupportEmail
    {
        get => Links.SupportEmail;
        set => Links.SupportEmail = value;
    }

    /// <inheritdoc cref="GameLinks.GameInventorPage"/>
    public static string GameInventorPage
    {
        get => Links.GameInventorPage;
        set => Links.GameInventorPage = value;
    }

    /// <summary>The mail link of the contact buttons: the support address with its subject and opening line.</summary>
    public static string ContactMailLink(string address) =>
        "mailto:" + address + "?subject=" + MailEscape(SupportSubject) + "&body=" + MailEscape(SupportBody);

    /// <summary>URL escaping as a form would write it, with every "+" then written as "%20" so mail programs show spaces.</summary>
    public static string MailEscape(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Opens a new mail to the support address.</summary>
    public static void OpenContactMail() => Open(ContactMailLink(SupportEmail));

    public static void OpenGameInventorPage() => Open(GameInventorPage);

    /// <summary>
    /// Hands <paramref name="address"/> to the system; one that cannot be opened is logged, never thrown, and shown
    /// to the player to copy (<see cref="GameLinks.NotOpened"/>).
    /// </summary>
    public static void Open(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return;
        if (GameServices.Platform.UrlOpener.OpenUrl(address))
            return;
        Log.Warning($"<color=yellow>Could not open {address}</color>");
        // An address the game may open but this machine could not: the player gets it to copy. One the game refuses
        // (not web or mail) is not offered.
        if (UrlPolicy.IsAllowed(address))
            Links.ReportNotOpened(address);
    }
}
