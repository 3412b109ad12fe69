using Tessara.Game;

namespace Tessara;

public sealed partial class GameEngine
{
    /// <summary>The legality test of a stone of <paramref name="currentPlayerID"/> on <paramref name="hex"/>; null when illegal or before the board exists.</summary>
    public HexagonsConnectionInfo? OnTryToPlaceHex(Hexagon hex, int currentPlayerID) =>
        evaluator?.OnTryToPlaceHex(hex, currentPlayerID);

    /// <summary>Explores the army of the stone standing on <paramref name="hex"/>; null for an empty cell.</summary>
    public HexagonsConnectionInfo? ShowSelectedShape(Hexagon hex) => evaluator?.ShowSelectedShape(hex);

    /// <summary>Places <paramref name="currentPlayer"/>'s stone in its colour, resolves the battle and starts its display.</summary>
    public MoveOutcome? ExecutePlaceHexOnBoard(HexagonsConnectionInfo info, Player currentPlayer)
    {
        if (evaluator is null)
            return null;
        boardCreator?.ColorHex(info.SelectedHexagon, currentPlayer.HexColor);
        return evaluator.ExecutePlaceHexOnBoard(info, currentPlayer);
    }

    /// <summary>The seat whose stone stands on <paramref name="hex"/>; null for an empty cell.</summary>
    public Player? GetHexOwner(Hexagon hex) => evaluator?.GetHexOwner(hex) as Player;

    /// <summary>The shape of an explored army.</summary>
    public Shapes GetShapeFromHexes(HexagonSet connectedHexagons, int connectionCounter, int playerID) =>
        ShapeManager.GetShapeFromHexes(connectedHexagons, connectionCounter, playerID);

    /// <summary>Whether the seat whose turn it is has at least one legal cell.</summary>
    public bool IsMoveAvailable() =>
        evaluator is not null && CurrentPlayer is { } current && evaluator.IsMoveAvailable(current.ID);

    /// <summary>The empty cells where <paramref name="playerID"/> may not place a stone.</summary>
    public List<Hexagon> GetUnavailableMovesSync(int playerID) => evaluator?.GetUnavailableMovesSync(playerID) ?? [];

    private void OnRulesPlaceHexResult(RESULT result, ISeat mover)
    {
        if (mover is Player seat)
            RunningGame.Current.Events.RaisePlaceHexResult(result, seat);
    }
}
