using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The outside addresses the menu opens: the support mail, the game inventor's page, and the links inside texts.
/// The two addresses are settings given by the program at start. Everything goes through the platform's opener,
/// which accepts web and mail addresses only.
/// </summary>
public static class MenuLinks
{
    public const string DefaultSupportEmail = "support@tessara.example";
    public const string DefaultGameInventorPage = "https://tessara.example/inventor";
    public const string SupportSubject = "Support";
    public const string SupportBody = "I would be really glad to help you!";

    private static string supportEmail = DefaultSupportEmail;
    private static string gameInventorPage = DefaultGameInventorPage;

    /// <summary>Where the contact buttons write to.</summary>
    public static string SupportEmail
    {
        get => supportEmail;
        set => supportEmail = string.IsNullOrWhiteSpace(value) ? DefaultSupportEmail : value.Trim();
    }

    /// <summary>The web page of the game's inventor.</summary>
    public static string GameInventorPage
    {
        get => gameInventorPage;
        set => gameInventorPage = string.IsNullOrWhiteSpace(value) ? DefaultGameInventorPage : value.Trim();
    }

    /// <summary>The mail link of the contact buttons: the support address with its subject and opening line.</summary>
    public static string ContactMailLink(string address) =>
        "mailto:" + address + "?subject=" + MailEscape(SupportSubject) + "&body=" + MailEscape(SupportBody);

    /// <summary>URL escaping as a form would write it, with every "+" then written as "%20" so mail programs show spaces.</summary>
    public static string MailEscape(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Opens a new mail to the support address.</summary>
    public static void OpenContactMail() => Open(ContactMailLink(supportEmail));

    public static void OpenGameInventorPage() => Open(gameInventorPage);

    /// <summary>Hands <paramref name="address"/> to the system; a refused or failed address is logged, never thrown.</summary>
    public static void Open(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return;
        if (!GameServices.Platform.UrlOpener.OpenUrl(address))
            Log.Warning($"<color=yellow>Could not open {address}</color>");
    }
}
