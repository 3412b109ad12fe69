namespace Tessara.Rules.Tests.Support;

/// <summary>A board with two seats and the rules, set up from a <see cref="BoardText"/> picture.</summary>
internal sealed class Position
{
    public const int AId = 1;
    public const int BId = 2;

    private readonly IReadOnlyDictionary<char, (int X, int Y)> marks;

    private Position(int side, IReadOnlyDictionary<char, (int X, int Y)> marks)
    {
        this.marks = marks;
        Board = new Board(side, (2 * side) - 1);
        A = new TestSeat(AId, 'A');
        B = new TestSeat(BId, 'B');
        Seats = [A, B];
        Rules = new MoveEvaluator(Board, Seats, Display, Flag);
        Rules.PlaceHexResult += (result, seat) => Results.Add((result, seat, Flag.Rejoin));
    }

    public Board Board { get; }

    public TestSeat A { get; }

    public TestSeat B { get; }

    public TestSeat[] Seats { get; }

    public MoveEvaluator Rules { get; }

    public RecordingDisplay Display { get; } = new();

    public RejoinFlag Flag { get; } = new();

    /// <summary>Every raised PlaceHexResult, with the rejoin flag as the subscriber saw it.</summary>
    public List<(RESULT Result, ISeat Seat, bool Rejoin)> Results { get; } = [];

    public Hexagon this[char mark] => Cell(marks[mark].X, marks[mark].Y);

    public static Position Empty(int side) => new(side, new Dictionary<char, (int, int)>());

    /// <summary>Builds the position as a received board state, so every army gets its links from the rules.</summary>
    public static Position Parse(string text)
    {
        var parsed = BoardText.Parse(text);
        var position = new Position(parsed.Side, parsed.Marks);
        var state = position.Board.PrepareGameStateDataToSend();
        foreach (var cell in position.Board.Cells())
        {
            var c = parsed.Cells[cell.X, cell.Y];
            if (c != '.')
                state[(cell.X * position.Board.LengthY) + cell.Y] = position.SeatOf(c).ID;
        }
        if (!position.Board.SetReceivedGameStateDataAsync(state, position.Seats, position.Rules.OnTryToPlaceHex, 1))
            throw new InvalidOperationException("The test position was refused.");
        if (Oracle.Armies(position.Board).FirstOrDefault(army => army.Count > 4) is { } tooBig)
            throw new InvalidOperationException($"The test position has an army of {tooBig.Count} stones at {tooBig[0]}.");
        return position;
    }

    public Hexagon Cell(int x, int y) => Board.Hexagons[x, y] ?? throw new ArgumentException($"No cell at [{x},{y}].");

    public TestSeat SeatOf(char letter) => letter switch
    {
        'A' => A,
        'B' => B,
        _ => throw new ArgumentException($"No seat '{letter}'."),
    };

    public HexagonsConnectionInfo? TryPlace(char mark, TestSeat seat) => Rules.OnTryToPlaceHex(this[mark], seat.ID);

    /// <summary>Plays a legal stone of <paramref name="seat"/> on the marked cell and resolves the battle.</summary>
    public MoveOutcome Play(char mark, TestSeat seat) => Play(this[mark], seat);

    public MoveOutcome Play(Hexagon cell, TestSeat seat)
    {
        var info = Rules.OnTryToPlaceHex(cell, seat.ID)
            ?? throw new InvalidOperationException($"{cell} is not legal for {seat}.");
        return Rules.ExecutePlaceHexOnBoard(info, seat);
    }

    public string Render() => BoardText.Render(Board, id => id switch
    {
        AId => 'A',
        BId => 'B',
        _ => '?',
    });

    /// <summary>Every cell's links, to compare the board before and after an operation.</summary>
    public Dictionary<(int X, int Y), string> Links() =>
        Board.Cells().ToDictionary(c => (c.X, c.Y), c => string.Join(",", c.Connections));
}
