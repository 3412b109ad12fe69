using Tessara.Contracts;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;
using static Tessara.Game.Backend.BackendController;

namespace Tessara.Game.Backend;

/// <summary>Title data (version, store address, legal texts) and the title news. The facade <see cref="BackendController"/> offers them.</summary>
internal static class TitleDataRequests
{
    /// <summary>Reads "CURRENT_GAME_VERSION" and "App_URL" in one request; several of these may wait at once.</summary>
    public static void GetCurrentGameVersionTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.CurrentGameVersion, onSuccess, onFailure, localised: false, CurrentGameVersionKey, AppUrlKey);

    // The legal texts and the news come in the language the player reads, where the server has them in it.
    public static void GetPrivacyPolicyTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetPrivacyPolicy, onSuccess, onFailure, localised: true, PrivacyPolicyKey);

    public static void GetEULATitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetEULA, onSuccess, onFailure, localised: true, EulaKey);

    public static void GetTermsAndConditionsTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetTermsAndConditions, onSuccess, onFailure, localised: true, TermsAndConditionsKey);

    /// <summary>Reads all title news, in the order the server gives.</summary>
    public static void GetNewsRequestEnqueue(Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetNews, onSuccess, onFailure, GetNews);

    private static void EnqueueTitleData(
        RequestType type, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure, bool localised, params string[] keys) =>
        Enqueue(type, onSuccess, onFailure, (success, failure) => GetTitleData(keys, localised, success, failure));

    /// <summary>The query that asks for the texts in the language in force; none for English, the server's default.</summary>
    private static string LanguageQuery(char separator) =>
        LanguageChangerH.LanguageChanger.CurrentLanguage == LanguageChangerH.Language.PL ? separator + "language=" + TitleLanguage.Polish : string.Empty;

    /// <summary>Every asked key must come back with a text; an answer missing one is an error of the answer.</summary>
    private static void GetTitleData(string[] keys, bool localised, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure)
    {
        // The language is read as the request is sent, so a change while it waited in the queue is followed.
        var route = "title-data?keys=" + string.Join(",", keys.Select(Segment)) + (localised ? LanguageQuery('&') : string.Empty);
        Send(
            needsSession: true,
            (c, token) => c.GetAsync(route, BackendJson.Default.TitleDataResponse, token),
            (_, answer) =>
            {
                var data = new Dictionary<string, string>(keys.Length, StringComparer.Ordinal);
                foreach (var key in keys)
                {
                    if (!answer.Data.TryGetValue(key, out var value) || value is null)
                    {
                        onFailure(BackendError.InvalidAnswer($"the title data lacks \"{key}\"."));
                        return;
                    }
                    data[key] = value;
                }
                onSuccess(data);
            },
            onFailure);
    }

    private static void GetNews(Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError?> onFailure) =>
        Send(
            needsSession: true,
            (c, token) => c.GetAsync("news" + LanguageQuery('?'), BackendJson.Default.NewsResponse, token),
            (_, answer) =>
            {
                var news = new List<TitleNewsItem>(answer.News.Count);
                foreach (var item in answer.News)
                {
                    if (item is null)
                    {
                        onFailure(BackendError.InvalidAnswer("a news item is empty."));
                        return;
                    }
                    news.Add(new TitleNewsItem(item.Title, item.Timestamp.UtcDateTime, item.Body));
                }
                onSuccess(news);
            },
            onFailure);
}
