using System.Collections;
using LanguageChangerH;
using MyNetworkConnection;
using Shop;
using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The game scene's overlay: the pause menu over the board (resume, music on or off, back to the menu, surrender)
/// and, once the match is decided, the result panel with the cause, the reward and a remark. Only the first result
/// of a match is shown. Online it asks the backend to settle the result and shows the reward it returns.
/// </summary>
public sealed partial class MainMenuGamePanelManager : Component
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
    private Action? openMenuListener;
    private bool subscribed;
    private bool ended;

    /// <summary>Whether a result has arrived; later ones are ignored.</summary>
    public bool Ended => ended;

    private static bool SinglePlayer => StorageDataManager.SinglePlayerMode;

    private bool MenuShown => canvas is { ActiveSelf: true } && mainMenuPanel is { ActiveSelf: true };

    private bool ResultShown => canvas is { ActiveSelf: true } && endMatchPanel is { ActiveSelf: true };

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
            ShowWinPanel(new MatchReward(0, 0), type, WinnerName());
            tmpCauseAdditionalInfo?.SetText(STRINGID.Rewared_In_Hot_Seats_Mode_Information);
            return;
        }
        tmpCauseAdditionalInfo?.SetText(STRINGID.Additional_Info_After_Lose_2_Fought_Bravely);
        if (backend is null)
        {
            OnWinMatchFailure("no backend to settle the match");
            return;
        }
        backend.WinMatchRequest(type, OnWinMatchSuccess, OnWinMatchFailure);
    }

    public void OnLose(WinType type)
    {
        Ending();
        if (backend is null)
        {
            OnLoseMatchFailure("no backend to settle the match");
            return;
        }
        backend.LoseMatchRequest(type, OnLoseMatchSuccess, OnLoseMatchFailure);
    }

    /// <summary>
    /// The header in bold, then the cause. The header is the text of <see cref="STRINGID.Win"/> or
    /// <see cref="STRINGID.Lose"/>; with <paramref name="winnerName"/> (Hot Seats, where both players sit at this
    /// device) it says who won.
    /// </summary>
    public static string CauseText(WinType type, bool win, string? winnerName = null)
    {
        var title = win && !string.IsNullOrEmpty(winnerName)
            ? LanguageChanger.TextRequestWithAdditionalData(STRINGID.Winner_Named, winnerName)
            : LanguageChanger.TextRequest(win ? STRINGID.Win : STRINGID.Lose);
        var header = "<b>" + title + "</b><br>";
        STRINGID? cause = type switch
        {
            WinType.playerEscaped or WinType.playerSurrender => win ? STRINGID.Win_On_player_Escaped : STRINGID.Lose_On_Player_Escaped,
            WinType.playerTimeUp => win ? STRINGID.Win_On_Player_Time_Up : STRINGID.Lose_On_Player_Time_Up,
            WinType.unavailableMove => win ? STRINGID.Win_On_Player_Unavailable_Move : STRINGID.Lose_On_Player_Unavailable_Move,
            WinType.scoreGained => win ? STRINGID.Win_On_Player_Score_Gained : STRINGID.Lose_On_Player_Score_Gained,
            _ => null,
        };
        if (cause is not { } id)
        {
            Log.Warning("<color=yellow>Not implemented cause</color>");
            return header;
        }
        return header + LanguageChanger.TextRequest(id);
    }

    private void OnWinMatchSuccess(string result, WinType type)
    {
        if (IsDestroyed)
            return;
        mainMenuPanel?.SetActive(false);
        ShowWinPanel(ReadReward(result), type, winnerName: null);
    }

    private void OnWinMatchFailure(string message)
    {
        backend?.SendError(WinFailureCode, message);
        Log.Error("<color=red> OnWinMatchFailure </color>" + message);
    }

    private void OnLoseMatchSuccess(string result, WinType type)
    {
        if (IsDestroyed)
            return;
        mainMenuPanel?.SetActive(false);
        var reward = ReadReward(result);
        tmpEndCause?.ForceText(CauseText(type, win: false));
        if (type is WinType.playerEscaped or WinType.playerSurrender)
            tmpReward?.SetText(STRINGID.Gain_Nothing);
        else
            tmpReward?.SetText(STRINGID.Gain_Honor_And_Gold_After_Win, reward.HonorPoints, reward.GoldPoints);
        additionalInfoTMP?.SetText(STRINGID.Additional_Info_After_Lose);
        additionalInfoTMP?.Owner.SetActive(true);
        ShowResultPanel();
        foreach (var mark in imagesStateMark)
        {
            if (mark is not null)
                mark.Texture = loseSprite;
        }
        StartRoutine(Dissolve());
    }

    private void OnLoseMatchFailure(string message)
    {
        backend?.SendError(LoseFailureCode, message);
        Log.Error("<color=red> OnLoseMatchFailure </color>" + message);
    }

    private void ShowWinPanel(MatchReward reward, WinType type, string? winnerName)
    {
        tmpEndCause?.ForceText(CauseText(type, win: true, winnerName));
        tmpReward?.SetText(STRINGID.Gain_Honor_And_Gold_After_Win, reward.HonorPoints, reward.GoldPoints);
        // The remark speaks to a player who lost or is still playing; the win panel has its own line.
        additionalInfoTMP?.Owner.SetActive(false);
        ShowResultPanel();
        StartRoutine(Dissolve());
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

    private void ShowResultPanel()
    {
        canvas?.SetActive(true);
        endMatchPanel?.SetActive(true);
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

    /// <summary>After a moment the result's marks dissolve into view, their burning edge in the player's own colour.</summary>
    private IEnumerator Dissolve()
    {
        yield return Wait.Seconds(DissolveDelay);
        var color = OwnColor();
        foreach (var mark in imagesStateMark)
        {
            if (mark?.GetComponent<UiDissolve>() is not { } dissolve)
                continue;
            if (color is { } c)
                dissolve.EdgeColor = c;
            dissolve.Play();
        }
    }

    private Color? OwnColor()
    {
        if (StorageDataManager.PlayerPropertiesData is not { } profile)
            return null;
        return (colorsDataAsset ?? ShopTables.Colors).Find(profile.myColorID)?.HexColor;
    }

    private static MatchReward ReadReward(string result)
    {
        if (MatchReward.TryRead(result, out var reward))
            return reward;
        Log.Warning("<color=yellow>The match result has no readable reward; showing none</color>");
        return default;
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
