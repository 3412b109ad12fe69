/*
 * Reads the title's texts and news through the request queue. The public methods only pick a
 * request type and keys; the queue later runs GetTitleData or GetNews, which send a GET that needs
 * a session and check the answer before handing it on. An answer that arrives but lacks something
 * goes to the failure callback, so a success callback gets complete data.
 */
using Tessara.Backend;
using Tessara.Contracts;

namespace Tessara;

// Title data (version, store address, legal texts) and the title news.
public sealed partial class BackendController
{
    /// <summary>
    /// The dictionary passed to onSuccess is keyed by these exact strings, and its lookup is
    /// case-sensitive.
    /// </summary>
    public const string CurrentGameVersionKey = TitleDataKeys.CurrentGameVersion;
    public const string AppUrlKey = TitleDataKeys.AppUrl;
    public const string PrivacyPolicyKey = TitleDataKeys.PrivacyPolicy;
    public const string EulaKey = TitleDataKeys.Eula;
    public const string TermsAndConditionsKey = TitleDataKeys.TermsAndConditions;

    /// <summary>Reads "CURRENT_GAME_VERSION" and "App_URL" in one request; several of these may wait at once.</summary>
    public static void GetCurrentGameVersionTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.CurrentGameVersion, onSuccess, onFailure, CurrentGameVersionKey, AppUrlKey);

    /// <summary>
    /// The request type decides whether a second call is dropped while one waits; a dropped call
    /// runs neither callback.
    /// </summary>
    public static void GetPrivacyPolicyTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetPrivacyPolicy, onSuccess, onFailure, PrivacyPolicyKey);

    public static void GetEULATitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetEULA, onSuccess, onFailure, EulaKey);

    public static void GetTermsAndConditionsTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        EnqueueTitleData(RequestType.GetTermsAndConditions, onSuccess, onFailure, TermsAndConditionsKey);

    /// <summary>Reads all title news, in the order the server gives.</summary>
    public static void GetNewsRequestEnqueue(Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetNews, onSuccess, onFailure, GetNews);

    /// <summary>
    /// The lambda runs only when the queue reaches the request. It must pass on success and
    /// failure, which free the queue before the caller's code; using onSuccess or onFailure here
    /// would leave the queue held.
    /// </summary>
    private static void EnqueueTitleData(
        RequestType type, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure, params string[] keys) =>
        Enqueue(type, onSuccess, onFailure, (success, failure) => GetTitleData(keys, success, failure));

    /// <summary>Every asked key must come back with a text; an answer missing one is an error of the answer.</summary>
    private static void GetTitleData(string[] keys, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure)
    {
        // Each key is escaped by itself so that the commas stay separators, as in
        // "title-data?keys=CURRENT_GAME_VERSION,App_URL".
        var route = "title-data?keys=" + string.Join(",", keys.Select(Segment));
        Send(
            needsSession: true,
            (c, token) => c.GetAsync(route, BackendJson.Default.TitleDataResponse, token),
            (_, answer) =>
            {
                // Holds the asked keys only; anything else in the answer is ignored.
                var data = new Dictionary<string, string>(keys.Length, StringComparer.Ordinal);
                foreach (var key in keys)
                {
                    // A JSON null counts as missing, but an empty text passes.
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
            (c, token) => c.GetAsync("news", BackendJson.Default.NewsResponse, token),
            (_, answer) =>
            {
                var news = new List<TitleNewsItem>(answer.News.Count);
                foreach (var item in answer.News)
                {
                    // One null item fails the whole answer, so no partial list is delivered.
                    if (item is null)
                    {
                        onFailure(BackendError.InvalidAnswer("a news item is empty."));
                        return;
                    }
                    // The offset is folded into UTC: 14:00 +02:00 becomes 12:00.
                    news.Add(new TitleNewsItem(item.Title, item.Timestamp.UtcDateTime, item.Body));
                }
                // An empty list is a success too.
                onSuccess(news);
            },
            onFailure);
}
