using Tessara.Rules.Search;

namespace Tessara.Arena;

/// <summary>One game between two players, refereed with the rules: an illegal or missing move loses it.</summary>
internal static class Match
{
    public sealed record Result(int Winner, GameEnd End, int Plies, string? Fault);

    /// <summary>Plays a game; <paramref name="first"/> moves first. The winner is 0 for the first player, 1 for the second.</summary>
    public static Result Play(CompactBoard board, IArenaPlayer first, IArenaPlayer second)
    {
        var position = CompactPosition.Start;
        var moves = new List<int>();
        var players = new[] { first, second };
        while (!position.IsOver)
        {
            var side = position.ToMove;
            var cell = players[side].ChooseMove(board, position, moves);
            if (cell < 0 || position.Occupied.Contains(cell) || !board.IsLegal(position, side, cell))
                return new Result(1 - side, GameEnd.None, position.Ply, $"{players[side].Name} played an illegal move ({cell}) at ply {position.Ply}");
            board.Play(ref position, cell);
            moves.Add(cell);
        }
        return new Result(position.Winner, position.End, position.Ply, null);
    }
}
