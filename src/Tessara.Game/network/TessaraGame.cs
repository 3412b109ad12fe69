namespace MyNetworkConnection;

/// <summary>
/// Words the game shares between screens and devices. The three link sentences point to the web versions of the
/// legal documents; the information and rules pages add them under the documents and show them when a document
/// cannot be fetched. The addresses are settings of the running game (<see cref="Tessara.GameLinks"/>).
/// </summary>
public static partial class TessaraGame
{
    public const string DefaultEulaAddress = "https://tessara.example/legal/eula";
    public const string DefaultPrivacyPolicyAddress = "https://tessara.example/legal/privacy-policy";
    public const string DefaultTermsAndConditionsAddress = "https://tessara.example/legal/terms-and-conditions";

    private static Tessara.GameLinks Links => Tessara.RunningGame.Current.Links;

    /// <inheritdoc cref="Tessara.GameLinks.EulaAddress"/>
    public static string EulaAddress
    {
        get => Links.EulaAddress;
        set => Links.EulaAddress = value;
    }

    /// <inheritdoc cref="Tessara.GameLinks.PrivacyPolicyAddress"/>
    public static string PrivacyPolicyAddress
    {
        get => Links.PrivacyPolicyAddress;
        set => Links.PrivacyPolicyAddress = value;
    }

    /// <inheritdoc cref="Tessara.GameLinks.TermsAndConditionsAddress"/>
    public static string TermsAndConditionsAddress
    {
        get => Links.TermsAndConditionsAddress;
        set => Links.TermsAndConditionsAddress = value;
    }

#pragma warning disable IDE1006 // the sentences are known by these names across the game
    /// <summary>"Read EULA on this website." with "this" linking to <see cref="EulaAddress"/>.</summary>
    public static string eulaLinkWithText => Sentence("Read EULA on ", EulaAddress);

    /// <summary>"Read Privacy Policy on this website." with "this" linking to <see cref="PrivacyPolicyAddress"/>.</summary>
    public static string privacyPolicyLinkWithText => Sentence("Read Privacy Policy on ", PrivacyPolicyAddress);

    /// <summary>"Read Terms and Conditions on this website." with "this" linking to <see cref="TermsAndConditionsAddress"/>.</summary>
    public static string termsAndConditionsLinkWithText => Sentence("Read Terms and Conditions on ", TermsAndConditionsAddress);
#pragma warning restore IDE1006

    private static string Sentence(string lead, string address) => lead + "<link=" + address + "><b>this</b> </link>website.";
}
