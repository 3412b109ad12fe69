using System.Globalization;
using System.Text;
using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>The news as the text page shows them: each item's bold title, its date, and its body, in the order received.</summary>
public static class NewsText
{
    public static string Compose(IReadOnlyList<TitleNewsItem> news)
    {
        ArgumentNullException.ThrowIfNull(news);
        var text = new StringBuilder();
        foreach (var item in news)
        {
            text.Append("<b>").Append(item.Title).Append("</b> <size=20>")
                .Append(item.Timestamp.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                .Append("</size>\n<size=30>").Append(item.Body).Append("</size> \n\n\n");
        }
        return text.ToString();
    }
}
