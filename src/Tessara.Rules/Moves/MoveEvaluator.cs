namespace Tessara;

/// <summary>
/// The rules of a move on one board: exploring an army, the legality test, placing a stone and the battle with
/// its scoring, and whether a seat can move at all. It draws nothing: displays go to <see cref="IMoveDisplay"/>.
/// </summary>
public sealed class MoveEvaluator
{
    /// <summary>An army holds at most this many stones besides the explored one.</summary>
    public const int MaxConnectionCounter = 3;

    private readonly IMoveDisplay? display;
    private readonly IRejoinFlag rejoinFlag;
    private readonly HexagonSet scratch = new();

    public MoveEvaluator(
        Board board,
        IReadOnlyList<ISeat> players,
        IMoveDisplay? display = null,
        IRejoinFlag? rejoinFlag = null)
    {
        Board = board;
        Players = players;
        this.display = display;
        this.rejoinFlag = rejoinFlag ?? new RejoinFlag();
    }

    /// <summary>Raised once per resolved move, with <see cref="RESULT.TRUE"/> and the mover.</summary>
    public event Action<RESULT, ISeat>? PlaceHexResult;

    public Board Board { get; }

    public IReadOnlyList<ISeat> Players { get; }

    /// <summary>The cell of the last resolved move.</summary>
    public Hexagon? LastMove { get; private set; }

    public bool Rejoin
    {
        get => rejoinFlag.Rejoin;
        set => rejoinFlag.Rejoin = value;
    }

    /// <summary>
    /// Explores the army of <paramref name="playerID"/> that contains, or would contain, <paramref name="hex"/>,
    /// adding the cells it visits to <paramref name="connectedHexagons"/> and the stones it finds to
    /// <paramref name="connectionCounter"/>. False when the army has more than four stones; the links this
    /// exploration gave <paramref name="hex"/> are then undone.
    /// </summary>
    public bool CheckConnections(
        Hexagon hex,
        int playerID,
        HexagonSet connectedHexagons,
        ref int connectionCounter,
        bool saveConnections)
    {
        connectedHexagons.Add(hex);
        for (var direction = 0; direction < Directions.Count; direction++)
        {
            CheckNode(ref connectionCounter, connectedHexagons, playerID, hex, (DIRECTIONS)direction, saveConnections);
            if (connectionCounter > MaxConnectionCounter)
            {
                RemoveMisleadConnections(hex);
                hex.Connections.Clear();
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// One step of the exploration: the neighbour of <paramref name="hex"/> in <paramref name="direction"/>.
    /// Deeper steps always record links; they only ever link two stones of <paramref name="playerID"/>.
    /// </summary>
    public void CheckNode(
        ref int connectionCounter,
        HexagonSet connectedHexagons,
        int playerID,
        Hexagon hex,
        DIRECTIONS direction,
        bool saveConnections)
    {
        var neighbour = Board.GetConnectedHexFromDirection(hex, direction);
        if (neighbour is null)
            return;
        if (connectedHexagons.Add(neighbour))
        {
            if (neighbour.OwnerID != playerID)
                return;
            connectionCounter++;
            if (connectionCounter > MaxConnectionCounter)
                return;
            for (var next = 0; next < Directions.Count; next++)
            {
                CheckNode(ref connectionCounter, connectedHexagons, playerID, neighbour, (DIRECTIONS)next, true);
                if (connectionCounter > MaxConnectionCounter)
                    break;
            }
        }
        else if (neighbour.OwnerID != playerID)
        {
            return;
        }
        if (saveConnections)
            hex.AddConnection(neighbour, direction);
    }

    /// <summary>Undoes a failed exploration: the neighbours lose their links back to <paramref name="hex"/>.</summary>
    public void RemoveMisleadConnections(Hexagon hex)
    {
        foreach (var direction in hex.Connections)
            Board.GetConnectedHexFromDirection(hex, direction)?.Connections.Remove(Directions.ReverseDirection(direction));
    }

    /// <summary>
    /// The legality test of a stone of <paramref name="currentPlayerID"/> on <paramref name="hex"/>: null when the
    /// army it joins would hold more than four stones. On success the links between the cell and its neighbouring
    /// stones are recorded, though the cell's owner is not set. The caller makes sure the cell is empty (or, when
    /// rebuilding links, holds that seat's stone).
    /// </summary>
    public HexagonsConnectionInfo? OnTryToPlaceHex(Hexagon hex, int currentPlayerID)
    {
        // -1 marks empty cells: "exploring" it would wander over the empty board and link empty cells.
        if (currentPlayerID == Hexagon.EmptyOwner)
            return null;
        var connectedHexagons = new HexagonSet();
        var connectionCounter = 0;
        hex.Connections.Clear();
        return CheckConnections(hex, currentPlayerID, connectedHexagons, ref connectionCounter, true)
            ? new HexagonsConnectionInfo(connectionCounter, connectedHexagons, hex)
            : null;
    }

    /// <summary>
    /// The same test as <see cref="OnTryToPlaceHex(Hexagon, int)"/>, filling <paramref name="into"/> (made by
    /// <see cref="HexagonsConnectionInfo.CreateReusable"/>) instead of allocating: for loops that test many cells.
    /// </summary>
    public bool OnTryToPlaceHex(Hexagon hex, int currentPlayerID, HexagonsConnectionInfo into)
    {
        if (currentPlayerID == Hexagon.EmptyOwner)
            return false;
        into.Reset(hex);
        var connectionCounter = 0;
        hex.Connections.Clear();
        var legal = CheckConnections(hex, currentPlayerID, into.ConnectedHexagons, ref connectionCounter, true);
        into.SetCounter(connectionCounter);
        return legal;
    }

    /// <summary>Explores the army of the stone standing on <paramref name="hex"/>; null for an empty cell.</summary>
    public HexagonsConnectionInfo? ShowSelectedShape(Hexagon hex) => OnTryToPlaceHex(hex, hex.OwnerID);

    /// <summary>Places the mover's stone on the explored cell and resolves the battle.</summary>
    public MoveOutcome ExecutePlaceHexOnBoard(HexagonsConnectionInfo info, ISeat currentPlayer)
    {
        LastMove = info.SelectedHexagon;
        info.SelectedHexagon.PlaceHexagonOnBoard(currentPlayer);
        return TryToDestroyOpponentHexes(info, currentPlayer);
    }

    /// <summary>
    /// The battle: every enemy army next to the mover's army whose shape the mover's shape defeats leaves the
    /// board, one point per stone to the mover unless <see cref="Rejoin"/> is set. Then the display starts and
    /// <see cref="PlaceHexResult"/> is raised.
    /// </summary>
    public MoveOutcome TryToDestroyOpponentHexes(HexagonsConnectionInfo info, ISeat currentPlayer)
    {
        var opponent = GetOpponent(currentPlayer);
        var myShape = ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, currentPlayer.ID);
        var defeatedShape = ShapeManager.GetDefeatedShapeBy(myShape);
        var defeated = new List<IReadOnlyList<Hexagon>>();
        var scoreGained = 0;
        if (opponent is not null)
        {
            var replay = Rejoin;
            VisitOpponentArmies(info, opponent, (army, shape) =>
            {
                if (!ShapeManager.ShapesFight(myShape, shape))
                    return;
                var stones = OwnedBy(army, opponent.ID);
                defeated.Add(stones);
                foreach (var stone in stones)
                {
                    stone.Destroy();
                    if (!replay)
                    {
                        currentPlayer.Score++;
                        scoreGained++;
                    }
                }
            });
        }

        var outcome = new MoveOutcome(myShape, defeatedShape, defeated, scoreGained);
        if (defeated.Count > 0)
        {
            // The battle display clears the rejoin flag when it ends.
            display?.PerformAnimation(info, currentPlayer, opponent!, myShape, defeatedShape, defeated);
            PlaceHexResult?.Invoke(RESULT.TRUE, currentPlayer);
            return outcome;
        }
        display?.PerformAnimation(info, currentPlayer, myShape);
        PlaceHexResult?.Invoke(RESULT.TRUE, currentPlayer);
        Rejoin = false;
        return outcome;
    }

    /// <summary>
    /// The enemy armies that the move explored in <paramref name="info"/> would defeat, taken in the battle's
    /// order, without removing anything. The mover's stone must already stand on the explored cell.
    /// </summary>
    public List<Hexagon[]> GetDefeatableArmies(HexagonsConnectionInfo info, ISeat currentPlayer)
    {
        var armies = new List<Hexagon[]>();
        var opponent = GetOpponent(currentPlayer);
        if (opponent is null)
            return armies;
        var myShape = ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, currentPlayer.ID);
        VisitOpponentArmies(info, opponent, (army, shape) =>
        {
            if (ShapeManager.ShapesFight(myShape, shape))
                armies.Add(OwnedBy(army, opponent.ID));
        });
        return armies;
    }

    /// <summary>The seat whose stone stands on <paramref name="hex"/>; null for an empty cell.</summary>
    public ISeat? GetHexOwner(Hexagon hex) => hex.OwnerID == Hexagon.EmptyOwner ? null : FindSeat(hex.OwnerID);

    /// <summary>Whether <paramref name="playerID"/> has at least one empty cell where a stone is legal.</summary>
    public bool IsMoveAvailable(int playerID)
    {
        foreach (var cell in Board.CellsInArrayOrder)
        {
            if (cell.OwnerID == Hexagon.EmptyOwner && IsLegalWithoutLinks(cell, playerID))
                return true;
        }
        return false;
    }

    /// <summary>The empty cells where <paramref name="playerID"/> may not place a stone, in array order.</summary>
    public List<Hexagon> GetUnavailableMovesSync(int playerID)
    {
        var unavailable = new List<Hexagon>();
        foreach (var cell in Board.CellsInArrayOrder)
        {
            if (cell.OwnerID == Hexagon.EmptyOwner && !IsLegalWithoutLinks(cell, playerID))
                unavailable.Add(cell);
        }
        return unavailable;
    }

    private bool IsLegalWithoutLinks(Hexagon cell, int playerID)
    {
        scratch.Clear();
        var connectionCounter = 0;
        return CheckConnections(cell, playerID, scratch, ref connectionCounter, false);
    }

    /// <summary>
    /// Explores, one after another, each enemy army that has a stone in <paramref name="info"/>'s set, in the
    /// set's order, and hands it with its shape to <paramref name="visit"/>.
    /// </summary>
    private void VisitOpponentArmies(HexagonsConnectionInfo info, ISeat opponent, Action<HexagonSet, Shapes> visit)
    {
        var enemyStones = OwnedBy(info.ConnectedHexagons, opponent.ID).ToList();
        var army = new HexagonSet();
        while (enemyStones.Count > 0)
        {
            // Each army is counted from zero: a counter carried over would add up separate armies.
            var connectionCounter = 0;
            CheckConnections(enemyStones[0], opponent.ID, army, ref connectionCounter, false);
            var shape = ShapeManager.GetShapeFromHexes(army, connectionCounter, opponent.ID);
            enemyStones.RemoveAll(army.Contains);
            visit(army, shape);
            army.Clear();
        }
    }

    private ISeat? GetOpponent(ISeat currentPlayer)
    {
        foreach (var seat in Players)
        {
            if (seat.ID != currentPlayer.ID)
                return seat;
        }
        return null;
    }

    private ISeat? FindSeat(int id)
    {
        foreach (var seat in Players)
        {
            if (seat.ID == id)
                return seat;
        }
        return null;
    }

    private static Hexagon[] OwnedBy(HexagonSet cells, int playerID)
    {
        var count = 0;
        foreach (var cell in cells)
        {
            if (cell.OwnerID == playerID)
                count++;
        }
        var owned = new Hexagon[count];
        var index = 0;
        foreach (var cell in cells)
        {
            if (cell.OwnerID == playerID)
                owned[index++] = cell;
        }
        return owned;
    }
}
