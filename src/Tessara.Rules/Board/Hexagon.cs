namespace Tessara;

/// <summary>
/// One board cell: its indices in the board array, the seat whose stone stands on it and the links to the
/// neighbouring stones of the same seat. It has no look: the scene's cell object paints and outlines it, so many
/// boards can be played at once with nothing drawn.
/// </summary>
public sealed class Hexagon
{
    public const int EmptyOwner = -1;

    public Hexagon()
    {
    }

    public Hexagon(int x, int y) => Initialize(x, y);

    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>The <see cref="ISeat.ID"/> of the stone standing here, or <see cref="EmptyOwner"/>.</summary>
    public int OwnerID { get; set; } = EmptyOwner;

    /// <summary>Directions towards linked stones of the same owner; never holds a direction twice.</summary>
    public List<DIRECTIONS> Connections { get; set; } = new(Directions.Count);

    public bool IsEmpty => OwnerID == EmptyOwner;

    private Board? board;
    private Hexagon?[]? neighbours;
    private int builtX;
    private int builtY;

    public void Initialize(int x, int y)
    {
        X = x;
        Y = y;
    }

    internal void AttachToBoard(Board owner, Hexagon?[] table)
    {
        board = owner;
        neighbours = table;
        builtX = X;
        builtY = Y;
    }

    /// <summary>The neighbour table when this cell belongs to <paramref name="owner"/> and still sits where it was built.</summary>
    internal Hexagon?[]? NeighboursOn(Board owner) =>
        ReferenceEquals(board, owner) && X == builtX && Y == builtY ? neighbours : null;

    /// <summary>Puts a stone of the seat here: the owner becomes the seat.</summary>
    public void PlaceHexagonOnBoard(ISeat player) => OwnerID = player.ID;

    /// <summary>Links this stone with the neighbour in <paramref name="direction"/>, on both sides.</summary>
    public void AddConnection(Hexagon connectionTo, DIRECTIONS direction)
    {
        if (Connections.Contains(direction))
            return;
        Connections.Add(direction);
        var reverse = Directions.ReverseDirection(direction);
        if (!connectionTo.Connections.Contains(reverse))
            connectionTo.Connections.Add(reverse);
    }

    /// <summary>
    /// Removes this stone's links from its neighbours (found through <paramref name="lookup"/>). Its own list is
    /// left as it is; <see cref="Destroy"/> empties it.
    /// </summary>
    public void DestroyConnections(Func<Hexagon, DIRECTIONS, Hexagon?> lookup)
    {
        foreach (var direction in Connections)
            lookup(this, direction)?.Connections.Remove(Directions.ReverseDirection(direction));
    }

    /// <summary>Empties the cell. The neighbours' lists are not touched (see <see cref="DestroyConnections"/>).</summary>
    public void Destroy()
    {
        OwnerID = EmptyOwner;
        Connections.Clear();
    }

    public override string ToString() => $"[{X},{Y}] owner {OwnerID}";
}
