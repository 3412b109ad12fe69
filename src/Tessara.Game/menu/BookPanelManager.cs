using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Localisation.Picker;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;
using Tessara.Game.Ui;

namespace Tessara.Game.Menu;

/// <summary>
/// The menu scene's book of pages, one shown at a time (the profile card stays beside the main and game-mode
/// pages). It logs in to the backend when the scene opens and keeps a log-in waiting while the machine is offline,
/// leads into Hot Seats, runs the settings page, checks the game's version, and shows the failure page and the
/// lost-connection notice. The back key leaves the settings and game-mode pages and, on the main page, quits; the
/// other pages take the key themselves.
/// </summary>
public sealed partial class BookPanelManager : Component, IMenuBook
{
    public const int GameSceneIndex = 1;

    private bool versionChecked;
    private string appURL = string.Empty;
    private bool? lastScreenOrientation;
    private Action<LoginResult>? startUpLoginSuccess;
    private bool wasOffline;
    private double nextLoginRetry;
    private Action<BackendError?>? startUpLoginFailure;
    private readonly ClickBindings buttons = new();
    private OnlinePlayEntry? onlinePlay;

    // ---- pages ----

    /// <summary>The main page.</summary>
    public SceneObject? MainMenuPanel { get; set; }

    /// <summary>The game-mode page.</summary>
    public SceneObject? SinglePlayerLobbyPanel { get; set; }

    /// <summary>The settings page.</summary>
    public SceneObject? OptionsPanel { get; set; }

    public SceneObject? ShopPanel { get; set; }

    /// <summary>The information page.</summary>
    public SceneObject? MoreInfoPanel { get; set; }

    /// <summary>The connection-failure page.</summary>
    public SceneObject? FailurePanel { get; set; }

    /// <summary>The message of the failure page.</summary>
    public Label? TmpFailureInformations { get; set; }

    public TextPanelController? TextPanelController { get; set; }

    /// <summary>The profile card's object, shown beside the main and game-mode pages.</summary>
    public SceneObject? PlayerSettingsPanel { get; set; }

    // ---- main page ----

    public Button? ButtonNewGame { get; set; }

    public Button? ButtonOptions { get; set; }

    public Button? ButtonMoreInfo { get; set; }

    public Button? ButtonShopPanel { get; set; }

    public Button? ButtonTutorial { get; set; }

    public Button? ButtonQuit { get; set; }

    // ---- game-mode page ----

    public Button? ButtonHotSeatsGame { get; set; }

    /// <summary>The page that chooses the computer opponent's level, shown in the place of the game-mode page.</summary>
    public SceneObject? ComputerLevelPanel { get; set; }

    public Button? ButtonMultiplayerGame { get; set; }

    public Button? ButtonBackFromSinglePlayerLobby { get; set; }

    /// <summary>The notice of a newer version, with a button that opens the store page; hidden until the check finds one.</summary>
    public Label? TmpVersionInfo { get; set; }

    /// <summary>The button on <see cref="TmpVersionInfo"/>.</summary>
    public Button? ButtonVersionInfo { get; set; }

    /// <summary>The picture in the notice's place, hidden when the notice shows.</summary>
    public SceneObject? VersionInfoImage { get; set; }


    // ---- settings page ----

    public Toggle? ToggleVibration { get; set; }

    public Toggle? ToggleUnavailableMovesIndicators { get; set; }

    public SimpleSpinnerUI? LanguageSpinner { get; set; }

    /// <summary>The music volume controls of the settings page.</summary>
    public VolumeController? VolumeController { get; set; }

    public Button? ButtonResetSettings { get; set; }

    public Label? TmpResetSettings { get; set; }

    /// <summary>The reset confirmation: <see cref="ButtonConfirmReset"/> and <see cref="ButtonCancelReset"/>.</summary>
    public SceneObject? EnsureResetOptionHandler { get; set; }

    public Button? ButtonConfirmReset { get; set; }

    public Button? ButtonCancelReset { get; set; }

    public SceneObject? OptionSeparator { get; set; }

    public Button? ButtonBackFromOption { get; set; }

    // ---- failure page ----

    public Button? ButtonRetryConnection { get; set; }

    public Button? ButtonBackFromFailurePanel { get; set; }

    // ---- online play ----

    /// <summary>The online lobby with its connection overlay.</summary>
    public MyNetworkConnection.MultiplayerLobbyManager? MultiplayerManager { get; set; }

    /// <summary>The banner at the top of the menu.</summary>
    public AdvertController? AdvertController { get; set; }

    /// <summary>True once this scene's version check has been answered.</summary>
    public bool VersionChecked => versionChecked;

    /// <summary>The store address the version check brought; empty until then.</summary>
    public string AppURL => appURL;

    protected override void Awake()
    {
        // The menu is laid out for landscape; the game scene lets the screen turn.
        Host.Platform.Orientation.PreferLandscape = true;
        VolumeController?.LoadMusicVolume();
        MultiplayerClientSettings.Configure(MultiplayerClientSettings.DefaultSentCountAllowanceBeforeDisconnect, Host.Platform.AppInfo.Version);
        BindButtons();
        BindToggles();
        if (LanguageSpinner is { } picker)
            LanguagePicker.Fill(picker);
        onlinePlay = new OnlinePlayEntry(this);
        MyNetworkConnection.MultiplayerLobbyManager.ToggleMultiplayerMode += onlinePlay.OnToggleMultiplayerMode;
        // Made once: while offline the log-in is offered to the queue every frame.
        startUpLoginSuccess = OnStartUpLoginSuccess;
        startUpLoginFailure = OnStartUpLoginFailure;
        BackendController.LoginRequest(startUpLoginSuccess, startUpLoginFailure);
    }

    protected override void OnEnable() => StorageDataManager.SinglePlayerMode = true;

    protected override void Start()
    {
        InitializePlayerCard();
        if (StorageDataManager.LostInternetConnectionInGame)
            ShowLostConnectionNotice();
    }

    /// <summary>The notice after a match that lost its connection, shown once; its back button leads to the main page.</summary>
    public void ShowLostConnectionNotice()
    {
        StorageDataManager.LostInternetConnectionInGame = false;
        MainMenuPanel?.SetActive(false);
        ShowTextPanel(STRINGID.Lost_Internet_Connection_In_Game, BackFromLostConnectionNotice);
    }

    protected override void OnDestroy()
    {
        if (onlinePlay is not null)
            MyNetworkConnection.MultiplayerLobbyManager.ToggleMultiplayerMode -= onlinePlay.OnToggleMultiplayerMode;
        UnbindButtons();
        ToggleVibration?.OnValueChanged.RemoveListener(OnToggleVibrationChanged);
        ToggleUnavailableMovesIndicators?.OnValueChanged.RemoveListener(OnToggleUnavailableMovesIndicatorsChanged);
    }

    protected override void Update()
    {
        FollowOrientation();
        // Offline and never logged in: keep one log-in waiting, so it goes out as soon as the network is back.
        if (!Host.Platform.Reachability.IsReachable && !BackendController.IsLoggedIn && startUpLoginSuccess is not null && startUpLoginFailure is not null)
            BackendController.LoginRequestEnqueue(startUpLoginSuccess, startUpLoginFailure);
        FollowServer();
        HandleBackKey();
    }

    private void FollowOrientation()
    {
        var orientation = Host.Platform.Orientation;
        if (!orientation.IsLandscape || lastScreenOrientation == true)
            return;
        orientation.PreferLandscape = true;
        lastScreenOrientation = true;
    }

    private void HandleBackKey()
    {
        if (!Input.BackPressed)
            return;
        if (OptionsPanel is { ActiveInHierarchy: true })
        {
            if (MenuBackKey.Take(this))
                OnButtonBackFromOptionClicked();
        }
        else if (MainMenuPanel is { ActiveInHierarchy: true })
        {
            if (MenuBackKey.Take(this))
                OnButtonQuitClicked();
        }
        else if (SinglePlayerLobbyPanel is { ActiveInHierarchy: true })
        {
            if (MenuBackKey.Take(this))
                OnButtonBackFromSinglePlayerLobbyClicked();
        }
        else if (FailurePanel is { ActiveInHierarchy: true })
        {
            // The failure page has no key of its own; the key leaves it as its back button does.
            if (MenuBackKey.Take(this))
                OnButtonBackFromFailurePanelClicked();
        }
    }

    private void BindButtons() => buttons
        .Bind(ButtonNewGame, OnButtonNewGameClicked)
        .Bind(ButtonOptions, OnButtonOptionsClicked)
        .Bind(ButtonMoreInfo, OnButtonMoreInfoClicked)
        .Bind(ButtonShopPanel, OnButtonShopPanelClicked)
        .Bind(ButtonTutorial, OnButtonTutorialClicked)
        .Bind(ButtonQuit, OnButtonQuitClicked)
        .Bind(ButtonHotSeatsGame, OnButtonHotSeatsGameClicked)
        .Bind(ButtonMultiplayerGame, OnButtonMultiplayerGameClicked)
        .Bind(ButtonBackFromSinglePlayerLobby, OnButtonBackFromSinglePlayerLobbyClicked)
        .Bind(ButtonVersionInfo, OnButtonVersionInfoClicked)
        .Bind(ButtonResetSettings, OnButtonResetSettingsClicked)
        .Bind(ButtonConfirmReset, OnButtonConfirmResetClicked)
        .Bind(ButtonCancelReset, OnButtonCancelResetClicked)
        .Bind(ButtonBackFromOption, OnButtonBackFromOptionClicked)
        .Bind(ButtonRetryConnection, OnButtonRetryConnectionClicked)
        .Bind(ButtonBackFromFailurePanel, OnButtonBackFromFailurePanelClicked);

    private void UnbindButtons() => buttons.UnbindAll();

    /// <summary>Shows the text page with <paramref name="content"/>; its back button runs <paramref name="onBack"/>.</summary>
    private void ShowTextPanel(STRINGID content, Action onBack)
    {
        if (TextPanelController is not { } page)
        {
            Log.Error($"<color=red>{this} has no text page</color>");
            return;
        }
        page.InitializePanel(onBack, content);
        page.Owner.SetActive(true);
    }

    private void BackFromLostConnectionNotice()
    {
        MainMenuPanel?.SetActive(true);
        TextPanelController?.Owner.SetActive(false);
        ShopPanel?.SetActive(false);
    }
}
