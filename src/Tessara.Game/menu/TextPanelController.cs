using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>
/// The page for long texts: a scrolling text, a back button whose action the caller sets, and an optional second
/// button. The caller shows the page after setting it up and hides it in its back action. The back key presses
/// the back button. Links in the text open in the browser (web and mail addresses only).
/// </summary>
public sealed class TextPanelController : Component
{
    private Label? linkedLabel;

    /// <summary>The text shown.</summary>
    public LanguageChangerComponent? TextContent { get; set; }

    /// <summary>The label of the second button.</summary>
    public LanguageChangerComponent? TmpAdditionalButtonContent { get; set; }

    public Button? BackButton { get; set; }

    public Button? AdditionalButton { get; set; }

    /// <summary>The scrolling view of the text.</summary>
    public ScrollRect? ScrollRect { get; set; }

    /// <summary>The kind of request whose answer the page waits to show; <see cref="RequestType.Disposable"/> for none.</summary>
    public RequestType ShownRequest { get; set; }

    /// <summary>True while the page is shown and waits for the answer of a request of <paramref name="type"/>.</summary>
    public bool IsShowing(RequestType type) => type != RequestType.Disposable && ShownRequest == type && Owner.ActiveInHierarchy;

    /// <summary>Fills the page with the text of <paramref name="content"/> and gives the back button its action.</summary>
    public void InitializePanel(Action onBackButtonClicked, STRINGID content, params object?[]? additionalData)
    {
        Prepare(onBackButtonClicked);
        TextContent?.SetText(content, additionalData);
    }

    /// <summary>Fills the page with a ready-made text and gives the back button its action.</summary>
    public void InitializePanelWithForceText(Action onBackButtonClicked, string content)
    {
        Prepare(onBackButtonClicked);
        TextContent?.ForceText(content ?? string.Empty);
    }

    /// <summary>Shows the second button with the caption <paramref name="buttonText"/> and the given action.</summary>
    public void SetAdditionalButton(Action onAdditionalButtonClicked, STRINGID buttonText)
    {
        ArgumentNullException.ThrowIfNull(onAdditionalButtonClicked);
        if (AdditionalButton is not { } button)
        {
            Log.Error($"<color=red>{this} has no second button</color>");
            return;
        }
        button.Owner.SetActive(true);
        TmpAdditionalButtonContent?.SetText(buttonText);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onAdditionalButtonClicked);
    }

    protected override void Awake() => ListenToLinks();

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            BackButton?.OnClick.Invoke();
    }

    protected override void OnDisable() => AdditionalButton?.Owner.SetActive(false);

    protected override void OnDestroy()
    {
        if (linkedLabel is not null)
            linkedLabel.LinkClicked -= OnLinkClicked;
    }

    private void Prepare(Action onBackButtonClicked)
    {
        ArgumentNullException.ThrowIfNull(onBackButtonClicked);
        ShownRequest = RequestType.Disposable;
        AdditionalButton?.Owner.SetActive(false);
        ScrollRect?.ScrollToTop();
        if (BackButton is { } back)
        {
            back.OnClick.RemoveAllListeners();
            back.OnClick.AddListener(onBackButtonClicked);
        }
        ListenToLinks();
    }

    private void ListenToLinks()
    {
        var label = TextContent?.TextElement;
        if (ReferenceEquals(label, linkedLabel))
            return;
        if (linkedLabel is not null)
            linkedLabel.LinkClicked -= OnLinkClicked;
        linkedLabel = label;
        if (label is not null)
            label.LinkClicked += OnLinkClicked;
    }

    private void OnLinkClicked(string address) => MenuLinks.Open(address);
}
