using Shop;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game;
using Tessara.Game.Profile;

namespace Tessara;

/// <summary>
/// The single controller of the game scene: it builds the board, sets up the two seats, gives the first turn,
/// passes the turn after each move, counts rounds, detects the end of the match and announces the result. It also
/// carries the rules of a move (through <see cref="MoveEvaluator"/>) and shows them on the board and the ring.
/// Hot Seats runs entirely here; an online match also needs the real-time service's client in
/// <see cref="multiplayerClient"/>.
/// </summary>
public sealed partial class GameEngine : Component, ITurnManagerCallbacks
{
    public const float DefaultMusicVolume = 0.45f;

    // Scene references and tuning values, set by the scene builder.
    public BoardCreator? boardCreator;
    public CameraManager? cameraManager;
    public BoardRulesManager? boardRulesManager;

    /// <summary>The two seats; [0] is the first seat (online: always the local player).</summary>
    public Player[] players = [];

    public TurnManager? turnManager;
    /// <summary>The badge table; the game's own when the scene sets none.</summary>
    public BadgesDataAssetHandler? badgesHolder;

    /// <summary>The colour table; the game's own when the scene sets none.</summary>
    public ColorsDataAssetHandler? colorsHolder;

    /// <summary>Plays the scene's music; at the end of the match the result sound.</summary>
    public AudioSource? audioSource;

    /// <summary>[0] the win sound, [1] the loss sound.</summary>
    public AudioClip?[] audioClips = [];

    /// <summary>Plays the sounds of the board (the bursts of defeated stones) beside the music.</summary>
    public AudioSource? effectsSource;

    /// <summary>The sound of a defeated stone bursting off the board.</summary>
    public AudioClip? burstSound;

    /// <summary>The score goal; the rules shown to the players state 20.</summary>
    public int scoreToWin = 20;

    /// <summary>The real-time service's client of an online match; none in Hot Seats.</summary>
    public IMultiplayerClient? multiplayerClient;

    /// <summary>The backend calls of an online match; none in Hot Seats.</summary>
    public IMatchBackend? backend;

    /// <summary>Draws the random Hot Seats opponent.</summary>
    public Random random = Random.Shared;

    private IEnumerator<Player>? playerEnum;
    private int round = 1;
    private bool singlePlayerMode;
    private bool boradInitialized;
    private bool isWaitingForExecuteOpponentMove;
    private MatchRestoration? restoration;
    private MoveEvaluator? evaluator;
    private readonly RejoinFlag rejoinFlag = new();
    private bool clocksPaused;
    private Player? winner;

    /// <summary>Raised when a move has been resolved, with the mover.</summary>
    public static event Action<RESULT, Player>? PlaceHexResult
    {
        add => RunningGame.Current.Events.PlaceHexResult += value;
        remove => RunningGame.Current.Events.PlaceHexResult -= value;
    }

    /// <summary>Raised when a move display begins; the seats ignore taps until it ends.</summary>
    public static event Action? StartAnimation
    {
        add => RunningGame.Current.Events.StartAnimation += value;
        remove => RunningGame.Current.Events.StartAnimation -= value;
    }

    /// <summary>Raised when a move display ends.</summary>
    public static event Action? EndAnimation
    {
        add => RunningGame.Current.Events.EndAnimation += value;
        remove => RunningGame.Current.Events.EndAnimation -= value;
    }

    public BoardCreator? BoardCreatorHandler => boardCreator;

    public BoardRulesManager? RulesManager => boardRulesManager;

    public BadgesDataAssetHandler BadgesHolder => badgesHolder ??= ShopTables.Badges;

    public ColorsDataAssetHandler ColorsHolder => colorsHolder ??= ShopTables.Colors;

    /// <summary>The enumerator over <see cref="players"/>; its current element holds the turn.</summary>
    public IEnumerator<Player>? PlayerEnum => playerEnum;

    /// <summary>The seat whose turn it is; null before the seats are ordered.</summary>
    public Player? CurrentPlayer => playerEnum?.Current;

    /// <summary>Starts at 1 and goes up by one after every resolved move.</summary>
    public int Round => round;

    /// <summary>The mode this match plays in, taken at its first frame.</summary>
    public bool SinglePlayerMode => singlePlayerMode;

    public bool BoradInitialized => boradInitialized;

    public bool IsWaitingForExecuteOpponentMove => isWaitingForExecuteOpponentMove;

    /// <summary>The online set-up has run, or a reconnection stands in for it.</summary>
    internal void MarkBoardPrepared() => boradInitialized = true;

    internal void SetWaitingForExecuteOpponentMove(bool waiting) => isWaitingForExecuteOpponentMove = waiting;

    /// <summary>A restored match continues from the round of the clock's turn.</summary>
    internal void SetRound(int value) => round = value;

    /// <summary>The cell of the last resolved move.</summary>
    public Hexagon? LastMove => evaluator?.LastMove;

    /// <summary>
    /// Whether the clocks of a match played on this device alone stand still, as they do while its menu is open.
    /// An online match's clock is shared with the other device and never stops for one player's menu.
    /// </summary>
    public bool ClocksPaused => clocksPaused;

    /// <summary>In Hot Seats the seat that won the match, once it has a result.</summary>
    public Player? Winner => winner;

    /// <summary>Stops (true) or restarts the clocks of a match played on this device alone; online nothing changes.</summary>
    public void PauseClocks(bool paused) => clocksPaused = paused && singlePlayerMode;

    /// <summary>The rules of this match's board; null before the board is built.</summary>
    public MoveEvaluator? Rules => evaluator;

    /// <summary>
    /// This match's rejoin flag: set while it is restoring an online match after a reconnection. It is the lobby's
    /// request when the match begins, so nothing of a match that ended halfway through its rejoin reaches the next.
    /// </summary>
    public IRejoinFlag RejoinFlag => rejoinFlag;

    /// <summary>True while the move being carried out in this match came from the opponent.</summary>
    public bool OnReceivedHexagon { get; set; }

    protected override void Awake()
    {
        var game = RunningGame.Of(Host);
        rejoinFlag.Rejoin = game.Values.Rejoin;
        game.Values.Rejoin = false;
        game.Match = this;
        RulesLogBridge.Connect();
        Log.Info("Single Player: " + StorageDataManager.SinglePlayerMode);
        // The game scene turns with the screen; the menu asks for landscape again.
        Host.Platform.Orientation.PreferLandscape = false;
        if (audioSource is not null)
            audioSource.Volume = GameServices.Storage.GetFloat(PlayerStorageKeys.MusicVolume, DefaultMusicVolume);
        SubscribeToClient();
        DisplayHelper.DeviceOrientationChanged += OnDeviceOrientationChanged;
    }

    protected override void Start()
    {
        singlePlayerMode = StorageDataManager.SinglePlayerMode;
        if (turnManager is not null)
            turnManager.TurnManagerListener = this;
        if (singlePlayerMode)
        {
            InitialPreparation();
            return;
        }
        if (multiplayerClient is null)
        {
            Log.Error("<color=red>An online match started without a connection to the real-time service</color>");
            return;
        }
        if (!rejoinFlag.Rejoin)
        {
            // The room's players say when they have loaded; set-up starts when all have.
            multiplayerClient.SetLocalPlayerProperty(RoomKeys.PlayerLoadedLevel, true);
            return;
        }
        backend?.ClearLastLeaveRequest();
        OnRejoin();
    }

    protected override void OnDestroy()
    {
        var game = RunningGame.Of(Host);
        if (ReferenceEquals(game.Match, this))
            game.Match = null;
        UnsubscribeFromClient();
        DisplayHelper.DeviceOrientationChanged -= OnDeviceOrientationChanged;
        if (evaluator is not null)
            evaluator.PlaceHexResult -= OnRulesPlaceHexResult;
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        playerEnum = null;
        restoration = null;
        evaluator = null;
        round = 1;
    }

    /// <summary>Refits the camera to the ring after the screen has turned.</summary>
    public void OnDeviceOrientationChanged(DeviceOrientationState state)
    {
        if (cameraManager is null || boardCreator?.BoardRules is not { } ring || !cameraManager.IsActiveAndEnabled)
            return;
        cameraManager.StartRoutine(cameraManager.AdjustCameraOnOrientationChanged(ring, default, state));
    }
}
