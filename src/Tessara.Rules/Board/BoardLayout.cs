using System.Globalization;
using System.Numerics;

namespace Tessara;

/// <summary>
/// Where the cells of a board are shown. Display rows go up from row 0 at the bottom and run along the second
/// index; the first index counts the rows downwards from the top row.
/// </summary>
public static class BoardLayout
{
    /// <summary>
    /// Every cell's indices, scene name "[X,Y − offset]" and position, row by row from the bottom, each row from
    /// the left. <paramref name="hexagonSize"/> is the full size of the cell picture; the sprite offsets and the
    /// gaps are added to it per column and per row.
    /// </summary>
    public static CellPlacement[] ComputeCellPlacements(
        int minHexInRow,
        int maxHexInRow,
        Vector2 origin,
        Vector2 hexagonSize,
        Vector2 hexagonSpriteOffset,
        Vector2 spaceBetweenHexes)
    {
        BoardSize.Validate(minHexInRow, maxHexInRow);
        var rowCount = BoardSize.RowCount(minHexInRow, maxHexInRow);
        var columnCount = maxHexInRow;
        var offsetY = BoardSize.ArrayValueOffsetY(maxHexInRow);
        var stepX = hexagonSize.X + hexagonSpriteOffset.X + spaceBetweenHexes.X;
        var stepY = hexagonSize.Y + hexagonSpriteOffset.Y + spaceBetweenHexes.Y;

        var placements = new List<CellPlacement>((3 * minHexInRow * minHexInRow) - (3 * minHexInRow) + 1);
        for (var row = 0; row < rowCount; row++)
        {
            // Distance of the row from the nearer end row; each step towards the middle adds one cell.
            var fromEnd = row <= maxHexInRow - minHexInRow ? row : rowCount - 1 - row;
            var cells = Math.Min(minHexInRow + fromEnd, columnCount);
            for (var k = 0; k < cells; k++)
            {
                var x = columnCount - 1 - row;
                var y = row <= rowCount / 2 ? k : k + row - (rowCount - 1) + offsetY;
                var position = new Vector2(
                    origin.X + (k * stepX) - (0.5f * hexagonSize.X * fromEnd),
                    origin.Y + (row * stepY));
                placements.Add(new CellPlacement(x, y, CellName(x, y - offsetY), position));
            }
        }
        return [.. placements];
    }

    /// <summary>The scene name of a cell: "[" + first + "," + second + "]".</summary>
    public static string CellName(int first, int second) =>
        string.Create(CultureInfo.InvariantCulture, $"[{first},{second}]");
}
