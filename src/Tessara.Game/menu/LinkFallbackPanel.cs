using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Menu;

/// <summary>
/// Shown when a web page or a mail cannot be opened on this machine (no browser or mail program): the address, so
/// the player can read it or copy it to the clipboard, and a way back.
/// </summary>
public sealed class LinkFallbackPanel : Component
{
    private readonly ClickBindings buttons = new();
    private GameLinks? links;
    private IUrlOpener? opener;
    private Action<string>? notOpened;
    private Action<string>? failedLater;
    private string address = string.Empty;

    /// <summary>The panel's object, shown and hidden as a whole.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>Shows the address.</summary>
    public Label? TmpAddress { get; set; }

    public Button? ButtonCopy { get; set; }

    public Button? ButtonBack { get; set; }

    /// <summary>The address shown now; empty while the panel is hidden.</summary>
    public string Address => address;

    protected override void Awake()
    {
        buttons.Bind(ButtonCopy, OnButtonCopyClicked).Bind(ButtonBack, OnButtonBackClicked);
        links = RunningGame.Of(Host).Links;
        notOpened = Show;
        links.NotOpened += notOpened;
        // The system's opener may say only later, from its own thread, that nothing took the address.
        opener = Host.Platform.UrlOpener;
        var dispatcher = Host.Dispatcher;
        failedLater = url => dispatcher.Post(() =>
        {
            if (!IsDestroyed)
                links.ReportNotOpened(url);
        });
        opener.OpenFailed += failedLater;
        Panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        buttons.UnbindAll();
        if (links is not null && notOpened is not null)
            links.NotOpened -= notOpened;
        if (opener is not null && failedLater is not null)
            opener.OpenFailed -= failedLater;
    }

    protected override void Update()
    {
        if (Panel is { ActiveSelf: true } && MenuBackKey.Take(this))
            OnButtonBackClicked();
    }

    public void Show(string shown)
    {
        address = shown ?? string.Empty;
        if (TmpAddress is { } label)
            label.Text = address;
        Panel?.SetActive(true);
        Panel?.SetAsLastSibling();
    }

    public void OnButtonCopyClicked()
    {
        if (address.Length > 0)
            Host.Platform.Clipboard.SetText(address);
    }

    public void OnButtonBackClicked()
    {
        address = string.Empty;
        Panel?.SetActive(false);
    }

    /// <summary>The caption of the panel's title.</summary>
    public const STRINGID TitleText = STRINGID.Link_Not_Opened;
}
