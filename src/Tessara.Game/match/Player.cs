using System.Globalization;
using LanguageChangerH;
using Shop;
using Tessara.Engine;

namespace Tessara;

/// <summary>
/// One seat at the board with its panel: name, badge, colour, score, clock, turn label and the confirm and
/// repeat-last-move buttons. It turns the player's taps into moves (a tentative stone, then a confirmation by the
/// button or a double tap), keeps the seat's clock and score, and marks the cells where the seat may not play.
/// </summary>
public sealed partial class Player : Component, ISeat
{
    /// <summary>Two taps on one cell closer together than this confirm the move.</summary>
    public const float DOUBLE_CLICK_TIME = 0.2f;

    public const string BumpTrigger = "Bump";

    // Scene references and settings, set by the scene builder.
    public Label? tmpTimer;
    public Label? tmpNickname;
    public Label? tmpTurnState;

    /// <summary>The score text; its object carries the localised-text component and the animator with the "Bump" trigger.</summary>
    public Label? tmpScore;

    /// <summary>The score text's localised-text component; found on (or added to) the score text's object when not set.</summary>
    public LanguageChangerComponent? scoreText;

    /// <summary>The score's animator; found on the score text's object when not set.</summary>
    public Animator? scoreAnimator;

    public Image? imageColorDeterminantHex;
    public Image? imageBadgeDeterminantHex;

    /// <summary>The shine on the badge while the seat holds the turn; found on the badge image's object when not set.</summary>
    public UiShine? badgeShine;

    public Button? buttonConfirmMove;
    public Button? buttonFastForward;
    public Button? repeatLastMoveButton;

    /// <summary>Flashed when a move cannot be sent for want of a connection.</summary>
    public UIFader? connectionWarningPanel;

    public GameEngine? gameEngine;

    /// <summary>The layers of the board's cells, for the taps' ray test.</summary>
    public int mask = WorldSystem.AllLayers;

    public Color onlineColor = Color.White;
    public Color offlineColor = Color.Gray;

    private int playerID;
    private Color color = Color.White;
    private Texture? badgeSprite;
    private int score;
    private bool myTurn;
    private float secondsRemaining;
    private TurnManager? turnManager;
    private Hexagon? wantedHexagon;
    private HexagonsConnectionInfo? connectionInfo;
    private HexagonsConnectionInfo? selectedShapeConnectionInfo;
    private bool isAnimationPerform;
    private double lastClickTime = double.NegativeInfinity;
    private bool possibilityToDoubleClick;
    private Hexagon? hexPossibilityToDoubleClick;
    private List<Hexagon> unavailableMoves = [];
    private bool endMatch;
    private bool subscribed;
    private string shownTimer = string.Empty;
    private float preparedClockSeconds = -1f;

    private Action? confirmListener;
    private Action? repeatListener;
    private Action? fastForwardListener;

    /// <summary>The seat's id: the owner id of its stones.</summary>
    public int ID => playerID;

    /// <summary>The colour of the seat's stones.</summary>
    public Color HexColor => color;

    public Texture? BadgeSprite => badgeSprite;

    public int Score
    {
        get => score;
        set => score = value;
    }

    public bool MyTurn => myTurn;

    public float SecondsRemaining
    {
        get => secondsRemaining;
        set => secondsRemaining = value;
    }

    /// <summary>The turn label.</summary>
    public Label? TurnStateText => tmpTurnState;

    public Button? ButtonFastForward => buttonFastForward;

    /// <summary>The tentatively placed stone, or null.</summary>
    public Hexagon? WantedHexagon => wantedHexagon;

    /// <summary>The army chosen for showing by the last tap on a stone, or null.</summary>
    public HexagonsConnectionInfo? SelectedShapeConnectionInfo => selectedShapeConnectionInfo;

    /// <summary>The cells marked as not allowed now.</summary>
    public IReadOnlyList<Hexagon> UnavailableMoves => unavailableMoves;

    public bool IsAnimationPerform => isAnimationPerform;

    /// <summary>True once the match has a result; the seat then ignores frames.</summary>
    public bool EndMatch => endMatch;

    /// <summary>The player's name as the seat's panel shows it; null when the panel shows none.</summary>
    public string? Nickname => tmpNickname is { Text.Length: > 0 } name ? name.Text : null;

    /// <summary>The name shown on the seat's panel, or the object's name when there is none.</summary>
    public string PlayerName => tmpNickname is { Text.Length: > 0 } name ? name.Text : Owner.Name;

    private bool SinglePlayer => gameEngine?.SinglePlayerMode ?? true;

    /// <summary>Online: this seat is the device's own player. In Hot Seats every seat is.</summary>
    private bool IsLocalSeat => SinglePlayer || gameEngine?.multiplayerClient is not { } client || client.LocalActorNumber == playerID;

    // ---- set-up ----

    /// <summary>Stores the seat's id, colour and clock, binds the buttons and listens to the moves and displays.</summary>
    public void InitializePlayer(int id, Color playerColor, TurnManager turnManager)
    {
        playerID = id;
        color = playerColor;
        this.turnManager = turnManager;
        BindButtons();
        // Nothing to confirm before a stone is placed.
        SetConfirmButtonEnabled(false);
        if (!subscribed)
        {
            GameEngine.PlaceHexResult += OnPlaceHexResult;
            GameEngine.StartAnimation += OnStartAnimation;
            GameEngine.EndAnimation += OnEndAnimation;
            subscribed = true;
        }
    }

    /// <summary>Sets the seat up from a profile: colour, badge, name and clock. A missing profile gives the tables' first entries.</summary>
    public void FullInitialize(int id, PlayerProperties? playerProperties, TurnManager turnManager)
    {
        InitializePlayer(id, GetPlayerColorByColorID(playerProperties?.myColorID ?? 0), turnManager);
        InitializePlayerUI(playerProperties);
        InitializeTimer();
    }

    /// <summary>The colour of the colour-table entry with this id; the first entry's colour when there is none.</summary>
    public Color GetPlayerColorByColorID(int colorID)
    {
        if (gameEngine?.ColorsHolder is not { Count: > 0 } table)
            return Color.White;
        return (table.Find(colorID) ?? table.ColorsPropertiesList[0]).HexColor;
    }

    /// <summary>Shows the profile's badge, the seat's colour and the name. Stones of a white seat are red (id 0) or blue.</summary>
    public void InitializePlayerUI(PlayerProperties? playerProperties)
    {
        if (gameEngine?.BadgesHolder is { Count: > 0 } badges)
        {
            var entry = (playerProperties is null ? null : badges.Find(playerProperties.myBadgeID)) ?? badges.BadgesPropertiesList[0];
            badgeSprite = entry.SpriteBadge;
        }
        if (imageBadgeDeterminantHex is not null)
            imageBadgeDeterminantHex.Texture = badgeSprite;
        if (imageColorDeterminantHex is not null)
            imageColorDeterminantHex.Color = color;
        if (tmpNickname is not null)
            tmpNickname.Text = playerProperties?.nickName ?? string.Empty;
        if (color == Color.White)
            color = playerID == 0 ? Color.Red : Color.Blue;
    }

    /// <summary>Gives the seat's stones and its colour sample another colour, before the first stone is placed.</summary>
    public void ShowStonesIn(Color stoneColor)
    {
        color = stoneColor;
        if (imageColorDeterminantHex is not null)
            imageColorDeterminantHex.Color = stoneColor;
    }

    /// <summary>The seat's clock starts at the turn clock's duration.</summary>
    public void InitializeTimer()
    {
        secondsRemaining = turnManager?.TurnDuration ?? TurnManager.DefaultTurnDuration;
        ShowTimer();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        scoreAnimator ??= tmpScore?.Owner.GetComponent<Animator>();
        badgeShine ??= imageBadgeDeterminantHex?.Owner.GetComponent<UiShine>();
        if (tmpScore is not null)
            scoreText ??= tmpScore.Owner.GetComponent<LanguageChangerComponent>() ?? tmpScore.Owner.AddComponent<LanguageChangerComponent>();
        ShowScore(0);
        MainMenuGamePanelManager.Win += OnWin;
        MainMenuGamePanelManager.Lose += OnWin;
    }

    protected override void OnDestroy()
    {
        MainMenuGamePanelManager.Win -= OnWin;
        MainMenuGamePanelManager.Lose -= OnWin;
        GameEngine.EndAnimation -= OnEndAnimation;
        GameEngine.StartAnimation -= OnStartAnimation;
        GameEngine.PlaceHexResult -= OnPlaceHexResult;
        subscribed = false;
        UnbindButtons();
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        subscribed = false;
        confirmListener = null;
        repeatListener = null;
        fastForwardListener = null;
        unavailableMoves = [];
        wantedHexagon = null;
        connectionInfo = null;
        selectedShapeConnectionInfo = null;
    }

    /// <summary>The match has a result, won or lost: the seat stops and no longer says whose turn it is.</summary>
    public void OnWin(WinType winType)
    {
        _ = winType;
        endMatch = true;
        badgeShine?.Stop();
        tmpTurnState?.Owner.SetActive(false);
        SetConfirmButtonEnabled(false);
    }

    private void OnStartAnimation() => isAnimationPerform = true;

    private void OnEndAnimation() => isAnimationPerform = false;

    private void BindButtons()
    {
        UnbindButtons();
        confirmListener ??= OnConfirmButtonClicked;
        repeatListener ??= OnRepeatLastMoveButtonClicked;
        fastForwardListener ??= OnFastForwardButtonClicked;
        buttonConfirmMove?.OnClick.AddListener(confirmListener);
        repeatLastMoveButton?.OnClick.AddListener(repeatListener);
        buttonFastForward?.OnClick.AddListener(fastForwardListener);
    }

    private void UnbindButtons()
    {
        buttonConfirmMove?.OnClick.RemoveListener(confirmListener);
        repeatLastMoveButton?.OnClick.RemoveListener(repeatListener);
        buttonFastForward?.OnClick.RemoveListener(fastForwardListener);
    }

    private void OnConfirmButtonClicked()
    {
        if (IsActiveAndEnabled)
            StartRoutine(ConfirmMove());
    }

    // ---- turn and display ----

    /// <summary>The seat takes (true) or gives up (false) the turn, with its label, badge shine, repeat button and not-allowed marks.</summary>
    public void ToggleTurnState(bool state)
    {
        // The turn still passes after the move that ends the match, but nobody's turn is announced any more.
        var shown = state && !endMatch;
        if (shown)
            badgeShine?.Play();
        else
            badgeShine?.Stop();
        myTurn = state;
        tmpTurnState?.Owner.SetActive(shown);
        var round = gameEngine?.Round ?? 1;
        if (round > 1 && IsLocalSeat)
            repeatLastMoveButton?.Owner.SetActive(state);
        if (round < 9 || !state)
            UnmarkUnavailableMoves();
        else if (IsLocalSeat)
            MarkUnavailableMoves();
    }

    /// <summary>Sets the seat's clock.</summary>
    public void ModifyTurnDuration(float durationTime)
    {
        secondsRemaining = durationTime;
        Log.Info("Modify duration time: " + durationTime.ToString(CultureInfo.InvariantCulture));
        ShowTimer();
    }

    /// <summary>The clock shows "00:00".</summary>
    public void SetFakeTimer()
    {
        shownTimer = "00:00";
        if (tmpTimer is not null)
            tmpTimer.Text = shownTimer;
    }

    /// <summary>Name and clock in the online colour (true) or the offline one.</summary>
    public void ChangePlayerUIColor(bool state)
    {
        var textColor = state ? onlineColor : offlineColor;
        if (tmpNickname is not null)
            tmpNickname.Color = textColor;
        if (tmpTimer is not null)
            tmpTimer.Color = textColor;
    }

    public void ToggleActivity(bool state) => ChangePlayerUIColor(state);

    /// <summary>Gives the turn label a fixed text of its own, which a change of language leaves as it is.</summary>
    public void SetTurnStateText(string text)
    {
        if (tmpTurnState is null)
            return;
        if (tmpTurnState.Owner.GetComponent<LanguageChangerComponent>() is { } localised)
            localised.ForceText(text);
        else
            tmpTurnState.Text = text;
    }

    /// <summary>Hides the army shown after a tap, if any.</summary>
    public void DisableHighlights() => HideSelectedShape();

    private void ShowTimer()
    {
        // A clock set to a new time makes the texts it will count down through now, not one per second as it runs.
        if (secondsRemaining > preparedClockSeconds)
        {
            ClockText.Prepare(secondsRemaining);
            preparedClockSeconds = secondsRemaining;
        }
        var text = ClockText.Format(secondsRemaining);
        if (ReferenceEquals(text, shownTimer))
            return;
        shownTimer = text;
        if (tmpTimer is not null)
            tmpTimer.Text = text;
    }

    private void MarkUnavailableMoves()
    {
        if (gameEngine is null || GameServices.Storage.GetInt(PlayerStorageKeys.UnavailableMovesIndicators, 1) != 1)
            return;
        UnmarkUnavailableMoves();
        unavailableMoves = gameEngine.GetUnavailableMovesSync(playerID);
        foreach (var cell in unavailableMoves)
            gameEngine.BoardCreatorHandler?.CellObject(cell)?.MarkUnavailable(true);
    }

    private void UnmarkUnavailableMoves()
    {
        foreach (var cell in unavailableMoves)
            gameEngine?.BoardCreatorHandler?.CellObject(cell)?.MarkUnavailable(false);
        unavailableMoves.Clear();
    }
}
