using MyNetworkConnection;

namespace Tessara.Game.Menu;

/// <summary>
/// The outside addresses of one running game, settings given at start: the web versions of the legal documents,
/// the support mail and the game inventor's page. <see cref="TessaraGame"/> and <see cref="MenuLinks"/> reach them.
/// </summary>
public sealed class GameLinks
{
    private string eulaAddress = TessaraGame.DefaultEulaAddress;
    private string privacyPolicyAddress = TessaraGame.DefaultPrivacyPolicyAddress;
    private string termsAndConditionsAddress = TessaraGame.DefaultTermsAndConditionsAddress;
    private string supportEmail = MenuLinks.DefaultSupportEmail;
    private string gameInventorPage = MenuLinks.DefaultGameInventorPage;
    private string storePageAddress = DefaultStorePageAddress;

    public const string DefaultStorePageAddress = "https://tessara.example/store/{0}";

    /// <summary>The web address of the end-user licence agreement.</summary>
    public string EulaAddress
    {
        get => eulaAddress;
        set => eulaAddress = LinkTarget(value, TessaraGame.DefaultEulaAddress);
    }

    /// <summary>The web address of the privacy policy.</summary>
    public string PrivacyPolicyAddress
    {
        get => privacyPolicyAddress;
        set => privacyPolicyAddress = LinkTarget(value, TessaraGame.DefaultPrivacyPolicyAddress);
    }

    /// <summary>The web address of the terms and conditions.</summary>
    public string TermsAndConditionsAddress
    {
        get => termsAndConditionsAddress;
        set => termsAndConditionsAddress = LinkTarget(value, TessaraGame.DefaultTermsAndConditionsAddress);
    }

    /// <summary>Where the contact buttons write to.</summary>
    public string SupportEmail
    {
        get => supportEmail;
        set => supportEmail = string.IsNullOrWhiteSpace(value) ? MenuLinks.DefaultSupportEmail : value.Trim();
    }

    /// <summary>The web page of the game's inventor.</summary>
    public string GameInventorPage
    {
        get => gameInventorPage;
        set => gameInventorPage = string.IsNullOrWhiteSpace(value) ? MenuLinks.DefaultGameInventorPage : value.Trim();
    }

    /// <summary>The store's page for this app; "{0}" is replaced by the package id.</summary>
    public string StorePageAddress
    {
        get => storePageAddress;
        set => storePageAddress = IsStorePageFormat(value) ? value!.Trim() : DefaultStorePageAddress;
    }

    /// <summary>An address could not be opened on this machine: the menu shows it so the player can copy it.</summary>
    public event Action<string>? NotOpened;

    /// <summary>Tells the menu that <paramref name="address"/> could not be opened; a mail link is shown as its address alone.</summary>
    public void ReportNotOpened(string address)
    {
        if (address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var end = address.IndexOf('?', StringComparison.Ordinal);
            address = end < 0 ? address["mailto:".Length..] : address["mailto:".Length..end];
        }
        NotOpened?.Invoke(address);
    }

    /// <summary>A usable store address: a text whose only placeholder, if any, is "{0}".</summary>
    private static bool IsStorePageFormat(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return false;
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, value, "id");
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A link target may not close its own tag: an address with '&gt;' or '&lt;' would spill into the sentence, so
    /// such a setting keeps the default. Whether the address may be opened is decided when it is pressed.
    /// </summary>
    private static string LinkTarget(string? value, string fallback) =>
        string.IsNullOrWhiteSpace(value) || value.AsSpan().IndexOfAny('<', '>') >= 0 ? fallback : value.Trim();
}
