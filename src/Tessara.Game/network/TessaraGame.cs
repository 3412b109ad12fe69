namespace MyNetworkConnection;

/// <summary>
/// Words the game shares between screens and devices. The three link sentences point to the web versions of the
/// legal documents; the information and rules pages add them under the documents and show them when a document
/// cannot be fetched. The addresses are settings, given by the program at start.
/// </summary>
public static partial class TessaraGame
{
    public const string DefaultEulaAddress = "https://tessara.example/legal/eula";
    public const string DefaultPrivacyPolicyAddress = "https://tessara.example/legal/privacy-policy";
    public const string DefaultTermsAndConditionsAddress = "https://tessara.example/legal/terms-and-conditions";

    private static string eulaAddress = DefaultEulaAddress;
    private static string privacyPolicyAddress = DefaultPrivacyPolicyAddress;
    private static string termsAndConditionsAddress = DefaultTermsAndConditionsAddress;

    /// <summary>The web address of the end-user licence agreement.</summary>
    public static string EulaAddress
    {
        get => eulaAddress;
        set => eulaAddress = LinkTarget(value, DefaultEulaAddress);
    }

    /// <summary>The web address of the privacy policy.</summary>
    public static string PrivacyPolicyAddress
    {
        get => privacyPolicyAddress;
        set => privacyPolicyAddress = LinkTarget(value, DefaultPrivacyPolicyAddress);
    }

    /// <summary>The web address of the terms and conditions.</summary>
    public static string TermsAndConditionsAddress
    {
        get => termsAndConditionsAddress;
        set => termsAndConditionsAddress = LinkTarget(value, DefaultTermsAndConditionsAddress);
    }

#pragma warning disable IDE1006 // the sentences are known by these names across the game
    /// <summary>"Read EULA on this website." with "this" linking to <see cref="EulaAddress"/>.</summary>
    public static string eulaLinkWithText => Sentence("Read EULA on ", eulaAddress);

    /// <summary>"Read Privacy Policy on this website." with "this" linking to <see cref="PrivacyPolicyAddress"/>.</summary>
    public static string privacyPolicyLinkWithText => Sentence("Read Privacy Policy on ", privacyPolicyAddress);

    /// <summary>"Read Terms and Conditions on this website." with "this" linking to <see cref="TermsAndConditionsAddress"/>.</summary>
    public static string termsAndConditionsLinkWithText => Sentence("Read Terms and Conditions on ", termsAndConditionsAddress);
#pragma warning restore IDE1006

    private static string Sentence(string lead, string address) => lead + "<link=" + address + "><b>this</b> </link>website.";

    /// <summary>
    /// A link target may not close its own tag: an address with '&gt;' or '&lt;' would spill into the sentence, so
    /// such a setting keeps the default. Whether the address may be opened is decided when it is pressed.
    /// </summary>
    private static string LinkTarget(string? value, string fallback) =>
        string.IsNullOrWhiteSpace(value) || value.AsSpan().IndexOfAny('<', '>') >= 0 ? fallback : value.Trim();
}
