namespace Tessara.RealtimeLoad;

/// <summary>
/// The seven property writes of one move, in the order a match writes them. Each carries the room's change counter
/// in its values (the board's first cell, the move's first number, the durations, scores and turn), so the other
/// client can tell which change arrived, and whether one went missing, came twice or came early.
/// </summary>
internal static class MoveWrites
{
    public const int PerMove = 7;
    private const int BoardCells = 127;

    /// <summary>The changes of a move; change i carries the counter move * 7 + i.</summary>
    public static (string Key, object? Value)[][] Of(int move, int serverTimestamp)
    {
        var counter = move * PerMove;
        var board = new int[BoardCells];
        for (var cell = 1; cell < board.Length; cell++)
            board[cell] = (cell * 7 + move) % 3;
        board[0] = counter;
        return
        [
            [("GameState", board)],
            [("LastMove", new object?[] { counter + 1, move % 127, (move * 5) % 127 })],
            [("PreviousTurnDuration", (float)(counter + 2))],
            [("PreviousScore", counter + 3)],
            [("CurrentTurnDuration", (float)(counter + 4))],
            [("CurrentScore", counter + 5)],
            [("Turn", counter + 6), ("TStart", serverTimestamp)],
        ];
    }

    /// <summary>Which move's client wrote a change: the two clients take the moves in turn.</summary>
    public static int WriterOf(int counter) => counter / PerMove % 2;

    /// <summary>The counter a change carries, read from its first key; -1 for a change the load did not write.</summary>
    public static int CounterOf(string key, object? value) => (key, value) switch
    {
        ("GameState", int[] { Length: > 0 } board) => board[0],
        ("LastMove", object?[] { Length: > 0 } last) when last[0] is int counter => counter,
        ("PreviousTurnDuration" or "CurrentTurnDuration", float duration) => (int)duration,
        ("PreviousScore" or "CurrentScore" or "Turn", int number) => number,
        _ => -1,
    };
}
