using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tessara.Realtime.Wire;
using Tessara.Rules.Search;
using Tessara.Server.Realtime.Rules;

namespace Tessara.Server.Realtime.Referee;

/// <summary>
/// Referees one online match in its room. From the master's start it keeps its own board, scores, turn and clocks
/// on the service's time, lets through exactly the writes an honest game makes, in the order it makes them, and
/// refuses the rest to the writer alone. It decides the end itself (score goal, no legal cell, time-out, surrender,
/// a seat gone for good, a room closed with both seats away) and hands the result to the ledger once, after the room
/// has stored the change that decided it. What it holds is saved with the room, so another server that takes the
/// room over goes on with the same board, scores, clocks and turn. Runs inside the room's grain, one call at a time.
/// </summary>
internal sealed class OnlineMatchReferee(CompactBoard board, IMatchLedger ledger, ILogger log) : IRoomRules, IRefereedMatchView
{
    /// <summary>The name rooms of online matches are created with.</summary>
    public const string RulesName = Contracts.RoomRulesNames.OnlineMatch;

    /// <summary>How far a clock value a device writes may differ from the referee's clock, in seconds.</summary>
    public const double ClockTolerance = 3.0;

    /// <summary>
    /// How much more time than the referee measured a mover's own clock may keep per move: what its writes spent on
    /// the way to the service. A cheating device gains no more than this per move.
    /// </summary>
    public const double LagCreditSeconds = 0.5;

    /// <summary>How long past a clock's end a move still counts: the move may be on its way when the time runs out.</summary>
    public const long TimeOutGraceMs = 1_500;

    private Phase phase = Phase.Waiting;
    private string matchId = string.Empty;
    private readonly int[] actors = new int[2];
    private readonly string[] accounts = new string[2];
    private readonly double[] remainingSeconds = new double[2];
    private double bonusSeconds;
    private CompactPosition position = CompactPosition.Start;
    private long turnStartMs;
    private int? pendingCell;
    private int lastMover = -1;
    private readonly List<RefereedMove> moves = [];
    private DateTimeOffset startedAt;

    /// <summary>The writes that follow the last move and have not come yet.</summary>
    private AfterMove unwritten;
    private string roomName = string.Empty;

    /// <summary>
    /// The room's grain calls one at a time; the lock only keeps a reader on another thread from seeing a change
    /// half made.
    /// </summary>
    private readonly Lock gate = new();

    /// <summary>What the mover writes after its move, once its display has begun, in the order it writes them.</summary>
    [Flags]
    private enum AfterMove
    {
        None = 0,
        PreviousTurnDuration = 1,
        PreviousScore = 2,
        CurrentTurnDuration = 4,
        CurrentScore = 8,
        NextTurn = 16,
    }

    private enum Phase
    {
        Waiting,
        Playing,
        Ended,
    }

    /// <summary>The referee's board as a board state array, as the game writes it; for tests and diagnostics.</summary>
    public int[] BoardState()
    {
        var state = new int[board.Length * board.Length];
        Array.Fill(state, -1);
        for (var cell = 0; cell < board.CellCount; cell++)
        {
            var owner = position.OwnerAt(cell);
            if (owner >= 0)
            {
                var (x, y) = board.CoordinatesOf(cell);
                state[(x * board.Length) + y] = actors[owner];
            }
        }
        return state;
    }

    public RefereedMatchState State
    {
        get
        {
            lock (gate)
            {
                var started = phase != Phase.Waiting;
                return new RefereedMatchState(roomName, started, phase == Phase.Ended, [.. actors], BoardState(),
                    [position.Score0, position.Score1], [.. remainingSeconds], turnStartMs, position.Ply + 1,
                    started ? actors[position.ToMove] : 0, moves.Count,
                    phase == Phase.Ended ? actors[endWinner] : 0, phase == Phase.Ended ? endWinType : 0);
            }
        }
    }

    public void OnJoined(IRoomView room, int actor, string accountId)
    {
        lock (gate)
            roomName = room.Name;
    }

    public string? CheckRoomProperties(IRoomView room, int writer, IReadOnlyList<PropertyEntry> changes)
    {
        lock (gate)
            return CheckChange(room, writer, changes);
    }

    private string? CheckChange(IRoomView room, int writer, IReadOnlyList<PropertyEntry> changes)
    {
        // Every key of a change is checked before any of it counts: a change is let through whole or not at all.
        var undo = (position, turnStartMs, pendingCell, lastMover, moveCount: moves.Count, phase,
            r0: remainingSeconds[0], r1: remainingSeconds[1], unwritten);
        foreach (var change in changes)
        {
            if (Check(room, writer, change) is { } refusal)
            {
                (position, turnStartMs, pendingCell, lastMover, _, phase, remainingSeconds[0], remainingSeconds[1], unwritten) = undo;
                moves.RemoveRange(undo.moveCount, moves.Count - undo.moveCount);
                log.LogInformation("Room {Room}: actor {Actor} wrote {Key}, refused: {Reason}", room.Name, writer, change.Key, refusal);
                return refusal;
            }
        }
        if (undo.phase == Phase.Waiting && phase != Phase.Waiting)
        {
            var start = StartRecord(room);
            room.AfterStored(() => ledger.Started(start));
        }
        if (phase == Phase.Ended && undo.phase != Phase.Ended)
            Settle(room);
        return null;
    }

    public void OnLeft(IRoomView room, int actor, bool inactive)
    {
        lock (gate)
            Left(room, actor, inactive);
    }

    private void Left(IRoomView room, int actor, bool inactive)
    {
        // An absent seat is kept for its return; only a seat that is gone for good ends the match.
        if (inactive || phase != Phase.Playing || SideOf(actor) is not { } side)
            return;
        End(1 - side, WinTypes.PlayerEscaped, room);
        Settle(room);
    }

    public void OnTick(IRoomView room)
    {
        lock (gate)
            Tick(room);
    }

    private void Tick(IRoomView room)
    {
        if (phase != Phase.Playing)
            return;
        var side = position.ToMove;
        if (room.ServerTime - turnStartMs > (remainingSeconds[side] * 1000) + TimeOutGraceMs)
        {
            End(1 - side, WinTypes.PlayerTimeUp, room);
            Settle(room);
        }
    }

    private string? Check(IRoomView room, int writer, PropertyEntry change)
    {
        var key = change.Key;
        if (phase == Phase.Waiting)
            return key == MatchKeys.CurrentPlayerTurn ? Start(room, writer, change) : CheckBeforeStart(key);
        if (IsMatchKey(key) && SideOf(writer) is null)
            return "only the two seats of the match write its keys";
        object? value;
        try
        {
            value = PropertyValue.Decode(change.Value);
        }
        catch (FormatException)
        {
            return "the value cannot be read";
        }
        return key switch
        {
            MatchKeys.GameState => CheckGameState(writer, value),
            MatchKeys.LastMove => CheckLastMove(room, writer, value),
            MatchKeys.PreviousTurnDuration => CheckMoverClock(writer, value),
            MatchKeys.PreviousScore => CheckAfterMove(writer, value is int s && s == position.ScoreOf(lastMover), "the mover's score",
                AfterMove.PreviousScore),
            MatchKeys.CurrentTurnDuration => CheckAfterMove(writer, value is float f && Near(f, remainingSeconds[1 - lastMover]), "the other seat's clock",
                AfterMove.CurrentTurnDuration),
            MatchKeys.CurrentScore => CheckAfterMove(writer, value is int s && s == position.ScoreOf(1 - lastMover), "the other seat's score",
                AfterMove.CurrentScore),
            MatchKeys.Turn => CheckTurn(writer, value),
            // The device begins the next turn in the frame of its move, and the turn's start is the move's time: the
            // move's other writes may queue ahead of it on a busy service, so it is not held to the time it arrives.
            MatchKeys.TurnStart => value is int start && Math.Abs(unchecked(start - (int)turnStartMs)) <= ClockTolerance * 1000
                ? null : "the turn's start is not the move's time",
            MatchKeys.PlayerSurrender => CheckSurrender(room, writer, change.Value, value),
            MatchKeys.CurrentPlayerTurn => "the first seat is set once, at the start",
            MatchKeys.TimeDurationOnStart or MatchKeys.BonusDurationTime =>
                SameAsStored(room, change) ? null : "the times cannot change during a match",
            _ when key.StartsWith(MatchKeys.SavedPlayerProperties, StringComparison.Ordinal) =>
                SameAsStored(room, change) ? null : "the seats' profiles cannot change during a match",
            _ => null,
        };
    }

    /// <summary>Before the start only the room's own set-up is written; no move or result can be.</summary>
    private static string? CheckBeforeStart(string key) =>
        key is MatchKeys.GameState or MatchKeys.LastMove or MatchKeys.PlayerSurrender
            or MatchKeys.PreviousTurnDuration or MatchKeys.PreviousScore or MatchKeys.CurrentTurnDuration or MatchKeys.CurrentScore
            ? "no match is running in this room"
            : null;

    /// <summary>The master names itself as the first seat once both seats are in the room with the times set.</summary>
    private string? Start(IRoomView room, int writer, PropertyEntry change)
    {
        if (writer != room.MasterActor)
            return "only the master starts the match";
        if (PropertyValue.Decode(change.Value) is not int first || first != writer)
            return "the master moves first";
        var seated = room.Actors.Where(a => !room.IsInactive(a)).ToList();
        if (seated.Count != 2)
            return "a match needs two seats in the room";
        if (ReadFloat(room, MatchKeys.TimeDurationOnStart) is not { } duration || duration <= 0
            || ReadFloat(room, MatchKeys.BonusDurationTime) is not { } bonus || bonus < 0)
        {
            return "the room holds no valid times";
        }
        var second = seated.Single(a => a != first);
        actors[0] = first;
        actors[1] = second;
        accounts[0] = room.AccountOf(first)!;
        accounts[1] = room.AccountOf(second)!;
        remainingSeconds[0] = remainingSeconds[1] = duration;
        bonusSeconds = bonus;
        position = CompactPosition.Start;
        turnStartMs = room.ServerTime;
        matchId = Guid.NewGuid().ToString("N");
        phase = Phase.Playing;
        startedAt = At(room);
        log.LogInformation("Room {Room}: match {Match} started, actor {First} against {Second}", room.Name, matchId, first, second);
        return null;
    }

    /// <summary>The board as the mover sees it at confirmation: the referee's board with the new stone, nothing removed yet.</summary>
    private string? CheckGameState(int writer, object? value)
    {
        if (phase != Phase.Playing)
            return "the match is over";
        if (SideOf(writer) != position.ToMove)
            return "it is not the writer's turn";
        if (value is not int[] state || state.Length != board.Length * board.Length)
            return "the board state has the wrong size";
        int? placed = null;
        for (var x = 0; x < board.Length; x++)
        {
            for (var y = 0; y < board.Length; y++)
            {
                var cell = board.IndexAt(x, y);
                var expected = cell < 0 ? -1 : position.OwnerAt(cell) is var owner and >= 0 ? actors[owner] : -1;
                var written = state[(x * board.Length) + y];
                if (written == expected)
                    continue;
                if (cell < 0 || expected != -1 || written != writer || placed is not null)
                    return "the board state differs from the referee's board";
                placed = cell;
            }
        }
        if (placed is not { } newCell || !board.IsLegal(position, position.ToMove, newCell))
            return "the board state places no legal stone";
        pendingCell = newCell;
        return null;
    }

    private string? CheckLastMove(IRoomView room, int writer, object? value)
    {
        if (phase != Phase.Playing)
            return "the match is over";
        if (value is not object?[] { Length: 3 } move || move[0] is not int mover || move[1] is not int x || move[2] is not int y)
            return "a last move is three numbers";
        if (mover != writer)
            return "the mover is not the writer";
        if (SideOf(writer) is not { } side || side != position.ToMove)
            return "it is not the writer's turn";
        var cell = board.IndexAt(x, y);
        if (cell < 0 || !board.IsLegal(position, side, cell))
            return "the cell is not a legal move";
        if (pendingCell != cell)
            return "the move is not the board state written before it";
        var now = room.ServerTime;
        var left = remainingSeconds[side] - ((now - turnStartMs) / 1000.0);
        if (left * 1000 < -TimeOutGraceMs)
            return "the mover's time is up";
        remainingSeconds[side] = Math.Max(0, left) + bonusSeconds;
        board.Play(ref position, cell);
        pendingCell = null;
        lastMover = side;
        turnStartMs = now;
        unwritten = AfterMove.PreviousTurnDuration | AfterMove.PreviousScore | AfterMove.CurrentTurnDuration | AfterMove.CurrentScore | AfterMove.NextTurn;
        moves.Add(new RefereedMove(writer, x, y, At(room)));
        if (position.IsOver)
            End(position.Winner, position.End == GameEnd.ScoreGained ? WinTypes.ScoreGained : WinTypes.UnavailableMove, room);
        return null;
    }

    /// <summary>The mover's writes that follow its move (also after the move that ended the match).</summary>
    private string? CheckAfterMove(int writer, bool agrees, string what, AfterMove write)
    {
        if (lastMover < 0 || actors[lastMover] != writer)
            return "only the seat that has just moved writes the values after its move";
        if (!agrees)
            return what + " disagrees with the referee's";
        unwritten &= ~write;
        return null;
    }

    /// <summary>
    /// The mover's clock after its move, as its device read it. The device times its turn from the turn start it
    /// heard to its own confirmation, the referee from the arrivals it saw; the two differ by the network's delays,
    /// and when one seat's path is slower every move, that difference adds up over a match until an honest clock
    /// looks wrong. So an agreeing clock becomes the referee's: taken as it is when lower (the device only shortens
    /// its own time), and at most <see cref="LagCreditSeconds"/> above the referee's when higher.
    /// </summary>
    private string? CheckMoverClock(int writer, object? value)
    {
        var written = value as float?;
        if (CheckAfterMove(writer, written is { } f && Near(f, remainingSeconds[lastMover]), "the mover's clock",
            AfterMove.PreviousTurnDuration) is { } refusal)
            return refusal;
        remainingSeconds[lastMover] = Math.Min(written!.Value, remainingSeconds[lastMover] + LagCreditSeconds);
        return null;
    }

    private string? CheckTurn(int writer, object? value)
    {
        if (value is not int turn || turn != position.Ply + 1)
            return "the turn number is not the referee's";
        var expectedWriter = lastMover < 0 ? actors[0] : actors[lastMover];
        if (writer != expectedWriter)
            return "only the seat that has just moved begins the next turn";
        unwritten &= ~AfterMove.NextTurn;
        return null;
    }

    /// <summary>
    /// The mover's connection ended between its move and the writes that follow it (a line lost while they were on
    /// their way): the referee writes what is missing in the mover's name, with its own values, so the other device's
    /// clock runs again and a return finds the room whole. The next turn starts now: the other player loses no
    /// time to the mover's lost line.
    /// </summary>
    public IReadOnlyList<PropertyEntry>? OnConnectionLost(IRoomView room, int actor)
    {
        lock (gate)
        {
            if (phase == Phase.Waiting || unwritten == AfterMove.None || lastMover < 0 || actors[lastMover] != actor)
                return null;
            var missing = new List<PropertyEntry>(6);
            if (unwritten.HasFlag(AfterMove.PreviousTurnDuration))
                missing.Add(PropertyEntry.Of(MatchKeys.PreviousTurnDuration, (float)remainingSeconds[lastMover]));
            if (unwritten.HasFlag(AfterMove.PreviousScore))
                missing.Add(PropertyEntry.Of(MatchKeys.PreviousScore, position.ScoreOf(lastMover)));
            if (unwritten.HasFlag(AfterMove.CurrentTurnDuration))
                missing.Add(PropertyEntry.Of(MatchKeys.CurrentTurnDuration, (float)remainingSeconds[1 - lastMover]));
            if (unwritten.HasFlag(AfterMove.CurrentScore))
                missing.Add(PropertyEntry.Of(MatchKeys.CurrentScore, position.ScoreOf(1 - lastMover)));
            // Also after a move that ended the match: a device restoring it waits for the turn that follows the move.
            if (unwritten.HasFlag(AfterMove.NextTurn))
            {
                turnStartMs = room.ServerTime;
                missing.Add(PropertyEntry.Of(MatchKeys.Turn, position.Ply + 1));
                missing.Add(PropertyEntry.Of(MatchKeys.TurnStart, unchecked((int)turnStartMs)));
            }
            unwritten = AfterMove.None;
            log.LogInformation("Room {Room}: actor {Actor} lost its line after its move; the referee wrote {Keys}",
                room.Name, actor, string.Join(", ", missing.Select(m => m.Key)));
            return missing;
        }
    }

    private string? CheckSurrender(IRoomView room, int writer, byte[]? raw, object? value)
    {
        if (phase != Phase.Playing)
            return "the match is over";
        if (value is not byte[] bytes || SurrenderReader.OwnerOf(bytes) is not { } owner)
            return raw is null ? "a surrender cannot be taken back" : "the surrender record cannot be read";
        if (owner != writer)
            return "a player surrenders only for themselves";
        End(1 - SideOf(writer)!.Value, WinTypes.PlayerSurrender, room);
        return null;
    }

    private void End(int winnerSide, int winType, IRoomView room)
    {
        phase = Phase.Ended;
        endWinner = winnerSide;
        endWinType = winType;
        endAt = At(room);
    }

    private int endWinner;
    private int endWinType;
    private DateTimeOffset endAt;

    private void Settle(IRoomView room)
    {
        log.LogInformation("Room {Room}: match {Match} ended, actor {Winner} wins ({WinType}) after {Moves} moves",
            room.Name, matchId, actors[endWinner], endWinType, moves.Count);
        var end = EndRecord();
        room.AfterStored(() => ledger.Ended(end));
    }

    private RefereedMatchStart StartRecord(IRoomView room) =>
        new(matchId, room.Name, actors[0], accounts[0], actors[1], accounts[1], startedAt);

    private RefereedMatchEnd EndRecord() =>
        new(matchId, accounts[endWinner], accounts[1 - endWinner], endWinType, [.. moves], endAt);

    /// <summary>
    /// The room is gone with both seats of a running match still away. The seat that left first walked out of the
    /// match while the other was still there, as a player leaving a room with one other in it does: it loses by
    /// escape. Seats that left at the same moment leave it to the clock that was running, the side to move's.
    /// </summary>
    public void OnClosed(IRoomView room)
    {
        lock (gate)
            Closed(room);
    }

    private void Closed(IRoomView room)
    {
        if (phase != Phase.Playing)
            return;
        var first = room.AbsentSince(actors[0]) ?? long.MaxValue;
        var second = room.AbsentSince(actors[1]) ?? long.MaxValue;
        var leaver = first < second ? 0 : second < first ? 1 : position.ToMove;
        End(1 - leaver, WinTypes.PlayerEscaped, room);
        Settle(room);
    }

    public byte[]? Save()
    {
        if (phase == Phase.Waiting)
            return null;
        return JsonSerializer.SerializeToUtf8Bytes(new SavedMatch(phase == Phase.Ended, matchId, [.. actors], [.. accounts],
            [.. remainingSeconds], bonusSeconds, turnStartMs, pendingCell, lastMover,
            [.. moves.Select(m => new SavedMove(m.Actor, m.X, m.Y, m.At.ToUnixTimeMilliseconds()))],
            startedAt.ToUnixTimeMilliseconds(), endWinner, endWinType, endAt.ToUnixTimeMilliseconds(), (int)unwritten));
    }

    /// <summary>
    /// Takes up the match as it was saved, the board rebuilt from its moves with the rules. Whatever the ledger had
    /// been told may have died with the server before it was written: it is told again, and writes each match's
    /// start and end once however often it hears them.
    /// </summary>
    public void Restore(IRoomView room, byte[] state)
    {
        lock (gate)
            TakeUp(room, state);
    }

    private void TakeUp(IRoomView room, byte[] state)
    {
        roomName = room.Name;
        var saved = JsonSerializer.Deserialize<SavedMatch>(state) ?? throw new FormatException("No saved match.");
        matchId = saved.MatchId;
        saved.Actors.CopyTo(actors, 0);
        saved.Accounts.CopyTo(accounts, 0);
        saved.Remaining.CopyTo(remainingSeconds, 0);
        bonusSeconds = saved.Bonus;
        turnStartMs = saved.TurnStartMs;
        pendingCell = saved.PendingCell;
        lastMover = saved.LastMover;
        unwritten = (AfterMove)saved.Unwritten;
        startedAt = DateTimeOffset.FromUnixTimeMilliseconds(saved.StartedAtMs);
        moves.Clear();
        position = CompactPosition.Start;
        foreach (var move in saved.Moves)
        {
            board.Play(ref position, board.IndexAt(move.X, move.Y));
            moves.Add(new RefereedMove(move.Actor, move.X, move.Y, DateTimeOffset.FromUnixTimeMilliseconds(move.AtMs)));
        }
        phase = saved.Ended ? Phase.Ended : Phase.Playing;
        endWinner = saved.EndWinner;
        endWinType = saved.EndWinType;
        endAt = DateTimeOffset.FromUnixTimeMilliseconds(saved.EndAtMs);
        ledger.Started(StartRecord(room));
        if (phase == Phase.Ended)
            ledger.Ended(EndRecord());
        log.LogInformation("Room {Room}: match {Match} taken up after {Moves} moves ({Phase})", room.Name, matchId, moves.Count, phase);
    }

    private sealed record SavedMatch(bool Ended, string MatchId, int[] Actors, string[] Accounts, double[] Remaining, double Bonus,
        long TurnStartMs, int? PendingCell, int LastMover, SavedMove[] Moves, long StartedAtMs, int EndWinner, int EndWinType, long EndAtMs,
        int Unwritten = 0);

    private sealed record SavedMove(int Actor, int X, int Y, long AtMs);

    private int? SideOf(int actor) => phase == Phase.Waiting ? null : actor == actors[0] ? 0 : actor == actors[1] ? 1 : null;

    private static bool Near(float written, double referee) => Math.Abs(written - referee) <= ClockTolerance;

    private static bool IsMatchKey(string key) =>
        key is MatchKeys.GameState or MatchKeys.LastMove or MatchKeys.PreviousTurnDuration or MatchKeys.PreviousScore
            or MatchKeys.CurrentTurnDuration or MatchKeys.CurrentScore or MatchKeys.Turn or MatchKeys.TurnStart
            or MatchKeys.PlayerSurrender or MatchKeys.CurrentPlayerTurn or MatchKeys.TimeDurationOnStart
            or MatchKeys.BonusDurationTime
        || key.StartsWith(MatchKeys.SavedPlayerProperties, StringComparison.Ordinal);

    private static bool SameAsStored(IRoomView room, PropertyEntry change) =>
        room.RoomProperty(change.Key) is { } stored && change.Value is { } value && stored.AsSpan().SequenceEqual(value);

    private static float? ReadFloat(IRoomView room, string key)
    {
        try
        {
            return PropertyValue.Decode(room.RoomProperty(key)) as float?;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static DateTimeOffset At(IRoomView room) => DateTimeOffset.FromUnixTimeMilliseconds(room.ServerTime);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"match {matchId} ({phase})");
}
