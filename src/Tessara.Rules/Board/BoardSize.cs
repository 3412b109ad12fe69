/*
 * Checks the shortest and longest row of a hexagonal board and derives its numbers from them;
 * callers run Validate first, since the formulas check nothing.
 */
namespace Tessara;

/// <summary>The derived numbers of a board whose side has <c>minHexInRow</c> cells.</summary>
internal static class BoardSize
{
    public static void Validate(int minHexInRow, int maxHexInRow)
    {
        if (minHexInRow < 1)
            throw new ArgumentOutOfRangeException(nameof(minHexInRow), minHexInRow, "A board side needs at least one cell.");
        if (maxHexInRow != (2 * minHexInRow) - 1)
        {
            throw new ArgumentOutOfRangeException(
                nameof(maxHexInRow), maxHexInRow, "The middle row must hold twice the side minus one cells.");
        }
    }

    /// <summary>
    /// Rows of 3 to 5 cells give 2 × 2 + 1 = 5.
    /// </summary>
    public static int RowCount(int minHexInRow, int maxHexInRow) => (2 * (maxHexInRow - minHexInRow)) + 1;

    /// <summary>
    /// An accepted maximum is odd, so the division rounds down: 5 gives 2.
    /// </summary>
    public static int ArrayValueOffsetY(int maxHexInRow) => maxHexInRow / 2;
}
