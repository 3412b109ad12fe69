using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>
/// Opens the news or a legal document on the text page for the rules panel and the information page: the page shows
/// a first text at once, the request waits in the queue, and its answer replaces the text. Without network the
/// failure text shows at once and the request keeps waiting, so its answer still arrives when the network returns.
/// An answer that comes after the player has left that text, or opened another, is not shown.
/// </summary>
public static class TextPageDocuments
{
    public static void OpenNews(TextPanelController textPage, SceneObject caller, Action onBackButtonClicked)
    {
        ArgumentNullException.ThrowIfNull(textPage);
        ArgumentNullException.ThrowIfNull(caller);
        textPage.InitializePanel(onBackButtonClicked, STRINGID.LoadingDotDotDot);
        textPage.ShownRequest = RequestType.GetNews;
        BackendController.GetNewsRequestEnqueue(
            news =>
            {
                BackendController.ReleaseDispatcher();
                if (textPage.IsShowing(RequestType.GetNews))
                    textPage.TextContent?.ForceText(NewsText.Compose(news));
            },
            error =>
            {
                BackendController.ReleaseDispatcher();
                Log.Warning($"<color=yellow>The news could not be fetched: {error?.GenerateErrorReport()}</color>");
                if (textPage.IsShowing(RequestType.GetNews))
                    textPage.TextContent?.ForceText(FailureText(STRINGID.News, null));
            });
        Show(textPage, caller);
        if (!GameServices.Platform.Reachability.IsReachable)
            textPage.TextContent?.ForceText(FailureText(STRINGID.News, null));
    }

    public static void OpenDocument(LegalDocument document, TextPanelController textPage, SceneObject caller, Action onBackButtonClicked)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(textPage);
        ArgumentNullException.ThrowIfNull(caller);
        textPage.InitializePanelWithForceText(onBackButtonClicked, document.LinkText);
        textPage.ShownRequest = document.RequestType;
        document.Enqueue(
            data =>
            {
                BackendController.ReleaseDispatcher();
                if (textPage.IsShowing(document.RequestType) && data.TryGetValue(document.TitleDataKey, out var text))
                    textPage.TextContent?.ForceText(text);
            },
            error =>
            {
                BackendController.ReleaseDispatcher();
                Log.Warning($"<color=yellow>{document.TitleDataKey} could not be fetched: {error?.GenerateErrorReport()}</color>");
                if (textPage.IsShowing(document.RequestType))
                    textPage.TextContent?.ForceText(FailureText(document.Name, document.LinkText));
            });
        Show(textPage, caller);
        if (!GameServices.Platform.Reachability.IsReachable)
            textPage.TextContent?.ForceText(FailureText(document.Name, document.LinkText));
    }

    /// <summary>"Can not download {name}. Check internet connections!", and for a document the link to its web version.</summary>
    public static string FailureText(STRINGID name, string? linkText)
    {
        var failure = LanguageChanger.TextRequestWithAdditionalData(STRINGID.Download_Part_Of_Regulation_Failure, LanguageChanger.TextRequest(name));
        return linkText is null ? failure : failure + "\n\n" + linkText;
    }

    private static void Show(TextPanelController textPage, SceneObject caller)
    {
        textPage.Owner.SetActive(true);
        caller.SetActive(false);
    }
}
