using Tessara.Engine.Timing;

namespace Tessara;

/// <summary>The turn clock's state for a match on one device: kept in memory, timed by the frame clock.</summary>
public sealed class LocalTurnClockState(GameTime time) : ITurnClockState
{
    private readonly GameTime time = time ?? throw new ArgumentNullException(nameof(time));

    public int Turn { get; private set; }

    public long TurnStart { get; private set; }

    public long ServerTime => (long)Math.Floor(time.TimeAsDouble * 1000.0);

    public event Action<int>? TurnChanged;

    public void BeginTurn(int turn, long turnStart)
    {
        var changed = turn != Turn;
        Turn = turn;
        TurnStart = turnStart;
        if (changed)
            TurnChanged?.Invoke(turn);
    }
}
