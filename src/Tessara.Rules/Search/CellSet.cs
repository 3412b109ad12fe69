using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessara.Rules.Search;

/// <summary>
/// A set of up to 128 cells as two 64-bit words: bit i is the cell with compact index i. The whole board of side 7
/// (127 cells) fits, so every set operation of the search is a couple of machine instructions.
/// </summary>
public readonly struct CellSet : IEquatable<CellSet>
{
    public const int Capacity = 128;

    public readonly ulong Low;
    public readonly ulong High;

    public CellSet(ulong low, ulong high)
    {
        Low = low;
        High = high;
    }

    public static CellSet Empty => default;

    public bool IsEmpty
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (Low | High) == 0;
    }

    public int Count
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => BitOperations.PopCount(Low) + BitOperations.PopCount(High);
    }

    /// <summary>The smallest index in the set; the set must not be empty.</summary>
    public int First
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Low != 0 ? BitOperations.TrailingZeroCount(Low) : 64 + BitOperations.TrailingZeroCount(High);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet Single(int index) =>
        index < 64 ? new CellSet(1UL << index, 0) : new CellSet(0, 1UL << (index - 64));

    /// <summary>The cells 0 to <paramref name="count"/> − 1.</summary>
    public static CellSet FirstCells(int count)
    {
        if (count is < 0 or > Capacity)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A cell set holds 0 to 128 cells.");
        var low = count >= 64 ? ulong.MaxValue : (1UL << count) - 1;
        var high = count <= 64 ? 0 : count == Capacity ? ulong.MaxValue : (1UL << (count - 64)) - 1;
        return new CellSet(low, high);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(int index) =>
        index < 64 ? (Low & (1UL << index)) != 0 : (High & (1UL << (index - 64))) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(CellSet other) => ((Low & other.Low) | (High & other.High)) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellSet With(int index) => this | Single(index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellSet Without(int index) => AndNot(Single(index));

    /// <summary>The set without the cells of <paramref name="other"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellSet AndNot(CellSet other) => new(Low & ~other.Low, High & ~other.High);

    /// <summary>The set without its smallest index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellSet WithoutFirst() => Low != 0 ? new CellSet(Low & (Low - 1), High) : new CellSet(0, High & (High - 1));

    /// <summary>The <paramref name="rank"/>-th smallest index (from 0); the set must hold more than that many cells.</summary>
    public int Nth(int rank)
    {
        var lowCount = BitOperations.PopCount(Low);
        var word = Low;
        var offset = 0;
        if (rank >= lowCount)
        {
            rank -= lowCount;
            word = High;
            offset = 64;
        }
        for (var i = 0; i < rank; i++)
            word &= word - 1;
        return offset + BitOperations.TrailingZeroCount(word);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator |(CellSet a, CellSet b) => new(a.Low | b.Low, a.High | b.High);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator &(CellSet a, CellSet b) => new(a.Low & b.Low, a.High & b.High);

    public static bool operator ==(CellSet a, CellSet b) => a.Equals(b);

    public static bool operator !=(CellSet a, CellSet b) => !a.Equals(b);

    public CellSet BitwiseOr(CellSet other) => this | other;

    public CellSet BitwiseAnd(CellSet other) => this & other;

    public bool Equals(CellSet other) => Low == other.Low && High == other.High;

    public override bool Equals(object? obj) => obj is CellSet other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Low, High);

    public Enumerator GetEnumerator() => new(this);

    public override string ToString() => "{" + string.Join(",", ToList()) + "}";

    public List<int> ToList()
    {
        var list = new List<int>(Count);
        foreach (var index in this)
            list.Add(index);
        return list;
    }

    /// <summary>Walks the indices in increasing order without allocating.</summary>
    public struct Enumerator(CellSet set)
    {
        private CellSet rest = set;

        public int Current { get; private set; } = -1;

        public bool MoveNext()
        {
            if (rest.IsEmpty)
                return false;
            Current = rest.First;
            rest = rest.WithoutFirst();
            return true;
        }
    }
}
