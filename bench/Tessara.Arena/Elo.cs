namespace Tessara.Arena;

/// <summary>
/// The Elo difference that a share of points suggests, with a 95% interval from the number of games. The interval is
/// Wilson's, which stays inside (0, 1) also for a clean sweep, so even 200 wins out of 200 get a finite lower bound.
/// </summary>
internal static class Elo
{
    public static (double Difference, double Low, double High) Estimate(int wins, int losses)
    {
        var games = wins + losses;
        if (games == 0)
            return (0, double.NegativeInfinity, double.PositiveInfinity);
        const double z = 1.96;
        var share = (double)wins / games;
        var denominator = 1 + (z * z / games);
        var centre = (share + (z * z / (2.0 * games))) / denominator;
        var half = z * Math.Sqrt((share * (1 - share) / games) + (z * z / (4.0 * games * games))) / denominator;
        return (FromShare(share), FromShare(centre - half), FromShare(centre + half));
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
