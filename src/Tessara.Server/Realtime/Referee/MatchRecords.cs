namespace Tessara.Server.Realtime.Referee;

/// <summary>A match the referee saw start: its two seats in turn order, the first seat moving first.</summary>
internal sealed record RefereedMatchStart(string MatchId, string Room, int FirstActor, string FirstAccount,
    int SecondActor, string SecondAccount, DateTimeOffset At);

/// <summary>One accepted move: the mover's actor, the cell's board indices and the service time.</summary>
internal sealed record RefereedMove(int Actor, int X, int Y, DateTimeOffset At);

/// <summary>How a match ended, as the referee decided it; the escape, if any, is the loser's.</summary>
internal sealed record RefereedMatchEnd(string MatchId, string WinnerAccount, string LoserAccount, int WinType,
    IReadOnlyList<RefereedMove> Moves, DateTimeOffset At);

/// <summary>Where the referee's decisions go: the backend's store, beside the room and never holding it up.</summary>
internal interface IMatchLedger
{
    void Started(RefereedMatchStart start);

    void Ended(RefereedMatchEnd end);
}
