namespace Tessara.Contracts;

/// <summary>The statistics the backend keeps for every account.</summary>
public static class StatisticNames
{
    public const string Win = "Win";
    public const string Loose = "Loose";
    public const string AllMatches = "AllMatches";
    public static readonly IReadOnlyList<string> All = [Win, Loose, AllMatches];
}
