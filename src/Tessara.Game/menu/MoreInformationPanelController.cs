using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

/// <summary>
/// The information page: the app's version with a notice when a different one is out, the news and the three legal
/// documents on the text page, a mail to support and the game inventor's web page. Each showing asks the backend
/// for the current version again; hiding the page cancels a question still waiting.
/// </summary>
public sealed class MoreInformationPanelController : Component
{
    private readonly ClickBindings buttons = new();
    private string appURL = string.Empty;

    /// <summary>The menu's main page, shown by the back button.</summary>
    public SceneObject? PanelMainMenu { get; set; }

    /// <summary>Shows the app's version.</summary>
    public Label? TmpAppVersion { get; set; }

    /// <summary>The notice of a new version, hidden until the backend names another version.</summary>
    public SceneObject? TmpNewVersionAvailable { get; set; }

    public TextPanelController? TextPanelController { get; set; }

    public Button? ButtonBackToMenu { get; set; }

    public Button? ButtonNews { get; set; }

    public Button? ButtonEULA { get; set; }

    public Button? ButtonPrivacyPolicy { get; set; }

    public Button? ButtonTermsAndConditions { get; set; }

    public Button? ButtonContact { get; set; }

    public Button? ButtonGameInventor { get; set; }

    public Button? ButtonDownloadNewVersion { get; set; }

    /// <summary>The store address the backend gave with a different version; empty until then.</summary>
    public string AppURL => appURL;

    protected override void Awake()
    {
        buttons
            .Bind(ButtonBackToMenu, OnButtonBackToMenuClicked)
            .Bind(ButtonNews, OnButtonNewsClicked)
            .Bind(ButtonEULA, OnButtonEULAClicked)
            .Bind(ButtonPrivacyPolicy, OnButtonPrivacyPolicyClicked)
            .Bind(ButtonTermsAndConditions, OnButtonTermsAndConditionsClicked)
            .Bind(ButtonContact, OnButtonContactClicked)
            .Bind(ButtonGameInventor, OnButtonGameInventorClicked)
            .Bind(ButtonDownloadNewVersion, OnButtonDownloadNewVersionClicked);
    }

    protected override void OnEnable()
    {
        TmpNewVersionAvailable?.SetActive(false);
        if (TmpAppVersion is { } version)
            version.Text = GameServices.Platform.AppInfo.Version;
        BackendController.GetCurrentGameVersionTitleDataRequestEnqueue(OnCurrentVersionReceived, OnCurrentVersionFailure);
    }

    protected override void OnDisable() => BackendController.DisposeRequest(RequestType.CurrentGameVersion);

    protected override void OnDestroy()
    {
        buttons.UnbindAll();
    }

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            OnButtonBackToMenuClicked();
    }

    public void OnButtonBackToMenuClicked()
    {
        PanelMainMenu?.SetActive(true);
        Owner.SetActive(false);
    }

    public void OnButtonDownloadNewVersionClicked() => StorageDataManager.OpenStoreOnApp(appURL);

    public void OnButtonGameInventorClicked() => MenuLinks.OpenGameInventorPage();

    public void OnButtonContactClicked() => MenuLinks.OpenContactMail();

    public void OnButtonNewsClicked()
    {
        if (TextPanelController is { } page)
            TextPageDocuments.OpenNews(page, Owner, () => BackFromTextPage(RequestType.GetNews));
    }

    public void OnButtonEULAClicked() => Open(LegalDocument.Eula);

    public void OnButtonPrivacyPolicyClicked() => Open(LegalDocument.PrivacyPolicy);

    public void OnButtonTermsAndConditionsClicked() => Open(LegalDocument.TermsAndConditions);

    private void Open(LegalDocument document)
    {
        if (TextPanelController is { } page)
            TextPageDocuments.OpenDocument(document, page, Owner, () => BackFromTextPage(document.RequestType));
    }

    private void BackFromTextPage(RequestType waiting)
    {
        TextPanelController?.Owner.SetActive(false);
        Owner.SetActive(true);
        BackendController.DisposeRequest(waiting);
    }

    private void OnCurrentVersionReceived(IReadOnlyDictionary<string, string> data)
    {
        BackendController.ReleaseDispatcher();
        if (!VersionCheck.IsDifferent(data, out var url))
            return;
        appURL = url;
        TmpNewVersionAvailable?.SetActive(true);
    }

    private void OnCurrentVersionFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>Retrieval current version failure: {error?.GenerateErrorReport()}</color>");
    }
}
