using System.Runtime.CompilerServices;

namespace Tessara.Rules.Search;

/// <summary>
/// A small, fast generator for the search's random games (xorshift64*): a value type, so a search keeps its own and
/// copies nothing shared between threads. Not for anything that needs unpredictability.
/// </summary>
public struct FastRandom
{
    private ulong state;

    public FastRandom(ulong seed)
    {
        // Zero would stay zero for ever.
        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A value from 0 to <paramref name="bound"/> − 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int bound) => (int)(((NextUInt64() >> 32) * (ulong)bound) >> 32);

    /// <summary>A value from 0 to 1.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));
}
