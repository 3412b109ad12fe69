using System.Diagnostics;

namespace Tessara.Rules.Search;

/// <summary>
/// Monte Carlo tree search: the moves are tried in a tree that grows towards the moves that win most often, each
/// new node judged by one game played to its end. The games are not uniform: of a few random legal cells a player
/// takes the one that captures most, which makes them look more like real play. Captures are expanded first.
/// The tree lives in arrays made once per search, so the search allocates nothing per node.
/// </summary>
public sealed class MonteCarloSearch
{
    /// <summary>Exploration weight of the tree's choice between trying a move again and trying a less-tried one.</summary>
    private const double Exploration = 0.8;

    /// <summary>Random cells a player of a playout compares before taking the best capture among them.</summary>
    private const int PlayoutSamples = 3;

    private readonly CompactBoard board;

    private CompactPosition[] positions = [];
    private int[] moves = [];
    private int[] parents = [];
    private int[] firstChildren = [];
    private int[] nextSiblings = [];
    private CellSet[] untried = [];
    private CellSet[] untriedCaptures = [];
    private int[] visits = [];
    private double[] wins = [];
    private int count;

    public MonteCarloSearch(CompactBoard board)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
    }

    /// <summary>Playouts done by the last search.</summary>
    public int LastPlayouts { get; private set; }

    /// <summary>
    /// The move for the side to move after at most <paramref name="playouts"/> playouts or <paramref name="budget"/>,
    /// whichever ends first, or when <paramref name="cancel"/> fires; −1 when the side has no legal cell.
    /// </summary>
    public int ChooseMove(in CompactPosition root, int playouts, TimeSpan budget, ref FastRandom random, CancellationToken cancel)
    {
        var legal = board.LegalCells(root, root.ToMove);
        if (legal.IsEmpty)
            return -1;
        if (legal.Count == 1)
            return legal.First;
        // A move that reaches the goal needs no search.
        foreach (var cell in legal)
        {
            var after = root;
            board.Play(ref after, cell);
            if (after.Winner == root.ToMove)
                return cell;
        }

        Prepare(playouts + 1);
        count = 0;
        NewNode(root, -1, -1);
        // The tree chooses among the moves that one look ahead does not condemn; it decides what that cannot see.
        var candidates = GreedyChoice.BestExchanges(board, root);
        if (candidates.Count == 1)
            return candidates.First;
        untried[0] = candidates;
        untriedCaptures[0] &= candidates;
        var clock = Stopwatch.StartNew();
        var done = 0;
        while (done < playouts)
        {
            // The clock is read every few playouts: reading it costs about as much as a move.
            if ((done & 15) == 0 && (cancel.IsCancellationRequested || clock.Elapsed >= budget))
                break;
            var leaf = SelectAndExpand(ref random);
            var position = positions[leaf];
            var winner = PlayOut(ref position, ref random);
            Backpropagate(leaf, winner);
            done++;
        }
        LastPlayouts = done;
        return MostVisitedChild(0);
    }

    private void Prepare(int capacity)
    {
        if (positions.Length >= capacity)
            return;
        positions = new CompactPosition[capacity];
        moves = new int[capacity];
        parents = new int[capacity];
        firstChildren = new int[capacity];
        nextSiblings = new int[capacity];
        untried = new CellSet[capacity];
        untriedCaptures = new CellSet[capacity];
        visits = new int[capacity];
        wins = new double[capacity];
    }

    private int NewNode(in CompactPosition position, int move, int parent)
    {
        var node = count++;
        positions[node] = position;
        moves[node] = move;
        parents[node] = parent;
        firstChildren[node] = -1;
        nextSiblings[node] = -1;
        visits[node] = 0;
        wins[node] = 0;
        if (position.IsOver)
        {
            untried[node] = CellSet.Empty;
            untriedCaptures[node] = CellSet.Empty;
        }
        else
        {
            var legal = board.LegalCells(position, position.ToMove);
            untried[node] = legal;
            untriedCaptures[node] = CapturingCells(position, legal);
        }
        if (parent >= 0)
        {
            nextSiblings[node] = firstChildren[parent];
            firstChildren[parent] = node;
        }
        return node;
    }

    private CellSet CapturingCells(in CompactPosition position, CellSet legal)
    {
        var enemy = position.StonesOf(1 - position.ToMove);
        var around = CellSet.Empty;
        foreach (var stone in enemy)
            around |= board.NeighboursOf(stone);
        var capturing = CellSet.Empty;
        foreach (var cell in around & legal)
        {
            if (!board.Captures(position, cell).IsEmpty)
                capturing = capturing.With(cell);
        }
        return capturing;
    }

    private int SelectAndExpand(ref FastRandom random)
    {
        var node = 0;
        while (true)
        {
            if (positions[node].IsOver)
                return node;
            if (!untried[node].IsEmpty)
            {
                if (count >= positions.Length)
                    return node;
                var pool = untriedCaptures[node].IsEmpty ? untried[node] : untriedCaptures[node];
                var move = pool.Nth(random.Next(pool.Count));
                untried[node] = untried[node].Without(move);
                untriedCaptures[node] = untriedCaptures[node].Without(move);
                var next = positions[node];
                board.Play(ref next, move);
                return NewNode(next, move, node);
            }
            node = BestChild(node);
        }
    }

    private int BestChild(int node)
    {
        var logParent = Math.Log(visits[node] + 1);
        var best = -1;
        var bestValue = double.NegativeInfinity;
        for (var child = firstChildren[node]; child >= 0; child = nextSiblings[child])
        {
            var n = visits[child];
            var value = n == 0
                ? double.PositiveInfinity
                : (wins[child] / n) + (Exploration * Math.Sqrt(logParent / n));
            if (value > bestValue)
            {
                bestValue = value;
                best = child;
            }
        }
        return best;
    }

    private int PlayOut(ref CompactPosition position, ref FastRandom random)
    {
        while (!position.IsOver)
        {
            var cell = PlayoutMove(position, ref random);
            if (cell < 0)
            {
                position.Winner = position.ToMove;
                break;
            }
            board.Play(ref position, cell);
        }
        return position.Winner;
    }

    private int PlayoutMove(in CompactPosition position, ref FastRandom random)
    {
        var best = -1;
        var bestGain = -1;
        for (var i = 0; i < PlayoutSamples; i++)
        {
            var cell = RandomPlayout.RandomLegalCell(board, position, ref random);
            if (cell < 0)
                return -1;
            var gain = board.Captures(position, cell).Count;
            if (gain > bestGain)
            {
                bestGain = gain;
                best = cell;
            }
        }
        return best;
    }

    private void Backpropagate(int node, int winner)
    {
        for (; node >= 0; node = parents[node])
        {
            visits[node]++;
            // A node's wins count for the side that made the move leading to it.
            var mover = 1 - positions[node].ToMove;
            if (winner == mover)
                wins[node] += 1;
        }
    }

    private int MostVisitedChild(int node)
    {
        var best = -1;
        var bestVisits = -1;
        for (var child = firstChildren[node]; child >= 0; child = nextSiblings[child])
        {
            if (visits[child] > bestVisits)
            {
                bestVisits = visits[child];
                best = child;
            }
        }
        return best < 0 ? board.LegalCells(positions[node], positions[node].ToMove).First : moves[best];
    }
}
