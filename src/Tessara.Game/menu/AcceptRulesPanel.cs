using Tessara.Engine.Core;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

/// <summary>
/// The first-start panel: the player reads the rules and the legal documents and accepts them once before the
/// menu opens. Once accepted (stored on the device), it closes itself at every start. The back key quits.
/// </summary>
public sealed class AcceptRulesPanel : Component
{
    public const int Accepted = 1;

    private readonly ClickBindings buttons = new();

    /// <summary>The menu's main page, shown once the rules are accepted.</summary>
    public SceneObject? PanelMainMenu { get; set; }

    /// <summary>What covers the menu while the rules are read.</summary>
    public SceneObject? PanelStory { get; set; }

    /// <summary>The profile card, shown with the main page.</summary>
    public SceneObject? PanelPlayerSettings { get; set; }

    public TextPanelController? TextPanelController { get; set; }

    public Button? ButtonAccept { get; set; }

    public Button? ButtonQuit { get; set; }

    public Button? ButtonNews { get; set; }

    public Button? ButtonEULA { get; set; }

    public Button? ButtonPrivacyPolicy { get; set; }

    public Button? ButtonTermsAndConditions { get; set; }

    public Button? ButtonContact { get; set; }

    public static bool AreRulesAccepted => GameServices.Storage.GetInt(PlayerStorageKeys.AcceptRules, 0) == Accepted;

    protected override void Awake()
    {
        buttons
            .Bind(ButtonAccept, OnButtonAcceptClicked)
            .Bind(ButtonQuit, OnButtonQuitClicked)
            .Bind(ButtonNews, OnButtonNewsClicked)
            .Bind(ButtonEULA, OnButtonEULAClicked)
            .Bind(ButtonPrivacyPolicy, OnButtonPrivacyPolicyClicked)
            .Bind(ButtonTermsAndConditions, OnButtonTermsAndConditionsClicked)
            .Bind(ButtonContact, OnButtonContactClicked);
        if (AreRulesAccepted)
            OpenMenu();
    }

    protected override void OnDestroy()
    {
        buttons.UnbindAll();
    }

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            OnButtonQuitClicked();
    }

    public void OnButtonAcceptClicked()
    {
        GameServices.Storage.SetInt(PlayerStorageKeys.AcceptRules, Accepted);
        OpenMenu();
    }

    public void OnButtonQuitClicked() => Host.Platform.Application.Quit();

    public void OnButtonNewsClicked()
    {
        if (TextPanelController is { } page)
            TextPageDocuments.OpenNews(page, Owner, BackFromTextPage);
    }

    public void OnButtonEULAClicked() => Open(LegalDocument.Eula);

    public void OnButtonPrivacyPolicyClicked() => Open(LegalDocument.PrivacyPolicy);

    public void OnButtonTermsAndConditionsClicked() => Open(LegalDocument.TermsAndConditions);

    public void OnButtonContactClicked() => MenuLinks.OpenContactMail();

    private void Open(LegalDocument document)
    {
        if (TextPanelController is { } page)
            TextPageDocuments.OpenDocument(document, page, Owner, BackFromTextPage);
    }

    private void BackFromTextPage()
    {
        TextPanelController?.Owner.SetActive(false);
        Owner.SetActive(true);
    }

    private void OpenMenu()
    {
        PanelStory?.SetActive(false);
        PanelPlayerSettings?.SetActive(true);
        PanelMainMenu?.SetActive(true);
        Owner.SetActive(false);
    }
}
