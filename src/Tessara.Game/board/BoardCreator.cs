using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using Tessara.Game;

namespace Tessara;

/// <summary>
/// Builds the board of a match: one cell object per cell of the rules' <see cref="Board"/>, copied from the cell
/// template and laid out in rows round the builder's own position, and the ring picture moved onto the centre cell.
/// The scene sets the template, the ring, the board's side and the spacing.
/// </summary>
public sealed class BoardCreator : Component
{
    /// <summary>The cell template: a picture with a sprite renderer, a collider on the cells' layer and a <see cref="HexagonCell"/>.</summary>
    public SceneObject? hexagonTemplate;

    /// <summary>The picture of the ring of shapes round the board.</summary>
    public SpriteRenderer? boardRules;

    /// <summary>Cells in the first and in the last row: the side of the hexagon.</summary>
    public int minHexInRow = 7;

    /// <summary>Cells in the middle row: twice the side minus one.</summary>
    public int maxHexInRow = 13;

    public float hexagonSpriteOffsetX;
    public float hexagonSpriteOffsetY;
    public float spaceBetweenHexesX;
    public float spaceBetweenHexesY;

    private int arrayValueOffsetY;
    private Board? board;
    private HexagonCell?[,] cells = new HexagonCell?[0, 0];
    private int rowCount;
    private int columnCount;

    /// <summary>Raised when a received board state has been fully applied, links included; once per applied state.</summary>
    public static event Action? ConnectionsLoaded
    {
        add => RunningGame.Current.Events.ConnectionsLoaded += value;
        remove => RunningGame.Current.Events.ConnectionsLoaded -= value;
    }

    /// <summary>
    /// The shift between a cell's second index and the second number of its scene name, of the board of the running
    /// game's match (0 while no match has built one). The board keeps its own; a finished match's goes with it.
    /// </summary>
    public static int ArrayValueOffsetY => RunningGame.Current.Match?.BoardCreatorHandler?.OffsetY ?? 0;

    /// <summary>This board's shift between a cell's second index and the second number of its scene name.</summary>
    public int OffsetY => arrayValueOffsetY;

    public SpriteRenderer? BoardRules => boardRules;

    /// <summary>The rules' board; null before <see cref="Create"/>.</summary>
    public Board? Board => board;

    /// <summary>The board array (first index X, second index Y), null where a position holds no cell; empty before <see cref="Create"/>.</summary>
    public Hexagon?[,] Hexagons => board?.Hexagons ?? new Hexagon?[0, 0];

    public int RowCount => rowCount;

    public int ColumnCount => columnCount;

    /// <summary>Builds the board. A board built before is destroyed first.</summary>
    public void Create()
    {
        if (hexagonTemplate is null)
            throw new InvalidOperationException($"'{Owner}' has no cell template.");
        if (board is not null)
            DestroyBoard();

        var built = new Board(minHexInRow, maxHexInRow);
        board = built;
        built.ConnectionsLoaded += OnBoardConnectionsLoaded;
        rowCount = built.RowCount;
        columnCount = built.ColumnCount;
        arrayValueOffsetY = built.ArrayValueOffsetY;
        cells = new HexagonCell?[built.LengthX, built.LengthY];

        var size = TemplateSize(hexagonTemplate);
        var placements = BoardLayout.ComputeCellPlacements(
            minHexInRow,
            maxHexInRow,
            Owner.WorldPosition,
            size,
            new Vector2(hexagonSpriteOffsetX, hexagonSpriteOffsetY),
            new Vector2(spaceBetweenHexesX, spaceBetweenHexesY));
        foreach (var placement in placements)
            CreateHexagon(placement.X, placement.Y - arrayValueOffsetY, placement.Position);

        if (boardRules is not null)
            boardRules.Owner.WorldPosition = CellObject(built.CenterHexagon)!.Owner.WorldPosition;
    }

    /// <summary>Makes the cell whose indices are (<paramref name="x"/>, <paramref name="y"/> + offset) at a world position.</summary>
    public HexagonCell CreateHexagon(int x, int y, Vector2 position)
    {
        if (board is null || hexagonTemplate is null)
            throw new InvalidOperationException($"'{Owner}' has no board being built.");
        var arrayY = y + arrayValueOffsetY;
        var hexagon = board.GetHexagon(x, arrayY)
            ?? throw new ArgumentOutOfRangeException(nameof(x), $"The board has no cell at [{x},{arrayY}].");
        var copy = SceneObject.Instantiate(hexagonTemplate, Owner);
        copy.Name = BoardLayout.CellName(x, y);
        copy.LocalRotation = 0f;
        copy.WorldPosition = position;
        var cell = copy.GetComponent<HexagonCell>() ?? copy.AddComponent<HexagonCell>();
        hexagon.Initialize(x, arrayY);
        cell.Initialize(hexagon);
        cells[x, arrayY] = cell;
        return cell;
    }

    /// <summary>The scene object that shows <paramref name="hexagon"/>, or null when it is not a cell of this board.</summary>
    public HexagonCell? CellObject(Hexagon hexagon) =>
        hexagon is not null
        && board is not null
        && (uint)hexagon.X < (uint)cells.GetLength(0)
        && (uint)hexagon.Y < (uint)cells.GetLength(1)
        && cells[hexagon.X, hexagon.Y] is { } cell
        && ReferenceEquals(cell.Hexagon, hexagon)
            ? cell
            : null;

    /// <summary>Paints the cell object of <paramref name="hexagon"/>; a cell of no board of this builder is left alone.</summary>
    public void ColorHex(Hexagon hexagon, Color color) => CellObject(hexagon)?.ColorHex(color);

    /// <summary>Outlines the cell object of <paramref name="hexagon"/>, or takes the outline off.</summary>
    public void ToggleHighlight(Hexagon hexagon, bool state) => CellObject(hexagon)?.ToggleHighlight(state);

    public Hexagon? GetConnectedHexFromDirection(Hexagon hex, DIRECTIONS direction) =>
        board?.GetConnectedHexFromDirection(hex, direction);

    /// <summary>The board state array; empty before the board is built.</summary>
    public int[] PrepareGameStateDataToSend() => board?.PrepareGameStateDataToSend() ?? [];

    /// <summary>
    /// Applies a received board state array: owners first, each owned cell painted in its seat's colour and each
    /// cell that lost its stone painted white, then <paramref name="connectionBuilder"/> rebuilds the links and
    /// <see cref="ConnectionsLoaded"/> is raised. A state that does not fit the board or the seats is refused with a
    /// logged error and leaves the board as it was (false).
    /// </summary>
    public bool SetReceivedGameStateDataAsync(
        int[] receivedHexagons,
        IReadOnlyList<Player> players,
        Func<Hexagon, int, HexagonsConnectionInfo?> connectionBuilder)
    {
        if (board is null)
        {
            Log.Error("<color=red>A board state arrived before the board was built</color>");
            return false;
        }
        var before = board.PrepareGameStateDataToSend();
        var oneDimHexagons = board.SetHexagonsMembershipAndGetOneDimensionalArray(receivedHexagons, players);
        if (oneDimHexagons is null)
            return false;
        // Painted before the links are rebuilt, so that what listens for the loaded board sees it as it stands.
        for (var i = 0; i < oneDimHexagons.Length; i++)
        {
            if (oneDimHexagons[i] is not { } cell)
                continue;
            if (!cell.IsEmpty)
                ColorHex(cell, SeatColor(players, cell.OwnerID));
            else if (before[i] != Hexagon.EmptyOwner)
                ColorHex(cell, Color.White);
        }
        board.InitializeHexagonsByChunks(oneDimHexagons, connectionBuilder, Environment.ProcessorCount);
        return true;
    }

    /// <summary>The colour of the seat <paramref name="id"/>; the board has just checked that exactly one seat has it.</summary>
    private static Color SeatColor(IReadOnlyList<Player> players, int id)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].ID == id)
                return players[i].HexColor;
        }
        return Color.White;
    }

    /// <summary>Destroys every cell object; the board array stays.</summary>
    public void DestroyBoard()
    {
        for (var x = 0; x < cells.GetLength(0); x++)
        {
            for (var y = 0; y < cells.GetLength(1); y++)
            {
                if (cells[x, y] is { } cell)
                {
                    cell.Owner.Destroy();
                    cells[x, y] = null;
                }
            }
        }
        if (board is not null)
            board.ConnectionsLoaded -= OnBoardConnectionsLoaded;
    }

    protected override void OnDestroy()
    {
        if (board is not null)
            board.ConnectionsLoaded -= OnBoardConnectionsLoaded;
    }

    private static void OnBoardConnectionsLoaded() => RunningGame.Current.Events.RaiseConnectionsLoaded();

    /// <summary>The full size of the template's picture, with the template's own scale.</summary>
    private static Vector2 TemplateSize(SceneObject template)
    {
        var renderer = template.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"Cell template '{template.Name}' has no sprite renderer.");
        return renderer.Size * template.LocalScale;
    }
}
