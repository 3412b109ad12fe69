using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>
/// The web versions of the legal documents, "/legal/eula", "/legal/privacy-policy" and
/// "/legal/terms-and-conditions": the same texts the game shows, as plain pages anyone can open in a browser.
/// </summary>
internal static partial class LegalPageEndpoints
{
    private static readonly Dictionary<string, (string Key, string Title)> Documents = new(StringComparer.Ordinal)
    {
        ["eula"] = (TitleDataKeys.Eula, "End-User License Agreement"),
        ["privacy-policy"] = (TitleDataKeys.PrivacyPolicy, "Privacy Policy"),
        ["terms-and-conditions"] = (TitleDataKeys.TermsAndConditions, "Terms and Conditions"),
    };

    public static void MapLegalPages(this IEndpointRouteBuilder app) =>
        app.MapGet(BackendRoutes.LegalPages + "{document}", GetPageAsync).WithTags("Legal").AllowAnonymous();

    private static async Task<IResult> GetPageAsync(string document, TitleCache title, CancellationToken cancellation)
    {
        if (!Documents.TryGetValue(document, out var page))
            return Results.NotFound();
        var data = await title.GetDataAsync([page.Key], cancellation);
        if (!data.TryGetValue(page.Key, out var text))
            return Results.NotFound();
        return Results.Content(Html(page.Title, text), "text/html; charset=utf-8");
    }

    /// <summary>
    /// The page for a text written with the game's rich-text tags. Everything is escaped first, so the stored text
    /// can never put markup of its own into the page; then bold, italics and line breaks are given back.
    /// </summary>
    internal static string Html(string title, string richText)
    {
        var body = WebUtility.HtmlEncode(richText);
        body = KeptTag().Replace(body, m => "<" + m.Groups[1].Value + ">");
        body = DroppedTag().Replace(body, string.Empty);
        body = body.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "<br>\n", StringComparison.Ordinal);
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        page.Append("<title>Tessara: ").Append(WebUtility.HtmlEncode(title)).Append("</title>");
        page.Append("<style>body{font-family:sans-serif;max-width:46em;margin:2em auto;padding:0 1em;line-height:1.5}</style>");
        page.Append("</head><body><h1>").Append(WebUtility.HtmlEncode(title)).Append("</h1>\n<p>").Append(body).Append("</p></body></html>\n");
        return page.ToString();
    }

    [GeneratedRegex("&lt;(/?b|/?i|br)&gt;", RegexOptions.IgnoreCase)]
    private static partial Regex KeptTag();

    [GeneratedRegex("&lt;/?(size|align|color|link|u|s)(=.*?)?&gt;", RegexOptions.IgnoreCase)]
    private static partial Regex DroppedTag();
}
