using Tessara.Contracts;

namespace Tessara.Server.Storage;

/// <summary>
/// Title data and news change rarely and are read by every client: they are served from a copy that is read again
/// from the database when it is a few seconds old, so an operator's edit shows within that time.
/// </summary>
internal sealed class TitleCache(Database database, TitleStore store) : IDisposable
{
    private const long MaxAgeMilliseconds = 5_000;
    private const int NewsKept = 100;
    private readonly SemaphoreSlim refresh = new(1, 1);
    private volatile Snapshot? current;

    /// <summary>
    /// The asked keys that exist (every key when none is asked). For a language other than the default, a key's
    /// translation (stored under the key with the language's suffix, "EULA_PL") answers in its place where there is one.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetDataAsync(IReadOnlyList<string>? keys, CancellationToken cancellation,
        string language = TitleLanguage.Default)
    {
        var data = (await GetAsync(cancellation).ConfigureAwait(false)).Data;
        if (keys is null)
            return data;
        var wanted = new Dictionary<string, string>(keys.Count, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (language != TitleLanguage.Default && data.TryGetValue(TitleLanguage.KeyFor(key, language), out var translated))
                wanted[key] = translated;
            else if (data.TryGetValue(key, out var value))
                wanted[key] = value;
        }
        return wanted;
    }

    /// <summary>The newest news of the language; the default language's when it has none.</summary>
    public async Task<IReadOnlyList<NewsItem>> GetNewsAsync(int count, CancellationToken cancellation, string language = TitleLanguage.Default)
    {
        var byLanguage = (await GetAsync(cancellation).ConfigureAwait(false)).News;
        if (!byLanguage.TryGetValue(language, out var news) && !byLanguage.TryGetValue(TitleLanguage.Default, out news))
            return [];
        return news.Count <= count ? news : [.. news.Take(count)];
    }

    private async ValueTask<Snapshot> GetAsync(CancellationToken cancellation)
    {
        var snapshot = current;
        if (snapshot is not null && snapshot.IsFresh)
            return snapshot;
        await refresh.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            snapshot = current;
            if (snapshot is not null && snapshot.IsFresh)
                return snapshot;
            snapshot = await database.ReadAsync(async session => new Snapshot(
                Environment.TickCount64,
                await store.GetDataAsync(session).ConfigureAwait(false),
                await store.GetNewsAsync(session, NewsKept).ConfigureAwait(false)), cancellation).ConfigureAwait(false);
            current = snapshot;
            return snapshot;
        }
        finally
        {
            refresh.Release();
        }
    }

    public void Dispose() => refresh.Dispose();

    private sealed record Snapshot(long TakenAt, IReadOnlyDictionary<string, string> Data, IReadOnlyDictionary<string, IReadOnlyList<NewsItem>> News)
    {
        public bool IsFresh => Environment.TickCount64 - TakenAt < MaxAgeMilliseconds;
    }
}
