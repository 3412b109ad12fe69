using System.Diagnostics;
using Tessara.LoadTool;

namespace Tessara.RealtimeLoad;

/// <summary>
/// Two players who play one match after another, each in a fresh refereed room, until the run's end: the room set
/// up as the game's room panel and match scene do, random legal moves at the table's pace, and now and then a
/// surrender or a clock left to run out, as players do. At the end of the run the player to move surrenders, so
/// every match comes to a result the referee settles.
/// </summary>
internal sealed class MatchTable(MatchClient creator, MatchClient guest, PlayPlan plan, int seed)
{
    /// <summary>How long the referee takes past a clock's end, and a margin for its next look at the clock.</summary>
    private static readonly TimeSpan TimeOutMargin = TimeSpan.FromSeconds(1.5 + 2.0);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Random random = new(seed);
    private readonly List<PlayedMatch> played = [];
    private MatchStream? current;

    public IReadOnlyList<PlayedMatch> Played => played;

    public Samples Latencies { get; } = new();

    public int Duplicated { get; private set; }

    public int OutOfOrder { get; private set; }

    public int Unexpected { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Changes written and relayed so far, the current match included (for progress lines; not locked).</summary>
    public int Written { get; private set; }

    public int Relayed { get; private set; }

    public int WrittenNow => Written + (current?.Sent ?? 0);

    public int RelayedNow => Relayed + (current?.Relayed ?? 0);

    /// <summary>Why the table stopped before the run's end, if it did.</summary>
    public string? Failure { get; private set; }

    public async Task RunAsync(long firstDue)
    {
        var due = firstDue;
        await DelayUntil(due);
        while (Stopwatch.GetTimestamp() < plan.StopAt)
        {
            try
            {
                due = await PlayMatchAsync(due);
            }
            catch (Exception e)
            {
                Failure = e.Message;
                return;
            }
            if (creator.Disconnected is not null || guest.Disconnected is not null)
            {
                Failure = "a connection was lost";
                return;
            }
        }
    }

    private async Task<long> PlayMatchAsync(long due)
    {
        var stream = new MatchStream(plan.MeasureFrom, plan.MeasureUntil);
        current = stream;
        var seats = new[]
        {
            new MatchSeat(creator.Client, stream, 0, plan.Times, creator.NickName),
            new MatchSeat(guest.Client, stream, 1, plan.Times, guest.NickName),
        };
        creator.Seat = seats[0];
        guest.Seat = seats[1];
        var room = await creator.CreateRoomAsync(plan.Times, plan.Refereed).WaitAsync(Patience);
        // The tables start together; each one's first match ends at a random ply, so that later matches end (and
        // new rooms are made) spread over time, as in a crowd of players, not all in the same second.
        var surrenderAt = played.Count == 0 ? random.Next(1, 100) : int.MaxValue;
        var match = new PlayedMatch(room, creator.AccountId, guest.AccountId);
        played.Add(match);
        await guest.JoinRoomAsync(room).WaitAsync(Patience);
        await Task.WhenAll(creator.PartnerEntered, guest.PartnerEntered).WaitAsync(Patience);

        await creator.Post(seats[0].SetUpAsMaster);
        await Task.WhenAll(seats[0].SceneLoaded, seats[1].SceneLoaded, seats[0].BothLoaded).WaitAsync(Patience);
        await creator.Post(seats[0].StartAsMaster);
        match.Started = true;

        // A few matches are left to a clock running out, at a random ply.
        var stallAt = random.NextDouble() < plan.TimeOutShare ? random.Next(2, 60) : int.MaxValue;
        for (var ply = 1; ; ply++)
        {
            var seat = seats[(ply - 1) % 2];
            var client = seat.Side == 0 ? creator : guest;
            // A refusal is told to its writer alone: the other seat's end stops the wait too.
            await Task.WhenAny(seat.Turn, seats[0].Ended, seats[1].Ended).WaitAsync(Patience);
            if (seats.Any(s => s.Refusal is not null) || seat.Ended.IsCompleted)
                break;
            due = Math.Max(due + plan.MoveEvery, Stopwatch.GetTimestamp());
            await DelayUntil(due);
            if (Stopwatch.GetTimestamp() >= plan.StopAt || ply >= surrenderAt || random.NextDouble() < plan.SurrenderShare)
            {
                await client.Post(seat.Surrender);
                match.Settle(1 - seat.Side, WinTypes.Surrender, ply - 1);
                break;
            }
            // The seat's own clock has run out (the turn came too late), as the game sees it: it moves no more.
            var left = await client.Post(() => seat.SecondsLeft);
            if (ply >= stallAt || left <= 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, left)) + TimeOutMargin);
                match.Settle(1 - seat.Side, WinTypes.TimeUp, ply - 1);
                break;
            }
            if (await client.Post(() => seat.Move(random)))
            {
                var end = seat.Position;
                match.Settle(end.Winner, end.End == Tessara.Rules.Search.GameEnd.ScoreGained ? WinTypes.ScoreGained : WinTypes.NoLegalCell, end.Ply);
                break;
            }
        }
        // Everything written reaches the other seat before both leave for good.
        var drainUntil = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 10);
        while (stream.Missing > 0 && Stopwatch.GetTimestamp() < drainUntil && seats.All(s => s.Refusal is null))
            await Task.Delay(50);
        await Task.WhenAll(creator.LeaveRoomAsync(), guest.LeaveRoomAsync()).WaitAsync(Patience);
        match.Refusal = seats.Select(s => s.Refusal).FirstOrDefault(r => r is not null);
        Count(stream, match.Refusal is null);
        current = null;
        return due;
    }

    private void Count(MatchStream stream, bool clean)
    {
        Written += stream.Sent;
        Relayed += stream.Relayed;
        Latencies.AddRange(stream.Latencies);
        // A refused write never reaches the other seat, which then hears the next one early: what the stream of a
        // refused match shows is the refusal's, counted apart.
        if (!clean)
            return;
        Duplicated += stream.Duplicated;
        OutOfOrder += stream.OutOfOrder;
        Unexpected += stream.Unexpected;
        Lost += stream.Missing;
    }

    private static async Task DelayUntil(long due)
    {
        var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }
}

/// <summary>How the play mode's tables play: their pace, the measured window, the end, and how often a match ends early.</summary>
internal sealed record PlayPlan(MatchTimes Times, long MoveEvery, long MeasureFrom, long MeasureUntil, long StopAt,
    double SurrenderShare, double TimeOutShare, bool Refereed);

/// <summary>One match a table played, with the end its players saw; checked against what the referee settled.</summary>
internal sealed class PlayedMatch(string room, string firstAccount, string secondAccount)
{
    public string Room { get; } = room;

    public string FirstAccount { get; } = firstAccount;

    public string SecondAccount { get; } = secondAccount;

    /// <summary>The master named the first seat: the referee runs a match in the room.</summary>
    public bool Started { get; set; }

    public string? WinnerAccount { get; private set; }

    public int? WinType { get; private set; }

    /// <summary>Moves played (and so stored by the referee).</summary>
    public int Moves { get; private set; }

    /// <summary>The first refused write of the match, if any: its end is then the referee's alone.</summary>
    public string? Refusal { get; set; }

    public bool Finished => WinType is not null && Refusal is null;

    public void Settle(int winnerSide, int winType, int moves)
    {
        WinnerAccount = winnerSide == 0 ? FirstAccount : SecondAccount;
        WinType = winType;
        Moves = moves;
    }
}

/// <summary>The match end reasons as the game and the backend number them.</summary>
internal static class WinTypes
{
    public const int TimeUp = 2;
    public const int NoLegalCell = 3;
    public const int ScoreGained = 4;
    public const int Surrender = 5;
}
