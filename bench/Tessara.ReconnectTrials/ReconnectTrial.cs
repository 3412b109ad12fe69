using System.Diagnostics;
using System.Globalization;
using MyNetworkConnection;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui.Controls;
using Tessara.Rules.Search;

namespace Tessara.ReconnectTrials;

/// <summary>
/// One randomized trial: two complete games meet in the lobby and start a match; random legal moves are played
/// (battles sought out now and then); at a moment the seed chooses one player's network is lost, and later given
/// back; that player returns through the game's own way (the menu's notice, the lobby's check, the rejoin, the
/// restoration). Then board, scores, clocks and turn must be the same on both games and at the referee, and stay so
/// for the moves that follow.
/// </summary>
public sealed class ReconnectTrial : IDisposable
{
    /// <summary>How long anything a player waits for may take before the trial counts it as stuck.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>How many room writes one move makes: its board and cell, the mover's clock and score, the other's, the next turn.</summary>
    private const int WritesPerMove = 6;

    /// <summary>Moves played after the return, two for each player, each checked like the return.</summary>
    private const int MovesAfterReturn = 4;

    private readonly TrialServer server;
    private readonly Random random;
    private readonly List<string> story = [];
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly CompactBoard rules = new();
    private CompactPosition position = CompactPosition.Start;
    private readonly TrialGame ann;
    private readonly TrialGame bob;
    private readonly int[] actors = new int[2];
    private string room = string.Empty;
    private int annActor;
    private int moves;
    private readonly List<string> refusals = [];
    private readonly GameLog log = new();

    private ReconnectTrial(TrialServer server, int seed)
    {
        this.server = server;
        Seed = seed;
        random = new Random(seed);
        Moment = (DropMoment)random.Next(4);
        var version = string.Create(CultureInfo.InvariantCulture, $"trial-{seed}-{Guid.NewGuid():N}")[..24];
        ann = new TrialGame("Ann", server.Url, version);
        bob = new TrialGame("Bob", server.Url, version);
        foreach (var game in Games)
            game.Client.AddCallbackTarget(new RefusalWatch(game.Name, refusals));
    }

    public int Seed { get; }

    public DropMoment Moment { get; }

    private TrialGame[] Games => [ann, bob];

    /// <summary>Plays the trial of <paramref name="seed"/> against <paramref name="server"/>.</summary>
    public static TrialResult Run(TrialServer server, int seed)
    {
        using var trial = new ReconnectTrial(server, seed);
        Log.AddFlowSink(trial.log);
        try
        {
            return trial.Play();
        }
        finally
        {
            Log.RemoveFlowSink(trial.log);
        }
    }

    private TrialResult Play()
    {
        List<string> differences;
        try
        {
            StartMatch();
            var victim = random.Next(2) == 0 ? ann : bob;
            Say($"{Moment}: {victim.Name} will lose the network");
            switch (Moment)
            {
                case DropMoment.MidWrite:
                    PlayRandomMoves(random.Next(0, 6));
                    DropMidWrite(victim);
                    break;
                case DropMoment.BattleDisplay:
                    DropDuringBattle(victim);
                    break;
                case DropMoment.OthersTurn:
                    PlayRandomMoves(random.Next(0, 6));
                    DropDuringOthersTurn(victim);
                    break;
                case DropMoment.DuringRejoin:
                    PlayRandomMoves(random.Next(0, 6));
                    DropDuringOthersTurn(victim);
                    StayAway(victim);
                    ReturnWithAnotherDrop(victim);
                    break;
            }
            if (Moment != DropMoment.DuringRejoin)
                StayAway(victim);
            Return(victim);
            differences = SettledDifferences("after the return");
            // What was restored must also hold when the match goes on: the next moves are checked by the referee.
            for (var i = 0; differences.Count == 0 && i < MovesAfterReturn && !position.IsOver; i++)
            {
                PlayMove(PreferCapture());
                differences = SettledDifferences($"after move {moves}");
            }
        }
        catch (TrialStuckException stuck)
        {
            differences = [stuck.Message];
        }
        differences.AddRange(refusals);
        if (differences.Count > 0)
            story.AddRange(log.Lines.Select(l => "  log " + l));
        return new TrialResult(Seed, Moment, differences.Count == 0, differences, story, moves, ann.Line.Cuts + bob.Line.Cuts, watch.Elapsed);
    }

    // ---- the match's start, through the lobby as players go ----

    private void StartMatch()
    {
        Pump(() => ann.LoggedIn && bob.LoggedIn, "both log-ins and real-time tokens");
        foreach (var game in Games)
        {
            game.Press(TrialGame.MainPage + "/New Game");
            game.Press(TrialGame.ModesPage + "/Multiplayer");
        }
        Pump(() => ann.IsShown(TrialGame.LobbyPage) && bob.IsShown(TrialGame.LobbyPage), "both lobby pages");
        ann.Press(TrialGame.LobbyPage + "/Create New Game");
        Pump(() => ann.IsShown(TrialGame.Room) && ann.Client.CurrentRoom is not null, "Ann's room");
        room = ann.Client.CurrentRoom!.Name;
        bob.Press(TrialGame.LobbyPage + "/Show Room List");
        Pump(() => bob.IsShown(TrialGame.Browser) && RoomRows(bob).Count == 1, "Ann's room in Bob's browser");
        bob.Press(RoomRows(bob)[0].Owner.Path);
        bob.Press(TrialGame.Browser + "/Buttons/Join");
        Pump(() => bob.IsShown(TrialGame.Room) && EntryCount(ann) == 2 && EntryCount(bob) == 2, "both in the room");

        // Bob takes another colour than Ann's; both declare readiness and the match starts.
        var annColour = Entry(ann, 1).ColorID;
        Pump(() => Entry(bob, 1).ColorID == annColour && Entry(ann, 2).ColorID == Entry(bob, 2).ColorID, "each other's colours");
        while (Entry(bob, 2).ColorID == annColour)
        {
            var shown = Entry(bob, 2).ColorID;
            bob.Press(TrialGame.RoomPlayers + "/Player Entry 2/Colors/RightArrow");
            Pump(() => Entry(bob, 2).ColorID != shown && Entry(ann, 2).ColorID == Entry(bob, 2).ColorID, "Bob's next colour");
        }
        ann.Press(TrialGame.RoomPlayers + "/Player Entry 1/Ready");
        bob.Press(TrialGame.RoomPlayers + "/Player Entry 2/Ready");
        Pump(() => ann.Host.Find<Button>(TrialGame.Room + "/Panel/Start Game").Interactable, "the start button");
        ann.Press(TrialGame.Room + "/Panel/Start Game");
        Pump(() => Games.All(g => g.Engine is { BoradInitialized: true } e && e.turnManager!.Turn == 1 && e.CurrentPlayer is { MyTurn: true }),
            "the match on both");
        annActor = ann.Actor;
        actors[0] = ann.Engine!.CurrentPlayer!.ID;
        actors[1] = ann.Engine.OtherSeat(ann.Engine.CurrentPlayer)!.ID;
        Say($"room {room}: actor {actors[0]} ({NameOf(actors[0])}) moves first against actor {actors[1]}");
        Settle("at the start");
    }

    private static List<RoomListing> RoomRows(TrialGame game)
    {
        var rows = new List<RoomListing>();
        game.Host.Find(TrialGame.Browser).GetComponentsInChildren(rows);
        return [.. rows.Where(r => r.Owner.ActiveInHierarchy)];
    }

    private static PlayerEntryManager Entry(TrialGame game, int actor) =>
        game.Host.Find<PlayerEntryManager>(TrialGame.RoomPlayers + "/" + InsideRoomManager.EntryName(actor));

    private static int EntryCount(TrialGame game) => game.Host.Find(TrialGame.RoomPlayers).Children.Count(c => c.ActiveSelf);

    // ---- moves ----

    private TrialGame Mover => GameOf(actors[position.ToMove]);

    /// <summary>The game of an actor, as seated at the start (a player away has no room, but keeps its seat).</summary>
    private TrialGame GameOf(int actor) => actor == annActor ? ann : bob;

    private string NameOf(int actor) => GameOf(actor).Name;

    private void PlayRandomMoves(int count)
    {
        for (var i = 0; i < count && !position.IsOver; i++)
            PlayMove(PreferCapture());
    }

    /// <summary>A legal cell for the side to move: a capture when one exists and the dice say so, else any legal cell.</summary>
    private int PreferCapture(double captureChance = 0.5)
    {
        var legal = rules.LegalCells(position, position.ToMove).ToList();
        var captures = legal.Where(c => !rules.Captures(position, c).IsEmpty).ToList();
        if (captures.Count > 0 && random.NextDouble() < captureChance)
            return captures[random.Next(captures.Count)];
        // Near the other side's stones now and then, so armies meet and battles come.
        var enemy = position.StonesOf(1 - position.ToMove);
        var near = legal.Where(c => rules.NeighboursOf(c).Overlaps(enemy)).ToList();
        if (near.Count > 0 && random.NextDouble() < 0.6)
            return near[random.Next(near.Count)];
        return legal[random.Next(legal.Count)];
    }

    /// <summary>The mover taps the cell; both games run until the move is shown everywhere and the next turn runs.</summary>
    private void PlayMove(int cell)
    {
        var mover = Mover;
        Tap(mover, cell);
        Settle($"move {moves} on both");
    }

    /// <summary>The mover's double tap on the cell, and the move kept in the trial's own copy of the match.</summary>
    private void Tap(TrialGame mover, int cell)
    {
        var (x, y) = rules.CoordinatesOf(cell);
        var captured = rules.Captures(position, cell).Count;
        mover.DoubleTap(x, y);
        rules.Play(ref position, cell);
        moves++;
        Say($"move {moves}: {mover.Name} on [{x},{y}]{(captured > 0 ? $", taking {captured}" : string.Empty)}");
    }

    // ---- the drops ----

    /// <summary>The victim moves; its network goes after one of that move's writes.</summary>
    private void DropMidWrite(TrialGame victim)
    {
        if (Mover != victim)
            PlayMove(PreferCapture());
        var after = random.Next(1, WritesPerMove);
        var written = 0;
        victim.Tap.AfterWrite = keys =>
        {
            if (++written < after || !victim.Line.IsUp)
                return;
            victim.Tap.AfterWrite = null;
            LoseLine(victim, $"after write {written} of its move ({string.Join("+", keys)})");
        };
        Tap(victim, PreferCapture());
        Pump(() => !victim.Line.IsUp || victim.Tap.AfterWrite is null, "the writes of the victim's move");
        victim.Tap.AfterWrite = null;
        if (victim.Line.IsUp)
        {
            // The move wrote fewer changes than drawn: the network goes at its end.
            LoseLine(victim, $"after all {written} writes of its move");
        }
    }

    /// <summary>Moves are played, battles sought, until one is shown on the victim's game; the network goes in the middle of it.</summary>
    private void DropDuringBattle(TrialGame victim)
    {
        for (var tries = 0; tries < 60 && !position.IsOver; tries++)
        {
            var cell = PreferCapture(captureChance: 1.0);
            if (rules.Captures(position, cell).IsEmpty)
            {
                PlayMove(cell);
                continue;
            }
            var mover = Mover;
            Tap(mover, cell);
            Pump(() => victim.Engine is { } e && e.players.Any(p => p.IsAnimationPerform), "the battle shown on the victim's game");
            // Somewhere inside the display.
            StepBoth(random.Next(0, 20));
            LoseLine(victim, "while its game shows the battle");
            return;
        }
        LoseLine(victim, "at a quiet moment: no battle came");
    }

    /// <summary>The other player is to move: the network goes while it thinks, or as its move is on its way.</summary>
    private void DropDuringOthersTurn(TrialGame victim)
    {
        if (Mover == victim)
            PlayMove(PreferCapture());
        var other = Mover;
        if (random.Next(2) == 0)
        {
            // While the other thinks, some frames into its turn.
            StepBoth(random.Next(0, 30));
            LoseLine(victim, $"during {other.Name}'s turn");
            if (random.Next(2) == 0 && !position.IsOver)
            {
                Tap(other, PreferCapture());
                Say($"{other.Name} moved while {victim.Name} was away");
            }
        }
        else
        {
            Tap(other, PreferCapture());
            StepBoth(random.Next(0, 8));
            LoseLine(victim, $"as {other.Name}'s move arrives");
        }
    }

    /// <summary>
    /// The victim's network goes: mostly every connection reset at once; one time in six the line goes quiet
    /// instead, and each end finds out by its own time-outs (the server only when the player is long back, the
    /// game's backend calls on their deadline).
    /// </summary>
    private void LoseLine(TrialGame victim, string when)
    {
        var silently = random.Next(6) == 0;
        Say($"{victim.Name}'s network is lost {when}{(silently ? ", silently" : string.Empty)}");
        victim.Line.Cut(silently);
    }

    /// <summary>The network stays away a while (real time: the other player's game goes on and sees the seat empty).</summary>
    private void StayAway(TrialGame victim)
    {
        Pump(() => !victim.InGameScene, $"{victim.Name}'s game to see its connection lost");
        var away = TimeSpan.FromMilliseconds(random.Next(0, 1500));
        var until = watch.Elapsed + away;
        Pump(() => watch.Elapsed >= until, "time away");
        victim.Line.Restore();
        Say(string.Create(CultureInfo.InvariantCulture, $"{victim.Name}'s network is back after {away.TotalSeconds:0.00} s"));
    }

    /// <summary>On the way back the network goes again, at a stage the dice choose; then it returns for good.</summary>
    private void ReturnWithAnotherDrop(TrialGame victim)
    {
        var stage = random.Next(4);
        Func<bool> reached = stage switch
        {
            0 => () => victim.Client.State is not Realtime.Client.ClientState.Disconnected,
            1 => () => victim.Client.CurrentRoom is not null,
            2 => () => victim.Engine is not null,
            _ => () => victim.Engine is { } e && MatchComparison.NotSettled(victim) is null,
        };
        string[] names = ["while connecting", "once back in the room", "while the match is being restored", "just after the restoration"];
        Pump(() => reached() || Navigate(victim), $"{victim.Name} {names[stage]}");
        Say($"{victim.Name}'s network is lost again {names[stage]}");
        // A reset: a quiet line would leave the lobby's backend calls hanging to their deadline.
        victim.Line.Cut();
        if (!victim.InGameScene)
            StepBoth(random.Next(0, 10));
        else
            Pump(() => !victim.InGameScene, $"{victim.Name}'s game to see its connection lost again");
        victim.Line.Restore();
        Say($"{victim.Name}'s network is back");
    }

    /// <summary>The victim goes back into the match the way a player does, until its match is restored.</summary>
    private void Return(TrialGame victim)
    {
        // Now and then the other player, to move, moves the moment the victim's game is back in the match, while it
        // is still restoring: that move waits for the restoration and is carried out after it.
        var moveWhileRestoring = random.Next(3) == 0;
        var other = ReferenceEquals(victim, ann) ? bob : ann;
        var otherActor = ReferenceEquals(other, ann) ? annActor : actors[0] == annActor ? actors[1] : actors[0];
        Pump(() =>
        {
            if (victim.Engine is null)
                return Navigate(victim);
            if (moveWhileRestoring && server.RefereeOf(room) is { Started: true, Ended: false } referee && referee.ActorToMove == otherActor
                && MatchComparison.NotSettled(other) is null)
            {
                moveWhileRestoring = false;
                FollowReferee();
                Tap(other, PreferCapture());
                Say($"{other.Name} moved while {victim.Name}'s game was restoring the match");
            }
            return MatchComparison.NotSettled(victim) is null && victim.Client.CurrentRoom is not null;
        }, $"{victim.Name} back in the match");
        Say($"{victim.Name} is back in the match");
        FollowReferee();
    }

    /// <summary>
    /// The trial's copy of the match becomes the referee's: a move whose writes the network cut off may never have
    /// reached the server, and the moves to come are chosen on the board that counts.
    /// </summary>
    private void FollowReferee()
    {
        if (server.RefereeOf(room) is not { Started: true } referee)
            return;
        var next = CompactPosition.Start;
        for (var x = 0; x < rules.Length; x++)
        {
            for (var y = 0; y < rules.Length; y++)
            {
                var cell = rules.IndexAt(x, y);
                var owner = referee.Board[(x * rules.Length) + y];
                if (cell < 0 || owner < 0)
                    continue;
                if (owner == actors[0])
                    next.Stones0 = next.Stones0.With(cell);
                else
                    next.Stones1 = next.Stones1.With(cell);
            }
        }
        (next.Score0, next.Score1) = (referee.Scores[0], referee.Scores[1]);
        next.ToMove = referee.ActorToMove == actors[0] ? 0 : 1;
        next.Ply = referee.Turn - 1;
        if (next != position)
            Say($"the referee's match differs from the moves tapped: it counts {referee.Moves} moves");
        position = next;
    }

    /// <summary>
    /// One step of a player's way back from wherever the game stands: the notice of the lost connection, the failure
    /// page, the main page and the game-mode page lead to the lobby, which takes the player back into the room.
    /// Always false: the caller's condition says when the way ends. A lobby page or an escape notice is a way lost.
    /// </summary>
    private bool Navigate(TrialGame victim)
    {
        if (victim.InGameScene)
            return false;
        if (victim.IsShown(TrialGame.TextBack) && !victim.IsShown(TrialGame.Lobby))
        {
            var text = victim.Host.LabelText(TrialGame.TextPage + "/Panel/Scroll/Viewport/Content/Text");
            if (text.Contains("Honor", StringComparison.Ordinal))
                throw new TrialStuckException($"{victim.Name} was charged an escape: {text}");
            victim.Press(TrialGame.TextBack);
        }
        else if (victim.IsShown(TrialGame.FailurePage))
        {
            victim.Press(TrialGame.FailureBack);
        }
        else if (victim.IsShown(TrialGame.LobbyPage))
        {
            throw new TrialStuckException($"{victim.Name}'s lobby shows its page instead of taking it back into the match");
        }
        else if (victim.IsShown(TrialGame.MainPage + "/New Game"))
        {
            victim.Press(TrialGame.MainPage + "/New Game");
        }
        else if (victim.IsShown(TrialGame.ModesPage))
        {
            victim.Press(TrialGame.ModesPage + "/Multiplayer");
        }
        return false;
    }

    // ---- waiting and comparing ----

    /// <summary>Both games and the referee at rest and in agreement, or the differences once patience runs out.</summary>
    private List<string> SettledDifferences(string when)
    {
        List<string> last = [];
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            last = MatchComparison.Differences(ann, bob, server.RefereeOf(room));
            if (last.Count == 0)
                return last;
            StepBoth(1);
            Thread.Sleep(1);
        }
        return [.. last.Select(d => $"{when}: {d}")];
    }

    private void Settle(string when)
    {
        if (SettledDifferences(when) is { Count: > 0 } differences)
            throw new TrialStuckException(string.Join("; ", differences));
    }

    private void StepBoth(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Game = ann.Name;
            ann.Step();
            log.Game = bob.Name;
            bob.Step();
        }
    }

    /// <summary>Steps both games in turn, letting real time pass, until the condition holds.</summary>
    private void Pump(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TrialStuckException("still waiting for " + what);
            StepBoth(1);
            Thread.Sleep(1);
        }
    }

    private void Say(string line) =>
        story.Add(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalSeconds,6:0.00} {line}"));

    public void Dispose()
    {
        ann.Dispose();
        bob.Dispose();
    }

    /// <summary>Hears the service refuse a write: an honest game's writes are never refused, so each is a difference.</summary>
    private sealed class RefusalWatch(string name, List<string> refusals) : Realtime.Client.IRealtimeCallbacks
    {
        public void OnOperationRefused(string operation, int code, string message) =>
            refusals.Add($"{name}'s {operation} was refused ({code}): {message}");
    }

    private sealed class TrialStuckException(string message) : Exception(message);

    /// <summary>The two games' log lines of the trial, each marked with the game whose frame wrote it, the last few kept.</summary>
    private sealed class GameLog : ILogSink
    {
        private const int Kept = 400;
        private readonly Queue<string> lines = new();

        public string Game { get; set; } = string.Empty;

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                    return [.. lines];
            }
        }

        public void Write(LogLevel level, DateTimeOffset time, string message)
        {
            lock (lines)
            {
                lines.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} {Game}: {Log.StripTags(message)}"));
                if (lines.Count > Kept)
                    lines.Dequeue();
            }
        }
    }
}
