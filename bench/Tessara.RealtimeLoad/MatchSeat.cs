using MyNetworkConnection;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Rules.Search;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One player's side of one match, kept as the game keeps it: its own board, scores and both clocks, built from its
/// own moves and from what it hears of the other's. On its turn it plays a random legal cell and writes the move as
/// the game does (seven changes in the game's order). Everything here runs on the client's main thread.
/// </summary>
internal sealed class MatchSeat(RealtimeClient client, MatchStream stream, int side, MatchTimes times, string nickName)
{
    public const string LoadedLevelKey = "PlayerLoadedLevel";
    public const int GameSceneIndex = 1;

    private static readonly CompactBoard Board = new();

    private readonly double[] remaining = [times.TurnSeconds, times.TurnSeconds];
    private readonly TaskCompletionSource sceneLoaded = NewSignal();
    private readonly TaskCompletionSource bothLoaded = NewSignal();
    private readonly TaskCompletionSource ended = NewSignal();
    private TaskCompletionSource turn = NewSignal();
    private CompactPosition position = CompactPosition.Start;
    private int turnStart;

    /// <summary>0 for the master, who moves first; 1 for the other seat.</summary>
    public int Side { get; } = side;

    public CompactPosition Position => position;

    /// <summary>The seat's remaining seconds on the clock of its own turn, as it would show them now.</summary>
    public double SecondsLeft => remaining[Side] - (unchecked(client.ServerTimestamp - turnStart) / 1000.0);

    /// <summary>The master's scene has loaded here and this seat has said so.</summary>
    public Task SceneLoaded => sceneLoaded.Task;

    /// <summary>The master has seen every seat's scene loaded.</summary>
    public Task BothLoaded => bothLoaded.Task;

    /// <summary>The seat has heard its turn begin; renewed after each move.</summary>
    public Task Turn => turn.Task;

    /// <summary>The seat has heard the match end (a final move or a surrender).</summary>
    public Task Ended => ended.Task;

    /// <summary>A write of this seat was refused: the match can no longer go on as the referee keeps it.</summary>
    public string? Refusal { get; private set; }

    private int LocalActor => client.CurrentRoom!.LocalActor;

    private int OtherActor => client.CurrentRoom!.Players.Keys.First(a => a != LocalActor);

    /// <summary>The master writes both seats' profiles, keeps their seats for a return, closes the room and loads the match scene.</summary>
    public void SetUpAsMaster()
    {
        foreach (var actor in client.CurrentRoom!.Players.Keys.Order())
        {
            var profile = new PlayerProperties(1 + (actor % 5), 1 + (actor % 7), actor == LocalActor ? nickName : "Guest", 0, 0);
            Write(("SavedPlayerProperties" + actor, RaiseEventHelper.ObjectToByteArray(profile)));
        }
        client.SetFlags(new RoomFlagsChange { PlayerTtl = times.SeatKeepMilliseconds, EmptyRoomTtl = times.SeatKeepMilliseconds, IsOpen = false, IsVisible = false });
        client.LoadLevel(GameSceneIndex);
    }

    /// <summary>The master names itself first and begins turn 1, as the game's set-up does once both scenes are loaded.</summary>
    public void StartAsMaster()
    {
        Write(("CurrentPlayerTurn", LocalActor));
        turnStart = client.ServerTimestamp;
        Write(("Turn", 1), ("TStart", turnStart));
    }

    /// <summary>Plays a random legal cell, as the game writes a confirmed move; returns whether the move ended the match.</summary>
    public bool Move(Random random)
    {
        var left = SecondsLeft;
        remaining[Side] = Math.Max(0, left) + times.BonusSeconds;
        var legal = Board.LegalCells(position, Side);
        var cell = legal.Nth(random.Next(legal.Count));
        var (x, y) = Board.CoordinatesOf(cell);
        Write(("GameState", StateWith(cell)));
        Write(("LastMove", new object[] { LocalActor, x, y }));
        Board.Play(ref position, cell);
        turn = NewSignal();
        Write(("PreviousTurnDuration", (float)remaining[Side]));
        Write(("PreviousScore", position.ScoreOf(Side)));
        Write(("CurrentTurnDuration", (float)remaining[1 - Side]));
        Write(("CurrentScore", position.ScoreOf(1 - Side)));
        turnStart = client.ServerTimestamp;
        Write(("Turn", position.Ply + 1), ("TStart", turnStart));
        if (position.IsOver)
            ended.TrySetResult();
        return position.IsOver;
    }

    /// <summary>Gives up the match, as the pause menu's surrender writes it.</summary>
    public void Surrender()
    {
        Write(("PlayerSurrender", RaiseEventHelper.ObjectToByteArray(new SurrenderData(LocalActor))));
        ended.TrySetResult();
    }

    public void OnLoadScene(int sceneIndex)
    {
        if (sceneIndex != GameSceneIndex || sceneLoaded.Task.IsCompleted)
            return;
        client.SetLocalPlayerProperties((LoadedLevelKey, true));
        sceneLoaded.TrySetResult();
    }

    public void OnPlayerPropertiesUpdate()
    {
        var players = client.CurrentRoom!.Players.Values;
        if (players.Count() == 2 && players.All(p => p.CustomProperties.TryGetValue(LoadedLevelKey, out var loaded) && loaded is true))
            bothLoaded.TrySetResult();
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed, long at)
    {
        stream.Heard(Side, changed, at);
        foreach (var (key, value) in changed)
        {
            switch (key)
            {
                case "LastMove" when value is object?[] { Length: 3 } move && move[0] is int mover && mover != LocalActor
                    && move[1] is int x && move[2] is int y:
                    Board.Play(ref position, Board.IndexAt(x, y));
                    if (position.IsOver)
                        ended.TrySetResult();
                    break;
                // Written by the other seat right after its move: its clock with the bonus.
                case "PreviousTurnDuration" when value is float seconds && position.ToMove == Side:
                    remaining[1 - Side] = seconds;
                    break;
                case "TStart" when value is int start:
                    turnStart = start;
                    break;
                case "Turn" when value is int number && number == position.Ply + 1 && position.ToMove == Side && !position.IsOver:
                    turn.TrySetResult();
                    break;
                case "PlayerSurrender" when value is not null:
                    ended.TrySetResult();
                    break;
            }
        }
    }

    public void OnRefused(string message)
    {
        Refusal ??= message;
        ended.TrySetResult();
        turn.TrySetResult();
    }

    /// <summary>The board state array with a stone of this seat on <paramref name="cell"/>, before its battle.</summary>
    private int[] StateWith(int cell)
    {
        var state = new int[Board.Length * Board.Length];
        Array.Fill(state, -1);
        var actors = Side == 0 ? (LocalActor, OtherActor) : (OtherActor, LocalActor);
        for (var c = 0; c < Board.CellCount; c++)
        {
            var owner = c == cell ? Side : position.OwnerAt(c);
            if (owner >= 0)
            {
                var (x, y) = Board.CoordinatesOf(c);
                state[(x * Board.Length) + y] = owner == 0 ? actors.Item1 : actors.Item2;
            }
        }
        return state;
    }

    private void Write(params (string Key, object? Value)[] change)
    {
        var entries = change.Select(c => PropertyEntry.Of(c.Key, c.Value)).ToArray();
        stream.Wrote(Side, entries);
        if (!client.SetRoomProperties(change))
            OnRefused("the client did not take the write");
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>The times a match is played with: the room's turn and bonus seconds and the seats' keep-time.</summary>
internal sealed record MatchTimes(float TurnSeconds, float BonusSeconds, int SeatKeepMilliseconds);
