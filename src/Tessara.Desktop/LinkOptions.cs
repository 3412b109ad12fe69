using Tessara.Game.Menu;

namespace Tessara.Desktop;

/// <summary>
/// The outside addresses the game opens, the "Links" section of the settings (for example TESSARA__LINKS__SUPPORTEMAIL).
/// A setting left empty keeps the game's own default.
/// </summary>
public sealed class LinkOptions
{
    /// <summary>The web version of the end-user licence agreement.</summary>
    public string? Eula { get; set; }

    /// <summary>The web version of the privacy policy.</summary>
    public string? PrivacyPolicy { get; set; }

    /// <summary>The web version of the terms and conditions.</summary>
    public string? TermsAndConditions { get; set; }

    /// <summary>Where the contact buttons write to: a mail address such as support@example.org.</summary>
    public string? SupportEmail { get; set; }

    /// <summary>The web page of the game's inventor.</summary>
    public string? GameInventorPage { get; set; }

    /// <summary>The store's page for the app; "{0}" stands for the package id.</summary>
    public string? StorePage { get; set; }

    private static string OrServerPage(string? configured, Uri server, string document) =>
        string.IsNullOrWhiteSpace(configured)
            ? new Uri(server, Contracts.BackendRoutes.LegalPages.TrimStart('/') + document).AbsoluteUri
            : configured;

    /// <summary>The settings as (name, value) pairs of web addresses, for checking.</summary>
    internal IEnumerable<(string Name, string? Value)> WebAddresses() =>
    [
        ("Links:Eula", Eula), ("Links:PrivacyPolicy", PrivacyPolicy), ("Links:TermsAndConditions", TermsAndConditions),
        ("Links:GameInventorPage", GameInventorPage), ("Links:StorePage", StorePage?.Replace("{0}", "id", StringComparison.Ordinal)),
    ];

    /// <summary>
    /// Puts the addresses into the running game's links. The legal documents default to their pages on the game
    /// server, which serves the same texts the game shows; the others keep the game's defaults when not set.
    /// </summary>
    internal void ApplyTo(GameLinks links, Uri server)
    {
        links.EulaAddress = OrServerPage(Eula, server, "eula");
        links.PrivacyPolicyAddress = OrServerPage(PrivacyPolicy, server, "privacy-policy");
        links.TermsAndConditionsAddress = OrServerPage(TermsAndConditions, server, "terms-and-conditions");
        if (!string.IsNullOrWhiteSpace(SupportEmail))
            links.SupportEmail = SupportEmail;
        if (!string.IsNullOrWhiteSpace(GameInventorPage))
            links.GameInventorPage = GameInventorPage;
        if (!string.IsNullOrWhiteSpace(StorePage))
            links.StorePageAddress = StorePage;
    }
}
