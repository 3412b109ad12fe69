/*
 * Reads the title texts and the news through the caller's session and shapes them into lookups
 * with ordinal keys. Nothing is kept between calls and each call reads its whole table, so
 * TitleCache runs both in one read and holds the result for a few seconds.
 */
using Tessara.Contracts;

namespace Tessara.Server.Storage;

/// <summary>Title data (texts by key) and title news.</summary>
internal sealed class TitleStore
{
    public async Task<IReadOnlyDictionary<string, string>> GetDataAsync(DbSession session)
    {
        var rows = await session.QueryAsync<DataRow>("SELECT data_key AS DataKey, data_value AS DataValue FROM title_data")
            .ConfigureAwait(false);
        // ToDictionary throws on a repeated key, so this relies on data_key being unique; keys
        // that differ only in case stay apart.
        return rows.ToDictionary(r => r.DataKey, r => r.DataValue, StringComparer.Ordinal);
    }

    /// <summary>The newest news items of each language, newest first.</summary>
    public async Task<IReadOnlyDictionary<string, IReadOnlyList<NewsItem>>> GetNewsAsync(DbSession session, int countPerLanguage)
    {
        var rows = await session.QueryAsync<NewsRow>("""
            SELECT title AS Title, body AS Body, published_at_ms AS PublishedAt, language AS Language FROM news
            ORDER BY published_at_ms DESC, id DESC
            """).ConfigureAwait(false);
        // GroupBy keeps the rows' order within a group, so Take gets the newest items only because
        // the query sorts them first. A language without news has no entry at all.
        return rows
            .GroupBy(r => r.Language, StringComparer.Ordinal)
            .ToDictionary(
                g => g.Key,
                g => (IReadOnlyList<NewsItem>)[.. g.Take(countPerLanguage).Select(r => new NewsItem(r.Title, DateTimeOffset.FromUnixTimeMilliseconds(r.PublishedAt), r.Body))],
                StringComparer.Ordinal);
    }

    private sealed class DataRow
    {
        public string DataKey { get; set; } = "";
        public string DataValue { get; set; } = "";
    }

    private sealed class NewsRow
    {
        public string Title { get; set; } = "";
        public string Body { get; set; } = "";
        public long PublishedAt { get; set; }

        public string Language { get; set; } = TitleLanguage.Default;
    }
}
