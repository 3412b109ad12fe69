using System.Runtime.CompilerServices;

namespace Tessara.Rules.Search;

/// <summary>
/// The rules of the game on compact positions, for the computer's search: the board's cells numbered 0 to n − 1
/// in board-array order (first index outer), each with its neighbour set; legal cells, a move with its battle and
/// scoring, and the ends of the game. It gives the same results as <see cref="MoveEvaluator"/> on the scene's board
/// but needs no cell objects and allocates nothing.
/// </summary>
public sealed class CompactBoard
{
    /// <summary>The score that ends the game, as the match uses it.</summary>
    public const int DefaultScoreToWin = 20;

    private readonly CellSet[] neighbours;
    private readonly int[] cellX;
    private readonly int[] cellY;
    private readonly int[,] indexOf;

    public CompactBoard(int minHexInRow = 7, int scoreToWin = DefaultScoreToWin)
    {
        if (minHexInRow < 1)
            throw new ArgumentOutOfRangeException(nameof(minHexInRow), minHexInRow, "A board side needs at least one cell.");
        Side = minHexInRow;
        Length = (2 * minHexInRow) - 1;
        CellCount = (3 * minHexInRow * minHexInRow) - (3 * minHexInRow) + 1;
        if (CellCount > CellSet.Capacity)
            throw new ArgumentOutOfRangeException(nameof(minHexInRow), minHexInRow, "The compact board holds at most 128 cells (side 7).");
        ScoreToWin = scoreToWin;
        indexOf = new int[Length, Length];
        cellX = new int[CellCount];
        cellY = new int[CellCount];
        var next = 0;
        for (var x = 0; x < Length; x++)
        {
            for (var y = 0; y < Length; y++)
            {
                var inside = x + y >= minHexInRow - 1 && x + y <= (3 * minHexInRow) - 3;
                indexOf[x, y] = inside ? next : -1;
                if (!inside)
                    continue;
                cellX[next] = x;
                cellY[next] = y;
                next++;
            }
        }
        neighbours = new CellSet[CellCount];
        for (var cell = 0; cell < CellCount; cell++)
        {
            var set = CellSet.Empty;
            foreach (var (dx, dy) in Steps)
            {
                if (IndexAt(cellX[cell] + dx, cellY[cell] + dy) is var n and >= 0)
                    set = set.With(n);
            }
            neighbours[cell] = set;
        }
        AllCells = CellSet.FirstCells(CellCount);
    }

    /// <summary>The six steps in the order of <see cref="DIRECTIONS"/>: N, NE, SE, S, SW, NW.</summary>
    public static IReadOnlyList<(int Dx, int Dy)> Steps { get; } = [(0, 1), (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1)];

    public int Side { get; }

    /// <summary>The board array's length in each dimension, 2 × side − 1.</summary>
    public int Length { get; }

    public int CellCount { get; }

    public int ScoreToWin { get; }

    public CellSet AllCells { get; }

    /// <summary>The compact index of the cell at board indices (x, y), or −1 where there is no cell.</summary>
    public int IndexAt(int x, int y) => x >= 0 && x < Length && y >= 0 && y < Length ? indexOf[x, y] : -1;

    public (int X, int Y) CoordinatesOf(int cell) => (cellX[cell], cellY[cell]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellSet NeighboursOf(int cell) => neighbours[cell];

    public CellSet EmptyCells(in CompactPosition position) => AllCells.AndNot(position.Occupied);

    /// <summary>
    /// The empty cells where <paramref name="side"/> may place a stone: those where the new army (the stone and
    /// every army of its side that it touches) holds at most four stones.
    /// </summary>
    public CellSet LegalCells(in CompactPosition position, int side)
    {
        var own = position.StonesOf(side);
        var empty = AllCells.AndNot(position.Occupied);
        // atLeast[k]: empty cells whose touching armies of this side hold at least k stones together.
        CellSet atLeast1 = default, atLeast2 = default, atLeast3 = default, atLeast4 = default;
        var rest = own;
        while (!rest.IsEmpty)
        {
            var army = Flood(rest.First, own, out var around);
            rest = rest.AndNot(army);
            around &= empty;
            switch (army.Count)
            {
                case 1:
                    atLeast4 |= atLeast3 & around;
                    atLeast3 |= atLeast2 & around;
                    atLeast2 |= atLeast1 & around;
                    atLeast1 |= around;
                    break;
                case 2:
                    atLeast4 |= atLeast2 & around;
                    atLeast3 |= atLeast1 & around;
                    atLeast2 |= around;
                    atLeast1 |= around;
                    break;
                case 3:
                    atLeast4 |= atLeast1 & around;
                    atLeast3 |= around;
                    atLeast2 |= around;
                    atLeast1 |= around;
                    break;
                default:
                    atLeast4 |= around;
                    break;
            }
        }
        // With three stones or more around it a new stone would make an army of five.
        return empty.AndNot(atLeast4);
    }

    /// <summary>Whether <paramref name="side"/> may place a stone on the empty <paramref name="cell"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsLegal(in CompactPosition position, int side, int cell)
    {
        var own = position.StonesOf(side);
        var touching = neighbours[cell] & own;
        if (touching.IsEmpty)
            return true;
        return ArmySizeUpTo(cell, own.With(cell), 5) <= 4;
    }

    /// <summary>Whether <paramref name="side"/> has at least one legal cell; stops at the first.</summary>
    public bool HasLegalCell(in CompactPosition position, int side)
    {
        var own = position.StonesOf(side);
        var empty = AllCells.AndNot(position.Occupied);
        foreach (var cell in empty)
        {
            if ((neighbours[cell] & own).IsEmpty || ArmySizeUpTo(cell, own.With(cell), 5) <= 4)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Plays a stone of the side to move on <paramref name="cell"/>, which must be empty and legal: the battle
    /// removes every enemy army next to the new army whose shape it defeats, a point per stone; then the turn
    /// passes and the ends are tested, the score goal first, then whether the side now to move is stuck (it wins).
    /// Returns the number of stones removed.
    /// </summary>
    public int Play(ref CompactPosition position, int cell)
    {
        var side = position.ToMove;
        var own = position.StonesOf(side).With(cell);
        var enemy = position.StonesOf(1 - side);
        var army = Flood(cell, own, out var around);
        var defeated = ShapeManager.GetDefeatedShapeBy(ShapeOf(army));
        var touching = around & enemy;
        var removed = CellSet.Empty;
        while (!touching.IsEmpty)
        {
            var enemyArmy = Flood(touching.First, enemy, out _);
            touching = touching.AndNot(enemyArmy);
            if (ShapeOf(enemyArmy) == defeated)
                removed |= enemyArmy;
        }
        var captured = removed.Count;
        enemy = enemy.AndNot(removed);
        if (side == 0)
        {
            position.Stones0 = own;
            position.Stones1 = enemy;
            position.Score0 += captured;
        }
        else
        {
            position.Stones1 = own;
            position.Stones0 = enemy;
            position.Score1 += captured;
        }
        position.Ply++;
        position.ToMove = 1 - side;
        if (position.ScoreOf(side) >= ScoreToWin)
        {
            position.Winner = side;
            position.End = GameEnd.ScoreGained;
        }
        else if (!HasLegalCell(position, position.ToMove))
        {
            position.Winner = position.ToMove;
            position.End = GameEnd.UnavailableMove;
        }
        return captured;
    }

    /// <summary>The stones that a stone of the side to move on <paramref name="cell"/> would remove, without playing it.</summary>
    public CellSet Captures(in CompactPosition position, int cell)
    {
        var side = position.ToMove;
        var own = position.StonesOf(side).With(cell);
        var enemy = position.StonesOf(1 - side);
        var army = Flood(cell, own, out var around);
        var touching = around & enemy;
        if (touching.IsEmpty)
            return CellSet.Empty;
        var defeated = ShapeManager.GetDefeatedShapeBy(ShapeOf(army));
        var removed = CellSet.Empty;
        while (!touching.IsEmpty)
        {
            var enemyArmy = Flood(touching.First, enemy, out _);
            touching = touching.AndNot(enemyArmy);
            if (ShapeOf(enemyArmy) == defeated)
                removed |= enemyArmy;
        }
        return removed;
    }

    /// <summary>The army of <paramref name="stones"/> that holds <paramref name="cell"/>, and the cells next to it.</summary>
    public CellSet Flood(int cell, CellSet stones, out CellSet around)
    {
        var army = CellSet.Single(cell);
        var frontier = army;
        around = CellSet.Empty;
        while (true)
        {
            foreach (var stone in frontier)
                around |= neighbours[stone];
            var grown = (around & stones).AndNot(army);
            if (grown.IsEmpty)
                break;
            army |= grown;
            frontier = grown;
        }
        around = around.AndNot(army);
        return army;
    }

    /// <summary>The size of the army holding <paramref name="cell"/>, counted only up to <paramref name="limit"/>.</summary>
    private int ArmySizeUpTo(int cell, CellSet stones, int limit)
    {
        var army = CellSet.Single(cell);
        var frontier = army;
        while (true)
        {
            var around = CellSet.Empty;
            foreach (var stone in frontier)
                around |= neighbours[stone];
            var grown = (around & stones).AndNot(army);
            if (grown.IsEmpty)
                return army.Count;
            army |= grown;
            if (army.Count >= limit)
                return army.Count;
            frontier = grown;
        }
    }

    /// <summary>
    /// The shape of an army of one to four stones, from its geometry: the number of adjacencies tells the
    /// clusters apart, and for lines the steps from one end to the other tell straight, Z, arch and tail.
    /// </summary>
    public Shapes ShapeOf(CellSet army)
    {
        var count = army.Count;
        if (count <= 1)
            return Shapes.Point1;
        if (count == 2)
            return Shapes.Straight2;
        var links = 0;
        var end = -1;
        var hasThreeLinks = false;
        foreach (var stone in army)
        {
            var degree = (neighbours[stone] & army).Count;
            links += degree;
            if (degree == 1 && end < 0)
                end = stone;
            if (degree == 3)
                hasThreeLinks = true;
        }
        links /= 2;
        if (count == 3)
        {
            if (links == 3)
                return Shapes.Cluster3;
            var a = army.First;
            var b = army.WithoutFirst().First;
            var c = army.WithoutFirst().WithoutFirst().First;
            // In array order the middle of a straight line is the middle index.
            return cellX[a] + cellX[c] == 2 * cellX[b] && cellY[a] + cellY[c] == 2 * cellY[b]
                ? Shapes.Straight3
                : Shapes.HalfStraight3;
        }
        if (links == 5)
            return Shapes.Cluster4;
        if (links == 4)
            return Shapes.LowCluster4;
        if (hasThreeLinks)
            return Shapes.Y4;
        // A line of four: walk it from one end.
        var first = end;
        var second = (neighbours[first] & army).First;
        var third = (neighbours[second] & army).Without(first).First;
        var fourth = army.Without(first).Without(second).Without(third).First;
        var (s1x, s1y) = (cellX[second] - cellX[first], cellY[second] - cellY[first]);
        var (s2x, s2y) = (cellX[third] - cellX[second], cellY[third] - cellY[second]);
        var (s3x, s3y) = (cellX[fourth] - cellX[third], cellY[fourth] - cellY[third]);
        var firstIsSecond = s1x == s2x && s1y == s2y;
        var secondIsThird = s2x == s3x && s2y == s3y;
        var firstIsThird = s1x == s3x && s1y == s3y;
        if (firstIsSecond && secondIsThird)
            return Shapes.Straight4;
        if (firstIsThird)
            return Shapes.Z4;
        if (!firstIsSecond && !secondIsThird)
            return Shapes.Arch4;
        return Shapes.Tail4;
    }
}
