namespace Tessara.Arena;

/// <summary>The Elo difference that a share of points suggests, with a 95% interval from the number of games.</summary>
internal static class Elo
{
    public static (double Difference, double Low, double High) Estimate(int wins, int losses)
    {
        var games = wins + losses;
        if (games == 0)
            return (0, double.NegativeInfinity, double.PositiveInfinity);
        var share = (double)wins / games;
        var error = 1.96 * Math.Sqrt(share * (1 - share) / games);
        return (FromShare(share), FromShare(share - error), FromShare(share + error));
    }

    /// <summary>400 · log10(p / (1 − p)); a share of 0 or 1 is only a bound and gives an infinity.</summary>
    public static double FromShare(double share)
    {
        if (share <= 0)
            return double.NegativeInfinity;
        if (share >= 1)
            return double.PositiveInfinity;
        return 400 * Math.Log10(share / (1 - share));
    }
}
