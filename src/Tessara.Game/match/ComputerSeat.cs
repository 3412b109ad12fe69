using System.Collections;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui;
using Tessara.Rules.Search;

namespace Tessara;

/// <summary>
/// Makes a seat the computer's. When the seat gets the turn it reads the board, thinks on a worker thread within its
/// level's time, and hands the move back through the host's dispatcher; then it plays it as a person would: after a
/// short pause the tentative stone with its battle preview, a moment later the confirmation. A quiet mark on its
/// panel shows while it thinks. The thinking is cancelled when the match ends or the scene goes.
/// </summary>
public sealed class ComputerSeat : Component
{
    // Scene references and tuning values, set by the scene builder.
    public Player? seat;
    public GameEngine? gameEngine;

    /// <summary>Shown on the seat's panel while the computer thinks; its opacity breathes.</summary>
    public OpacityGroup? thinkingMark;

    /// <summary>A move is not played sooner than this after the turn began, so that a person can follow it.</summary>
    public float minimumThinkingSeconds = 0.8f;

    /// <summary>How long the tentative stone and its preview stay before the move is confirmed.</summary>
    public float tentativeSeconds = 0.7f;

    private enum Phase
    {
        Waiting,
        Thinking,
        Playing,
        Confirmed,
    }

    private CompactBoard? compactBoard;
    private ComputerPlayer? player;
    private ComputerLevel level;
    private bool active;
    private Phase phase;
    private CancellationTokenSource? thinking;
    private int chosenCell = -1;
    private double turnStartedAt;

    /// <summary>The level this seat plays at; meaningful once <see cref="Begin"/> has run.</summary>
    public ComputerLevel Level => level;

    /// <summary>True from the moment the computer starts to think until its move is in its hand.</summary>
    public bool IsThinking => phase == Phase.Thinking && chosenCell < 0;

    /// <summary>The cancellation of the latest search: cancelled once the match or the scene is left.</summary>
    public CancellationToken LastThinking { get; private set; }

    /// <summary>Moves the computer chose that the seat could not play; always 0 unless something is wrong.</summary>
    public int RefusedMoves { get; private set; }

    /// <summary>The name of a level in the language in force.</summary>
    public static string LevelName(ComputerLevel level) => LanguageChanger.TextRequest(LevelText(level));

    public static STRINGID LevelText(ComputerLevel level) => level switch
    {
        ComputerLevel.Novice => STRINGID.Level_Novice,
        ComputerLevel.Apprentice => STRINGID.Level_Apprentice,
        ComputerLevel.Warrior => STRINGID.Level_Warrior,
        _ => STRINGID.Level_Master,
    };

    /// <summary>From now on the computer plays this seat at <paramref name="chosenLevel"/>.</summary>
    public void Begin(ComputerLevel chosenLevel)
    {
        if (seat is null || gameEngine is null)
            throw new InvalidOperationException($"'{Owner}' has no seat or no match engine.");
        level = chosenLevel;
        var side = gameEngine.BoardCreatorHandler?.Board?.MinHexInRow ?? 7;
        // The search plays to this match's goal, which a scene may set to other than 20.
        compactBoard = new CompactBoard(side, gameEngine.scoreToWin);
        player = new ComputerPlayer(compactBoard, (ulong)Random.Shared.NextInt64());
        seat.IsComputerControlled = true;
        if (seat.TurnStateText?.Owner.GetComponent<LanguageChangerComponent>() is { } turnLabel)
            turnLabel.SetText(STRINGID.Computer_Turn);
        active = true;
        phase = Phase.Waiting;
        ShowThinking(false);
    }

    protected override void Update()
    {
        if (!active || seat is null || gameEngine is null)
            return;
        if (seat.EndMatch || gameEngine.Winner is not null)
        {
            StopThinking();
            active = false;
            return;
        }
        switch (phase)
        {
            case Phase.Waiting when seat.MyTurn:
                StartThinking();
                break;
            case Phase.Thinking:
                BreatheThinkingMark();
                // The previous move's display must have ended, and the pause must have passed, before the stone goes
                // down; while the match's menu is open the computer waits as a person's hand would.
                if (chosenCell >= 0 && !seat.IsAnimationPerform && !gameEngine.ClocksPaused
                    && Time.TimeAsDouble - turnStartedAt >= minimumThinkingSeconds)
                {
                    phase = Phase.Playing;
                    ShowThinking(false);
                    StartRoutine(PlayChosenMove(chosenCell));
                }
                break;
            case Phase.Confirmed when !seat.MyTurn:
                phase = Phase.Waiting;
                break;
        }
    }

    protected override void OnDisable() => StopThinking();

    protected override void OnDestroy()
    {
        StopThinking();
        active = false;
    }

    private void StartThinking()
    {
        var board = gameEngine!.BoardCreatorHandler?.Board;
        if (board is null || player is null || compactBoard is null)
            return;
        var side = Array.IndexOf(gameEngine.players, seat);
        var first = gameEngine.players[0];
        var second = gameEngine.players[1];
        var position = BoardSnapshot.Read(compactBoard, board, first.ID, second.ID, first.Score, second.Score, side, gameEngine.Round - 1);
        phase = Phase.Thinking;
        chosenCell = -1;
        turnStartedAt = Time.TimeAsDouble;
        ShowThinking(true);

        var cancel = new CancellationTokenSource();
        thinking = cancel;
        var token = cancel.Token;
        LastThinking = token;
        var dispatcher = Host.Dispatcher;
        var thinker = player;
        var chosenLevel = level;
        // The search never touches the scene: it gets a copy of the position and hands back a cell index.
        _ = Task.Run(() =>
        {
            int cell;
            Exception? failure = null;
            try
            {
                cell = thinker.ChooseMove(position, chosenLevel, token);
            }
            catch (Exception e)
            {
                failure = e;
                cell = -1;
            }
            dispatcher.Post(() => OnMoveChosen(cancel, cell, failure));
        }, CancellationToken.None);
    }

    private void OnMoveChosen(CancellationTokenSource cancel, int cell, Exception? failure)
    {
        if (!ReferenceEquals(cancel, thinking))
        {
            // A search of a match that has ended, or of a scene that has gone.
            cancel.Dispose();
            return;
        }
        thinking = null;
        cancel.Dispose();
        if (IsDestroyed || !active)
            return;
        if (failure is not null)
            Log.Exception(failure, "The computer's search failed");
        chosenCell = cell >= 0 ? cell : FallbackCell();
        if (chosenCell < 0)
        {
            // No legal cell: the match has already ended on the engine's test after the last move.
            phase = Phase.Waiting;
            ShowThinking(false);
        }
    }

    private IEnumerator PlayChosenMove(int cell)
    {
        var hexagon = BoardSnapshot.CellAt(gameEngine!.BoardCreatorHandler!.Board!, cell);
        if (!seat!.PlaceTentativeStone(hexagon))
        {
            RefusedMoves++;
            Log.Error($"The computer chose {hexagon}, which its seat cannot play");
            var fallback = FallbackCell();
            if (fallback < 0 || !seat.PlaceTentativeStone(BoardSnapshot.CellAt(gameEngine.BoardCreatorHandler!.Board!, fallback)))
            {
                phase = Phase.Waiting;
                yield break;
            }
        }
        yield return Wait.Seconds(tentativeSeconds);
        while (gameEngine.ClocksPaused && active && !seat.EndMatch)
            yield return null;
        if (!active || seat.EndMatch || !seat.MyTurn)
            yield break;
        phase = Phase.Confirmed;
        seat.ConfirmTentativeStone();
    }

    /// <summary>The first legal cell in array order, should the search have failed.</summary>
    private int FallbackCell()
    {
        if (gameEngine?.BoardCreatorHandler?.Board is not { } board || gameEngine.Rules is not { } rules || seat is null)
            return -1;
        var unavailable = rules.GetUnavailableMovesSync(seat.ID);
        var cells = board.CellsInArrayOrder;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i].IsEmpty && !unavailable.Contains(cells[i]))
                return i;
        }
        return -1;
    }

    private void StopThinking()
    {
        if (thinking is { } cancel)
        {
            thinking = null;
            cancel.Cancel();
            // Should the seat come back, it thinks afresh rather than wait for an answer that will not come.
            phase = Phase.Waiting;
        }
        ShowThinking(false);
    }

    private void ShowThinking(bool state)
    {
        if (thinkingMark is null)
            return;
        thinkingMark.Owner.SetActive(state);
        thinkingMark.Alpha = state ? 0.35f : 0f;
    }

    private void BreatheThinkingMark()
    {
        if (thinkingMark is null || !IsThinking)
            return;
        var wave = 0.5f + (0.5f * MathF.Sin((float)(Time.TimeAsDouble - turnStartedAt) * 3.2f));
        thinkingMark.Alpha = 0.35f + (0.5f * wave);
    }
}
