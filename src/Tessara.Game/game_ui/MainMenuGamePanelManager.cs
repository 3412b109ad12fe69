using LanguageChangerH;
using Shop;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Game.Ui;

namespace Tessara.Game.GameUi;

/// <summary>
/// The game scene's overlay: the pause menu over the board (resume, music on or off, back to the menu, surrender)
/// and, once the match is decided, the result panel with the cause, the reward and a remark. Only the first result
/// of a match is shown. Online its <see cref="MatchSettlement"/> asks the backend to settle the result and its
/// <see cref="MatchResultPanel"/> shows the reward the backend returns.
/// </summary>
public sealed class MainMenuGamePanelManager : Component
{
    public const int MenuSceneIndex = 0;
    public const int WinFailureCode = -10;
    public const int LoseFailureCode = -11;

    /// <summary>Seconds between the result panel showing and its marks dissolving into view.</summary>
    public const float DissolveDelay = 1f;

    /// <summary>The veil over the board once the match is decided: black at 121/255.</summary>
    public static readonly Color EndingVeil = new(0f, 0f, 0f, 121f / 255f);

    // Scene references, set by the scene builder.
    public SceneObject? canvas;
    public SceneObject? mainMenuPanel;

    /// <summary>The menu's box: a press outside it closes the menu.</summary>
    public SceneObject? panelholder;

    public Image? backgroundImage;
    public Button? buttonOpenMenu;
    public Button? resumeButton;
    public Button? switchMusicButton;

    /// <summary>Shown while the music plays.</summary>
    public Image? imageHammer;

    /// <summary>The music source.</summary>
    public AudioSource? audioSource;

    public Button? backToMenuButton;
    public Button? buttonSurrender;
    public SceneObject? verifySurrenderHolder;
    public Button? buttonApplySurrender;
    public Button? buttonCancelSurrender;
    public LanguageChangerComponent? tmpSureSurrender;

    /// <summary>The remark under the menu and under the loss panel.</summary>
    public LanguageChangerComponent? additionalInfoTMP;

    public SceneObject? endMatchPanel;
    public LanguageChangerComponent? tmpEndCause;
    public LanguageChangerComponent? tmpReward;
    public LanguageChangerComponent? tmpCauseAdditionalInfo;

    /// <summary>Every button here leads back to the menu.</summary>
    public Button[] buttonMenuAfterWinLose = [];

    public Image[] imagesStateMark = [];
    public Texture? loseSprite;

    /// <summary>The colour table; the game's own when the scene sets none.</summary>
    public ColorsDataAssetHandler? colorsDataAsset;

    /// <summary>Online: the real-time service's client. None in Hot Seats.</summary>
    public IMultiplayerClient? multiplayerClient;

    /// <summary>The match whose surrender the confirmation carries out.</summary>
    public GameEngine? engine;

    /// <summary>Online: the backend calls that settle the result. None in Hot Seats.</summary>
    public IMatchResultRequests? backend;

    private readonly ClickBindings buttons = new();
    private readonly List<UiHit> hits = [];
    private MatchResultPanel? resultPanel;
    private MatchSettlement? settlement;
    private Action? openMenuListener;
    private bool subscribed;
    private bool ended;

    /// <summary>Online: the local player has won. Hot Seats: the match is over and one of the two players at the device has won.</summary>
    public static event Action<WinType>? Win
    {
        add => RunningGame.Current.Events.Win += value;
        remove => RunningGame.Current.Events.Win -= value;
    }

    /// <summary>The local player has lost; raised only in online play.</summary>
    public static event Action<WinType>? Lose
    {
        add => RunningGame.Current.Events.Lose += value;
        remove => RunningGame.Current.Events.Lose -= value;
    }

    /// <summary>Whether a result has arrived; later ones are ignored.</summary>
    public bool Ended => ended;

    private MatchResultPanel ResultPanel => resultPanel ??= new MatchResultPanel(this);

    private MatchSettlement Settlement => settlement ??= new MatchSettlement(this);

    private static bool SinglePlayer => StorageDataManager.SinglePlayerMode;

    private bool MenuShown => canvas is { ActiveSelf: true } && mainMenuPanel is { ActiveSelf: true };

    private bool ResultShown => canvas is { ActiveSelf: true } && endMatchPanel is { ActiveSelf: true };

    /// <summary>Announces a win; every subscriber hears it, however many results a match produces.</summary>
    public static void RaiseWin(WinType winType) => RunningGame.Current.Events.RaiseWin(winType);

    /// <summary>Announces a loss.</summary>
    public static void RaiseLose(WinType winType) => RunningGame.Current.Events.RaiseLose(winType);

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        resultPanel = null;
        settlement = null;
    }

    protected override void Awake()
    {
        Win += OnWin;
        Lose += OnLose;
        subscribed = true;
        buttons
            .Bind(resumeButton, OnResumeButtonClicked)
            .Bind(switchMusicButton, OnSwitchMusicButtonClicked)
            .Bind(backToMenuButton, OnBackToMenuButtonClicked)
            .Bind(buttonSurrender, OnButtonSurrenderClicked)
            .Bind(buttonApplySurrender, OnButtonApplySurrenderClicked)
            .Bind(buttonCancelSurrender, OnButtonCancelSurrenderClicked);
        // The open-menu listener is kept apart: the result panel takes it off on its own.
        openMenuListener = OnButtonOpenMenuClicked;
        buttonOpenMenu?.OnClick.AddListener(openMenuListener);
        foreach (var button in buttonMenuAfterWinLose)
            button?.OnClick.AddListener(OnBackToMenuButtonClicked);
        if (SinglePlayer)
            tmpSureSurrender?.SetText(STRINGID.Apply);
    }

    protected override void Start() =>
        additionalInfoTMP?.SetText(SinglePlayer ? STRINGID.Dont_let_me_down : STRINGID.Offline_Warning);

    protected override void OnDestroy()
    {
        Unsubscribe();
        buttons.UnbindAll();
        RemoveOpenMenuListener();
        foreach (var button in buttonMenuAfterWinLose)
            button?.OnClick.RemoveListener(OnBackToMenuButtonClicked);
    }

    protected override void Update()
    {
        var input = Input;
        if (MenuShown)
        {
            if (input.BackPressed || (input.PointerPressed && !PressIsOnMenuBox()))
                OnResumeButtonClicked();
        }
        else if (ResultShown)
        {
            if (input.BackPressed)
                OnBackToMenuButtonClicked();
        }
        else if (input.BackPressed && HasSceneListeners())
        {
            buttonOpenMenu!.OnClick.Invoke();
        }
    }

    // ---- pause menu ----

    /// <summary>Shows the overlay with the pause menu; the scene's own listener of the open-menu button calls it too.</summary>
    public void ShowMenu()
    {
        canvas?.SetActive(true);
        mainMenuPanel?.SetActive(true);
        engine?.PauseClocks(true);
    }

    public void OnButtonOpenMenuClicked() => ShowMenu();

    public void OnResumeButtonClicked()
    {
        canvas?.SetActive(false);
        engine?.PauseClocks(false);
    }

    /// <summary>Mutes the music, or brings it back at the stored volume (not at the volume it had before).</summary>
    public void OnSwitchMusicButtonClicked()
    {
        if (audioSource is null)
            return;
        if (audioSource.Volume != 0f)
        {
            audioSource.Volume = 0f;
            imageHammer?.Owner.SetActive(false);
        }
        else
        {
            audioSource.Volume = VolumeController.ReadVolume(PlayerStorageKeys.MusicVolume);
            imageHammer?.Owner.SetActive(true);
        }
    }

    public void OnBackToMenuButtonClicked()
    {
        if (multiplayerClient is { } client)
        {
            client.AutomaticallySyncScene = false;
            client.Disconnect();
        }
        Host.Scenes.Load(MenuSceneIndex);
    }

    public void OnButtonSurrenderClicked()
    {
        verifySurrenderHolder?.SetActive(true);
        buttonSurrender?.Owner.SetActive(false);
    }

    public void OnButtonCancelSurrenderClicked()
    {
        verifySurrenderHolder?.SetActive(false);
        buttonSurrender?.Owner.SetActive(true);
    }

    /// <summary>The match gives up for this device's player: in Hot Seats the other seat wins, online the room hears of it.</summary>
    public void OnButtonApplySurrenderClicked()
    {
        if (engine is null)
        {
            Log.Error("<color=red>Surrender without a match</color>");
            return;
        }
        engine.SurrenderMatch();
    }

    // ---- the result ----

    public void OnWin(WinType type)
    {
        Ending();
        if (SinglePlayer)
        {
            ResultPanel.ShowWin(new MatchReward(0, 0), type, WinnerName());
            var againstComputer = engine is not null && Array.Exists(engine.players, seat => seat is { IsComputerControlled: true });
            tmpCauseAdditionalInfo?.SetText(againstComputer ? STRINGID.No_Reward_Against_Computer : STRINGID.Rewared_In_Hot_Seats_Mode_Information);
            return;
        }
        tmpCauseAdditionalInfo?.SetText(STRINGID.Additional_Info_After_Lose_2_Fought_Bravely);
        Settlement.SettleWin(type, OnWinMatchSuccess);
    }

    public void OnLose(WinType type)
    {
        Ending();
        Settlement.SettleLoss(type, OnLoseMatchSuccess);
    }

    /// <summary>
    /// The header in bold, then the cause. The header is the text of <see cref="STRINGID.Win"/> or
    /// <see cref="STRINGID.Lose"/>; with <paramref name="winnerName"/> (Hot Seats, where both players sit at this
    /// device) it says who won.
    /// </summary>
    public static string CauseText(WinType type, bool win, string? winnerName = null) =>
        MatchResultPanel.CauseText(type, win, winnerName);

    private void OnWinMatchSuccess(MatchReward reward, WinType type)
    {
        if (IsDestroyed)
            return;
        mainMenuPanel?.SetActive(false);
        ResultPanel.ShowWin(reward, type, winnerName: null);
    }

    private void OnLoseMatchSuccess(MatchReward reward, WinType type)
    {
        if (IsDestroyed)
            return;
        mainMenuPanel?.SetActive(false);
        ResultPanel.ShowLoss(reward, type);
    }

    /// <summary>
    /// The name of the Hot Seats winner, when it tells the two players apart: two seats with one name (or none) get
    /// the plain header.
    /// </summary>
    private string? WinnerName()
    {
        if (engine?.Winner is not { Nickname: { } name } winner || engine.OtherSeat(winner) is not { } loser)
            return null;
        return string.Equals(name, loser.Nickname, StringComparison.Ordinal) ? null : name;
    }

    /// <summary>Only the first result of a match counts: stop listening, take the menu button's own listener away, dim the board.</summary>
    private void Ending()
    {
        ended = true;
        Unsubscribe();
        RemoveOpenMenuListener();
        mainMenuPanel?.SetActive(false);
        if (backgroundImage is not null)
            backgroundImage.Color = EndingVeil;
    }

    private bool PressIsOnMenuBox()
    {
        if (panelholder is null)
            return true;
        Host.Ui.Raycast(Input.PointerPosition, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            if (ReferenceEquals(hits[i].Object, panelholder))
                return true;
        }
        return false;
    }

    /// <summary>Whether the open-menu button has listeners of the scene's own, besides the one this component gave it.</summary>
    private bool HasSceneListeners() =>
        buttonOpenMenu is { } button && button.OnClick.ListenerCount - (openMenuListener is null ? 0 : 1) > 0;

    private void RemoveOpenMenuListener()
    {
        if (openMenuListener is null)
            return;
        buttonOpenMenu?.OnClick.RemoveListener(openMenuListener);
        openMenuListener = null;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        Win -= OnWin;
        Lose -= OnLose;
    }
}
