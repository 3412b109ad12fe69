using System.Collections;
using System.Globalization;
using LanguageChangerH;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Engine.World;
using Tessara.Game;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;
using Tessara.Game.Ui;

namespace Tessara;

/// <summary>
/// One seat at the board: who it is, the colour of its stones, its score and clock, whether it holds the turn, and
/// the cells where it may not play. Its <see cref="SeatPanelView"/> shows it on the screen (name, badge, colour, score,
/// clock, turn label and the confirm and repeat-last-move buttons) and its <see cref="SeatTaps"/> turn the player's
/// taps into moves (a tentative stone, then a confirmation by the button or a double tap).
/// </summary>
public sealed class Player : Component, ISeat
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

    /// <summary>The army the seat formed last and the shape it beats, in the panel's lower half.</summary>
    public LastArmyDisplay? lastArmy;

    public GameEngine? gameEngine;

    /// <summary>The layers of the board's cells, for the taps' ray test.</summary>
    public int mask = WorldSystem.AllLayers;

    public Color onlineColor = Color.White;
    public Color offlineColor = Color.Gray;

    private int playerID;
    private Color color = Color.White;
    private Texture? badgeSprite;
    private int score;
    private float secondsRemaining;
    private TurnManager? turnManager;
    private bool isAnimationPerform;
    private List<Hexagon> unavailableMoves = [];
    private bool endMatch;
    private bool subscribed;
    private SeatPanelView? panel;
    private SeatTaps? taps;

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

    public bool MyTurn { get; internal set; }

    public float SecondsRemaining
    {
        get => secondsRemaining;
        set => secondsRemaining = value;
    }

    /// <summary>The seat has just formed an army of <paramref name="shape"/>: its panel shows it and what it beats.</summary>
    public void ShowFormedArmy(Shapes shape) => lastArmy?.Show(shape, HexColor);

    /// <summary>The turn label.</summary>
    public Label? TurnStateText => tmpTurnState;

    public Button? ButtonFastForward => buttonFastForward;

    /// <summary>The tentatively placed stone, or null.</summary>
    public Hexagon? WantedHexagon => Taps.WantedHexagon;

    /// <summary>The army chosen for showing by the last tap on a stone, or null.</summary>
    public HexagonsConnectionInfo? SelectedShapeConnectionInfo => Taps.SelectedShapeConnectionInfo;

    /// <summary>The cells marked as not allowed now.</summary>
    public IReadOnlyList<Hexagon> UnavailableMoves => unavailableMoves;

    public bool IsAnimationPerform => isAnimationPerform;

    /// <summary>True once the match has a result; the seat then ignores frames.</summary>
    public bool EndMatch => endMatch;

    /// <summary>The player's name as the seat's panel shows it; null when the panel shows none.</summary>
    public string? Nickname => tmpNickname is { Text.Length: > 0 } name ? name.Text : null;

    /// <summary>The name shown on the seat's panel, or the object's name when there is none.</summary>
    public string PlayerName => tmpNickname is { Text.Length: > 0 } name ? name.Text : Owner.Name;

    internal bool SinglePlayer => gameEngine?.SinglePlayerMode ?? true;

    /// <summary>The turn clock the seat shares with the engine online.</summary>
    internal TurnManager? TurnClock => turnManager;

    internal SeatPanelView Panel => panel ??= new SeatPanelView(this);

    private SeatTaps Taps => taps ??= new SeatTaps(this);

    /// <summary>
    /// True when the computer chooses this seat's moves: taps do not move for it, its panel offers no buttons, and the
    /// cells where it may not play are not marked for the person at the device.
    /// </summary>
    public bool IsComputerControlled { get; set; }

    /// <summary>Online: this seat is the device's own player. In Hot Seats every seat is, but the computer's.</summary>
    internal bool IsLocalSeat => !IsComputerControlled
        && (SinglePlayer || gameEngine?.multiplayerClient is not { } client || client.LocalActorNumber == playerID);

    // ---- set-up ----

    /// <summary>Stores the seat's id, colour and clock, binds the buttons and listens to the moves and displays.</summary>
    public void InitializePlayer(int id, Color playerColor, TurnManager turnManager)
    {
        playerID = id;
        color = playerColor;
        this.turnManager = turnManager;
        BindButtons();
        // Nothing to confirm before a stone is placed.
        Panel.SetConfirmButtonEnabled(false);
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
        Panel.ShowProfile(badgeSprite, color, playerProperties?.nickName ?? string.Empty);
        if (color == Color.White)
            color = playerID == 0 ? Color.Red : Color.Blue;
    }

    /// <summary>Gives the seat's stones and its colour sample another colour, before the first stone is placed.</summary>
    public void ShowStonesIn(Color stoneColor)
    {
        color = stoneColor;
        Panel.ShowColor(stoneColor);
    }

    /// <summary>The seat's clock starts at the turn clock's duration.</summary>
    public void InitializeTimer()
    {
        secondsRemaining = turnManager?.TurnDuration ?? TurnManager.DefaultTurnDuration;
        Panel.ShowTimer();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        Panel.FindParts();
        Panel.ShowScore(0);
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
        panel = null;
        taps = null;
    }

    /// <summary>The match has a result, won or lost: the seat stops and no longer says whose turn it is.</summary>
    public void OnWin(WinType winType)
    {
        _ = winType;
        endMatch = true;
        Panel.ShowTurn(false);
        Panel.SetConfirmButtonEnabled(false);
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

    internal void OnConfirmButtonClicked()
    {
        if (IsActiveAndEnabled)
            StartRoutine(ConfirmMove());
    }

    private void OnPlaceHexResult(RESULT result, Player mover) => Taps.OnPlaceHexResult(result, mover);

    // ---- turn and display ----

    /// <summary>The seat takes (true) or gives up (false) the turn, with its label, badge shine, repeat button and not-allowed marks.</summary>
    public void ToggleTurnState(bool state)
    {
        // The turn still passes after the move that ends the match, but nobody's turn is announced any more.
        var shown = state && !endMatch;
        MyTurn = state;
        Panel.ShowTurn(shown);
        var round = gameEngine?.Round ?? 1;
        if (round > 1 && IsLocalSeat)
            Panel.ShowRepeatButton(state);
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
        Panel.ShowTimer();
    }

    /// <summary>The clock shows "00:00".</summary>
    public void SetFakeTimer() => Panel.SetFakeTimer();

    /// <summary>Name and clock in the online colour (true) or the offline one.</summary>
    public void ChangePlayerUIColor(bool state) => Panel.ShowOnline(state);

    public void ToggleActivity(bool state) => ChangePlayerUIColor(state);

    /// <summary>Gives the turn label a fixed text of its own, which a change of language leaves as it is.</summary>
    public void SetTurnStateText(string text) => Panel.SetTurnStateText(text);

    /// <summary>Hides the army shown after a tap, if any.</summary>
    public void DisableHighlights() => Taps.HideSelectedShape();

    // ---- score ----

    /// <summary>Shows the seat's score.</summary>
    public void SetScoreUI() => Panel.ShowScore(score);

    /// <summary>
    /// Raises the shown score by <paramref name="addScore"/> at the end of the frame (a routine), so a battle display
    /// counts up army by army while <see cref="Score"/> already holds the final value. A score text that does not
    /// read "word number" shows the real score instead.
    /// </summary>
    public IEnumerator SetFakeScoreUI(int addScore) => Panel.CountScoreUp(addScore);

    /// <summary>Fires the score text's "Bump".</summary>
    public void BumpTmpScore() => Panel.Bump();

    // ---- frames and taps ----

    protected override void Update()
    {
        if (endMatch || gameEngine is null)
            return;
        if (SinglePlayer)
        {
            if (!MyTurn || gameEngine.ClocksPaused)
                return;
            secondsRemaining -= Time.DeltaTime;
            Panel.ShowTimer();
            if (IsComputerControlled)
            {
                // The computer's clock runs as a person's; its moves come from its own component, not from taps.
                if (secondsRemaining < 0f)
                    gameEngine.EndOfTime(this);
                return;
            }
            Taps.CommonUpdate();
            return;
        }
        if (turnManager is null)
            return;
        var local = IsLocalSeat;
        if (MyTurn)
        {
            secondsRemaining = turnManager.RemainingSecondsInTurn;
            // The shown value freezes while a received move is carried out.
            if (local || !turnManager.IsStopped)
                Panel.ShowTimer();
            if (local)
                Taps.CommonUpdate();
        }
        else if (local && Input.PointerPressed && !Host.Ui.IsPointerOverUi())
        {
            Taps.InspectBoard();
        }
    }

    /// <summary>After every seat's frame: a new press shows the army chosen by the last inspection.</summary>
    protected override void LateUpdate()
    {
        if (endMatch || gameEngine is null)
            return;
        Taps.ShowChosenArmy();
    }

    /// <summary>Withdraws the tentative stone: the preview ends, its links go, the cell is empty and white again.</summary>
    public void ClearWantedHexagon() => Taps.ClearWantedHexagon();

    /// <summary>Confirms the tentative stone: the move is carried out (a routine started by the confirm button).</summary>
    public IEnumerator ConfirmMove() => Taps.ConfirmMove();

    /// <summary>
    /// Places this seat's tentative stone on <paramref name="cell"/> as a tap on an empty cell does, with the battle
    /// preview; false, with nothing placed, when the cell is taken or the stone would not be legal there. For a seat
    /// whose moves the computer chooses.
    /// </summary>
    public bool PlaceTentativeStone(Hexagon cell) => MyTurn && !endMatch && Taps.PlaceTentativeStone(cell);

    /// <summary>Confirms the tentative stone, as the confirm button does.</summary>
    public void ConfirmTentativeStone() => OnConfirmButtonClicked();

    /// <summary>Shows the last move: its cell is chosen for showing and outlined; the next press lights its ring entry.</summary>
    public void OnRepeatLastMoveButtonClicked() => Taps.OnRepeatLastMoveButtonClicked();

    /// <summary>Hides the fast-forward button.</summary>
    public void OnFastForwardButtonClicked() => buttonFastForward?.Owner.SetActive(false);

    /// <summary>Carries out a move that arrived from the other device, as this seat's move.</summary>
    public void OnPlaceHexagonByOpponent(Hexagon hexagon) => Taps.OnPlaceHexagonByOpponent(hexagon);

    /// <summary>Writes the board state array into the room.</summary>
    public void SendCurrentGameState() => Taps.SendCurrentGameState();

    /// <summary>Writes the move into the room: the mover's actor number and the cell's indices.</summary>
    public void SendLastMove(HexagonsConnectionInfo info) => Taps.SendLastMove(info);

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
