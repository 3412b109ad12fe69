/*
 * Compares the generated link sentences and the support mail address with exact strings. It needs
 * a started game but no menu scene, because the texts come from static members of TessaraGame and
 * MenuLinks.
 */
using MyNetworkConnection;
using Tessara.Game.Menu;

namespace Tessara.Game.Tests.Menu;

/// <summary>The sentences that link to the legal documents' web versions, and the support mail.</summary>
public sealed class LinkTextTests
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each starts a fresh game; the refused-address
    /// test relies on EulaAddress still having its default.
    /// </summary>
    public LinkTextTests() => TestGame.Start(new Tessara.Engine.Platform.PlatformServices());

    [Fact]
    public void The_three_sentences_link_the_word_this_to_their_addresses()
    {
        TessaraGame.EulaAddress = "https://legal.example/eula";
        Assert.Equal("Read EULA on <link=https://legal.example/eula><b>this</b> </link>website.", TessaraGame.eulaLinkWithText);
        Assert.Equal("Read Privacy Policy on <link=" + TessaraGame.PrivacyPolicyAddress + "><b>this</b> </link>website.", TessaraGame.privacyPolicyLinkWithText);
        Assert.Equal("Read Terms and Conditions on <link=" + TessaraGame.TermsAndConditionsAddress + "><b>this</b> </link>website.", TessaraGame.termsAndConditionsLinkWithText);
    }

    /// <summary>
    /// The first address would close the link tag at its "&gt;", and the second is empty; the
    /// setter ignores both and keeps the earlier value.
    /// </summary>
    [Theory]
    [InlineData("https://x.example/a><b>bold")]
    [InlineData("")]
    public void An_address_that_would_break_out_of_its_tag_keeps_the_default(string address)
    {
        TessaraGame.EulaAddress = address;
        Assert.Equal(TessaraGame.DefaultEulaAddress, TessaraGame.EulaAddress);
    }

    [Fact]
    public void The_contact_mail_escapes_its_subject_and_body_with_spaces_as_percent_20()
    {
        MenuLinks.SupportEmail = "help@tessara.example";
        Assert.Equal("mailto:help@tessara.example?subject=Support&body=I%20would%20be%20really%20glad%20to%20help%20you!",
            MenuLinks.ContactMailLink(MenuLinks.SupportEmail));
        // A raw "&" would begin another mail field, so it becomes %26, and "+" becomes %2B.
        Assert.Equal("a%20%2B%20b%26c", MenuLinks.MailEscape("a + b&c"));
    }
}
