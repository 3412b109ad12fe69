/*
 * Checks the public HTML pages made from the legal texts in title data. One test compares each
 * page served over HTTP with the stored text and confirms that an unknown route gives 404; the
 * other calls the HTML builder directly with hostile markup.
 */
using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class LegalPageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite]
    public async Task Each_legal_document_has_a_public_page_of_its_title_data_and_nothing_else_is_served(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // The source texts are read through a logged-in player, while the pages are fetched
        // anonymously, which shows that they need no session.
        var data = (await player.GetAsync("/api/v1/title-data?keys=EULA,Privacy_Policy,Terms_And_Conditions")).Json.GetProperty("data");

        foreach (var (route, key) in new[] { ("eula", "EULA"), ("privacy-policy", "Privacy_Policy"), ("terms-and-conditions", "Terms_And_Conditions") })
        {
            using var answer = await server.Anonymous.GetAsync("/legal/" + route);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
            var page = await answer.Content.ReadAsStringAsync();
            // A line of the stored text, without its tags, is on the page.
            var line = System.Text.RegularExpressions.Regex.Replace(data.GetProperty(key).GetString()!.Split('\n')[0], "<[^>]*>", "").Trim();
            Assert.Contains(WebUtility.HtmlEncode(line), page);
            Assert.DoesNotContain("<size", page);
        }
        using var other = await server.Anonymous.GetAsync("/legal/secrets");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public void A_stored_text_cannot_put_markup_of_its_own_into_the_page()
    {
        // Expected results: b and br survive as markup, script is escaped into visible text, and
        // the size and link tags vanish but leave their words, hence " small here" below.
        var page = Api.LegalPageEndpoints.Html("EULA", "<b>Rules</b><br><script>alert(1)</script> <size=20>small</size> <link=https://x.example/?a=1&b=2>here</link>");

        Assert.Contains("<b>Rules</b><br>", page);
        Assert.Contains("&lt;script&gt;", page);
        Assert.DoesNotContain("<script>", page);
        Assert.Contains(" small here", page);
    }
}
