using Tessara.Engine.Core;
using Tessara.Game;

namespace Tessara;

/// <summary>
/// The turn clock of a match, shared by the engine and both seats: the turn's duration and bonus, the turn number
/// and the start of the turn (kept in <see cref="ClockState"/>), and a stop mark that freezes the clock while a
/// move is being carried out (the running game's). It reports the end of a turn's time once per turn.
/// </summary>
public sealed class TurnManager : Component
{
    /// <summary>The stop mark of a running clock.</summary>
    public const double Running = -1;

    public const float DefaultTurnDuration = 20f;

    private ITurnClockState? clockState;
    private bool overReported;
    private bool resumeOnNextTurn;

    /// <summary>Seconds a turn lasts; a scene setting.</summary>
    public float TurnDuration { get; set; } = DefaultTurnDuration;

    /// <summary>Seconds a mover gets back with each confirmed move (online).</summary>
    public float BonusTime { get; set; }

    /// <summary>The server time at which the clock was stopped, or <see cref="Running"/>.</summary>
    public static double StopMark => RunningGame.Current.TurnClockStopMark;

    /// <summary>The engine, told of turn begins, completions and time-outs.</summary>
    public ITurnManagerCallbacks? TurnManagerListener { get; set; }

    /// <summary>Where the turn number and start are kept; in memory unless a room's state is given.</summary>
    public ITurnClockState ClockState
    {
        get => clockState ??= Attach(new LocalTurnClockState(Time));
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(clockState, value))
                return;
            if (clockState is not null)
                clockState.TurnChanged -= OnTurnChanged;
            clockState = Attach(value);
        }
    }

    public int Turn => ClockState.Turn;

    /// <summary>The game this clock runs in, which keeps the stop mark.</summary>
    private RunningGame Game => RunningGame.Of(Host);

    public bool IsStopped => Game.TurnClockStopMark != Running;

    /// <summary>Seconds since the turn began, up to the stop mark while stopped.</summary>
    public float ElapsedTimeInTurn
    {
        get
        {
            var state = ClockState;
            var mark = Game.TurnClockStopMark;
            var now = mark != Running ? mark : state.ServerTime;
            return (float)((now - state.TurnStart) / 1000.0);
        }
    }

    public float RemainingSecondsInTurn => MathF.Max(0f, TurnDuration - ElapsedTimeInTurn);

    public bool IsOver => RemainingSecondsInTurn <= 0f;

    /// <summary>Starts the next turn now: the turn number goes up by one and the turn's start is now.</summary>
    public void BeginTurn()
    {
        var state = ClockState;
        overReported = false;
        state.BeginTurn(state.Turn + 1, state.ServerTime);
    }

    /// <summary>Freezes the clock at the present moment.</summary>
    public void Stop() => Game.TurnClockStopMark = ClockState.ServerTime;

    public void Resume()
    {
        resumeOnNextTurn = false;
        Game.TurnClockStopMark = Running;
    }

    /// <summary>Keeps the clock stopped until the room's turn number next changes, then lets it run.</summary>
    public void ResumeOnNextTurn() => resumeOnNextTurn = true;

    protected override void Awake()
    {
        // A new match's clock runs: a mark left by a match that ended while stopped would freeze it.
        Game.TurnClockStopMark = Running;
    }

    protected override void Update()
    {
        // A stopped clock has not run out: its time stands still while a move is being carried out.
        if (Turn > 0 && !overReported && !IsStopped && IsOver)
        {
            overReported = true;
            TurnManagerListener?.OnTurnTimeEnds(Turn);
        }
    }

    protected override void OnDestroy()
    {
        if (clockState is null)
            return;
        clockState.TurnChanged -= OnTurnChanged;
        // A room's clock state listens to the connection, which outlives the scene.
        (clockState as IDisposable)?.Dispose();
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        clockState = null;
        overReported = false;
        resumeOnNextTurn = false;
    }

    private ITurnClockState Attach(ITurnClockState state)
    {
        state.TurnChanged += OnTurnChanged;
        return state;
    }

    private void OnTurnChanged(int turn)
    {
        overReported = false;
        if (resumeOnNextTurn)
            Resume();
        TurnManagerListener?.OnTurnBegins(turn);
    }
}
