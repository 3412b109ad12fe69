using LanguageChangerH;
using MyNetworkConnection;
using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>
/// One of the three legal documents: the request that fetches it from the title data, its key there, its name in
/// the texts and the sentence that links to its web version.
/// </summary>
public sealed class LegalDocument
{
    public static readonly LegalDocument Eula = new(
        RequestType.GetEULA, BackendController.EulaKey, STRINGID.EULA,
        static () => TessaraGame.eulaLinkWithText, BackendController.GetEULATitleDataRequestEnqueue);

    public static readonly LegalDocument PrivacyPolicy = new(
        RequestType.GetPrivacyPolicy, BackendController.PrivacyPolicyKey, STRINGID.Privacy_Policy_ID,
        static () => TessaraGame.privacyPolicyLinkWithText, BackendController.GetPrivacyPolicyTitleDataRequestEnqueue);

    public static readonly LegalDocument TermsAndConditions = new(
        RequestType.GetTermsAndConditions, BackendController.TermsAndConditionsKey, STRINGID.Terms_And_Conditions,
        static () => TessaraGame.termsAndConditionsLinkWithText, BackendController.GetTermsAndConditionsTitleDataRequestEnqueue);

    private readonly Func<string> linkText;
    private readonly Action<Action<IReadOnlyDictionary<string, string>>, Action<BackendError?>> enqueue;

    private LegalDocument(
        RequestType requestType, string titleDataKey, STRINGID name, Func<string> linkText,
        Action<Action<IReadOnlyDictionary<string, string>>, Action<BackendError?>> enqueue)
    {
        RequestType = requestType;
        TitleDataKey = titleDataKey;
        Name = name;
        this.linkText = linkText;
        this.enqueue = enqueue;
    }

    public RequestType RequestType { get; }

    public string TitleDataKey { get; }

    /// <summary>The document's name in the texts, as the failure text names it.</summary>
    public STRINGID Name { get; }

    /// <summary>The sentence with the link to the document's web version.</summary>
    public string LinkText => linkText();

    /// <summary>Queues the request for the document's text.</summary>
    public void Enqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) => enqueue(onSuccess, onFailure);
}
