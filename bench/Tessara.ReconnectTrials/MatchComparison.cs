using System.Globalization;
using Tessara.Server.Realtime.Referee;

namespace Tessara.ReconnectTrials;

/// <summary>
/// What two players would see of their match, held against each other and against the referee's state: the board,
/// each seat's score (and its shown score), each seat's clock, the turn number and whose turn it is. An empty list
/// means all agree.
/// </summary>
public static class MatchComparison
{
    /// <summary>How far two clocks may differ, in seconds: the moments of reading, never a lost bonus or turn.</summary>
    public const double ClockTolerance = 0.5;

    public static List<string> Differences(TrialGame first, TrialGame second, RefereedMatchState? referee)
    {
        var found = new List<string>();
        if (referee is not { Started: true })
        {
            found.Add("the referee holds no running match");
            return found;
        }
        foreach (var game in new[] { first, second })
        {
            if (NotSettled(game) is { } why)
                found.Add($"{game.Name}: {why}");
        }
        if (found.Count > 0)
            return found;
        foreach (var game in new[] { first, second })
            Compare(game, referee, found);
        return found;
    }

    /// <summary>Why the game is not showing a match at rest (a display running, a restoration under way…), or null.</summary>
    public static string? NotSettled(TrialGame game)
    {
        if (game.Engine is not { } engine)
            return "not in the game scene";
        if (!engine.BoradInitialized)
            return "the board is not prepared";
        if (engine.RejoinFlag.Rejoin || engine.IsWaitingForExecuteOpponentMove)
            return "still restoring the match";
        if (engine.turnManager is not { } clock || clock.IsStopped)
            return "the clock is stopped";
        if (engine.players.Any(p => p.IsAnimationPerform))
            return "a move is being shown";
        if (engine.CurrentPlayer is not { MyTurn: true })
            return "no seat shows the turn";
        return null;
    }

    private static void Compare(TrialGame game, RefereedMatchState referee, List<string> found)
    {
        var engine = game.Engine!;
        var clock = engine.turnManager!;
        var name = game.Name;

        var board = engine.BoardCreatorHandler!.PrepareGameStateDataToSend();
        if (board.Length != referee.Board.Count)
        {
            found.Add($"{name}: a board of {board.Length} cells, the referee's has {referee.Board.Count}");
        }
        else
        {
            var side = (int)Math.Round(Math.Sqrt(board.Length));
            var cells = Enumerable.Range(0, board.Length).Where(i => board[i] != referee.Board[i])
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"[{i / side},{i % side}] {board[i]} (referee {referee.Board[i]})")).ToList();
            if (cells.Count > 0)
                found.Add($"{name}: board differs at {string.Join(", ", cells)}");
        }

        if (clock.Turn != referee.Turn || engine.Round != referee.Turn)
            found.Add($"{name}: turn {clock.Turn}, round {engine.Round}; the referee's turn {referee.Turn}");
        if (engine.CurrentPlayer!.ID != referee.ActorToMove)
            found.Add($"{name}: actor {engine.CurrentPlayer.ID} to move; the referee's {referee.ActorToMove}");

        for (var side = 0; side < 2; side++)
        {
            var actor = referee.Actors[side];
            if (engine.SeatById(actor) is not { } seat)
            {
                found.Add($"{name}: no seat of actor {actor}");
                continue;
            }
            var shownScore = seat.tmpScore?.ShownText ?? string.Empty;
            // The panel reads "Score: N".
            var shownNumber = new string([.. shownScore.Reverse().TakeWhile(char.IsAsciiDigit).Reverse()]);
            if (seat.Score != referee.Scores[side] || shownNumber != referee.Scores[side].ToString(CultureInfo.InvariantCulture))
                found.Add($"{name}: actor {actor} scores {seat.Score} (shown \"{shownScore}\"); the referee's {referee.Scores[side]}");
            var toMove = actor == referee.ActorToMove;
            if (seat.MyTurn != toMove)
                found.Add($"{name}: actor {actor}'s turn display is {(seat.MyTurn ? "on" : "off")}");
            // The seat to move counts down from the turn's start; the other's clock stands.
            var expected = toMove
                ? referee.RemainingSeconds[side] - ((game.Client.ServerTimeMilliseconds - referee.TurnStartMs) / 1000.0)
                : referee.RemainingSeconds[side];
            var seen = toMove ? clock.RemainingSecondsInTurn : seat.SecondsRemaining;
            if (Math.Abs(seen - Math.Max(0, expected)) > ClockTolerance)
                found.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: actor {actor}'s clock {seen:0.00} s; the referee's {expected:0.00} s"));
        }
    }
}
