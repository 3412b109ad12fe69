using System.Globalization;

namespace Tessara;

/// <summary>
/// The hexagonal board: a square array of cells in which only the positions with
/// n - 1 &lt;= X + Y &lt;= 3n - 3 hold a cell (n = <see cref="MinHexInRow"/>), the neighbour lookup, and the board
/// state array that two devices exchange.
/// </summary>
public sealed class Board
{
    public Board(int minHexInRow, int maxHexInRow)
    {
        BoardSize.Validate(minHexInRow, maxHexInRow);
        MinHexInRow = minHexInRow;
        MaxHexInRow = maxHexInRow;
        RowCount = BoardSize.RowCount(minHexInRow, maxHexInRow);
        ColumnCount = maxHexInRow;
        ArrayValueOffsetY = BoardSize.ArrayValueOffsetY(maxHexInRow);
        Hexagons = new Hexagon?[maxHexInRow, RowCount];
        var lowest = minHexInRow - 1;
        var highest = (3 * minHexInRow) - 3;
        for (var x = 0; x < LengthX; x++)
        {
            for (var y = 0; y < LengthY; y++)
            {
                if (x + y >= lowest && x + y <= highest)
                {
                    Hexagons[x, y] = new Hexagon(x, y);
                    CellCount++;
                }
            }
        }
        // Neighbours never change: look them up once, so the exploration's inner loop is an array read.
        var cells = new List<Hexagon>(CellCount);
        foreach (var cell in Cells())
        {
            var neighbours = new Hexagon?[Directions.Count];
            for (var d = 0; d < Directions.Count; d++)
                neighbours[d] = ComputeNeighbour(cell.X, cell.Y, (DIRECTIONS)d);
            cell.AttachToBoard(this, neighbours);
            cells.Add(cell);
        }
        CellsInArrayOrder = [.. cells];
    }

    /// <summary>Every cell in array order (first index outer, second inner), for loops that must not allocate.</summary>
    public Hexagon[] CellsInArrayOrder { get; }

    /// <summary>Raised when a received board state has been applied, links included; once per applied state.</summary>
    public event Action? ConnectionsLoaded;

    public int MinHexInRow { get; }

    public int MaxHexInRow { get; }

    /// <summary>Display rows: 2 × (max − min) + 1.</summary>
    public int RowCount { get; }

    public int ColumnCount { get; }

    /// <summary>max / 2, i.e. n − 1: the shift between the second index and the second number of a cell's name.</summary>
    public int ArrayValueOffsetY { get; }

    /// <summary>The board array, first index X, second index Y; null where a position holds no cell.</summary>
    public Hexagon?[,] Hexagons { get; }

    public int LengthX => Hexagons.GetLength(0);

    public int LengthY => Hexagons.GetLength(1);

    /// <summary>Entries of the board state array: one per array position, also where there is no cell.</summary>
    public int GameStateLength => LengthX * LengthY;

    public int CellCount { get; }

    /// <summary>The middle cell, where the ring of shapes is centred.</summary>
    public Hexagon CenterHexagon => Hexagons[(LengthX - 1) / 2, ArrayValueOffsetY]!;

    /// <summary>The cell at (x, y), or null outside the array or where the position holds no cell.</summary>
    public Hexagon? GetHexagon(int x, int y) =>
        x >= 0 && x < LengthX && y >= 0 && y < LengthY ? Hexagons[x, y] : null;

    /// <summary>The neighbour of <paramref name="hex"/> in <paramref name="direction"/>, or null at the edge.</summary>
    public Hexagon? GetConnectedHexFromDirection(Hexagon hex, DIRECTIONS direction)
    {
        if ((uint)direction < (uint)Directions.Count && hex.NeighboursOn(this) is { } neighbours)
            return neighbours[(int)direction];
        if ((uint)direction >= (uint)Directions.Count)
        {
            RulesLog.Error("Direction not defined");
            return null;
        }
        return ComputeNeighbour(hex.X, hex.Y, direction);
    }

    private Hexagon? ComputeNeighbour(int x, int y, DIRECTIONS direction)
    {
        switch (direction)
        {
            case DIRECTIONS.N:
                return GetHexagon(x, y + 1);
            case DIRECTIONS.NE:
                return GetHexagon(x + 1, y);
            case DIRECTIONS.SE:
                return GetHexagon(x + 1, y - 1);
            case DIRECTIONS.S:
                return GetHexagon(x, y - 1);
            case DIRECTIONS.SW:
                return GetHexagon(x - 1, y);
            case DIRECTIONS.NW:
                return GetHexagon(x - 1, y + 1);
            default:
                RulesLog.Error("Direction not defined");
                return null;
        }
    }

    /// <summary>Every cell in array order: first index outer, second index inner.</summary>
    public IEnumerable<Hexagon> Cells()
    {
        for (var x = 0; x < LengthX; x++)
        {
            for (var y = 0; y < LengthY; y++)
            {
                if (Hexagons[x, y] is { } cell)
                    yield return cell;
            }
        }
    }

    /// <summary>The board state array: entry X × LengthY + Y holds the owner there, −1 for empty or no cell.</summary>
    public int[] PrepareGameStateDataToSend()
    {
        var state = new int[GameStateLength];
        var lengthY = LengthY;
        for (var x = 0; x < LengthX; x++)
        {
            for (var y = 0; y < lengthY; y++)
                state[(x * lengthY) + y] = Hexagons[x, y]?.OwnerID ?? Hexagon.EmptyOwner;
        }
        return state;
    }

    /// <summary>
    /// Applies a received board state array: owners first, then the links of every owned cell through
    /// <paramref name="connectionBuilder"/> (the legality test of the match), in <paramref name="processorCount"/>
    /// consecutive chunks, and finally <see cref="ConnectionsLoaded"/>. An array that does not fit this board or
    /// these seats is refused: the board stays as it was and false is returned.
    /// </summary>
    public bool SetReceivedGameStateDataAsync(
        int[] receivedHexagons,
        IReadOnlyList<ISeat> players,
        Func<Hexagon, int, HexagonsConnectionInfo?> connectionBuilder,
        int processorCount)
    {
        var oneDimHexagons = SetHexagonsMembershipAndGetOneDimensionalArray(receivedHexagons, players);
        if (oneDimHexagons is null)
            return false;
        InitializeHexagonsByChunks(oneDimHexagons, connectionBuilder, processorCount);
        return true;
    }

    /// <summary>
    /// Second half of applying a board state: rebuilds the links of every owned cell of
    /// <paramref name="oneDimHexagons"/> in <paramref name="processorCount"/> consecutive chunks, the last taking the
    /// remainder, then raises <see cref="ConnectionsLoaded"/>.
    /// </summary>
    public void InitializeHexagonsByChunks(
        Hexagon?[] oneDimHexagons,
        Func<Hexagon, int, HexagonsConnectionInfo?> connectionBuilder,
        int processorCount)
    {
        var chunks = Math.Max(1, processorCount);
        RulesLog.Info("Processor count: " + chunks);
        var length = oneDimHexagons.Length;
        var chunkLength = Math.Max(1, length / chunks);
        var processExecuted = 0;
        for (var chunk = 0; chunk < chunks; chunk++)
        {
            var start = Math.Min(chunk * chunkLength, length);
            var end = chunk == chunks - 1 ? length : Math.Min(start + chunkLength, length);
            InitializeHexagonByChunkAsync(start, end, oneDimHexagons, connectionBuilder, ref processExecuted, chunks);
        }
    }

    /// <summary>
    /// First half of applying a board state: checks it, sets every cell's owner, and returns the cells
    /// in array order (null where a position holds no cell). Returns null, changing nothing, when the array is
    /// refused.
    /// </summary>
    public Hexagon?[]? SetHexagonsMembershipAndGetOneDimensionalArray(int[] receivedHexagons, IReadOnlyList<ISeat> players)
    {
        if (!IsAcceptableGameState(receivedHexagons, players))
            return null;

        var oneDimHexagons = new Hexagon?[GameStateLength];
        var counter = 0;
        for (var x = 0; x < LengthX; x++)
        {
            for (var y = 0; y < LengthY; y++, counter++)
            {
                var cell = Hexagons[x, y];
                oneDimHexagons[counter] = cell;
                if (cell is null)
                    continue;
                // Links are rebuilt from scratch afterwards; on a freshly built board there are none to drop.
                cell.Connections.Clear();
                cell.OwnerID = receivedHexagons[counter];
            }
        }
        return oneDimHexagons;
    }

    /// <summary>
    /// Second half of applying a board state, one chunk: rebuilds the links of every owned cell in
    /// [<paramref name="startIndex"/>, <paramref name="endIndex"/>), then counts the chunk as done and raises
    /// <see cref="ConnectionsLoaded"/> when it is the last of <paramref name="processorCount"/>.
    /// </summary>
    public void InitializeHexagonByChunkAsync(
        int startIndex,
        int endIndex,
        Hexagon?[] oneDimHexagons,
        Func<Hexagon, int, HexagonsConnectionInfo?> connectionBuilder,
        ref int processExecuted,
        int processorCount)
    {
        var start = Math.Max(0, startIndex);
        var end = Math.Min(endIndex, oneDimHexagons.Length);
        for (var index = start; index < end; index++)
        {
            if (oneDimHexagons[index] is { } cell && cell.OwnerID != Hexagon.EmptyOwner)
                connectionBuilder(cell, cell.OwnerID);
        }
        processExecuted++;
        if (processExecuted == processorCount)
            ConnectionsLoaded?.Invoke();
    }

    private bool IsAcceptableGameState(int[]? receivedHexagons, IReadOnlyList<ISeat> players)
    {
        if (receivedHexagons is null || receivedHexagons.Length != GameStateLength)
        {
            RulesLog.Error(string.Create(
                CultureInfo.InvariantCulture,
                $"Refused board state: {receivedHexagons?.Length ?? 0} entries, this board needs {GameStateLength}"));
            return false;
        }
        var lengthY = LengthY;
        for (var index = 0; index < receivedHexagons.Length; index++)
        {
            var owner = receivedHexagons[index];
            if (owner == Hexagon.EmptyOwner)
                continue;
            var x = index / lengthY;
            var y = index % lengthY;
            if (Hexagons[x, y] is null)
            {
                RulesLog.Error(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Refused board state: owner {owner} at [{x},{y}], where the board has no cell"));
                return false;
            }
            if (CountSeats(players, owner) != 1)
            {
                RulesLog.Error(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Refused board state: owner {owner} at [{x},{y}] is not the id of exactly one seat"));
                return false;
            }
        }
        return true;
    }

    private static int CountSeats(IReadOnlyList<ISeat> players, int id)
    {
        var count = 0;
        foreach (var seat in players)
        {
            if (seat.ID == id)
                count++;
        }
        return count;
    }
}
