using System.Text.Json.Serialization;
using Tessara.Contracts;

namespace Tessara.Game.Backend;

/// <summary>The statistic names and the records of a leaderboard row's data, read from the server's JSON as named.</summary>
public static class BackendDownloadContentHelper
{
    public const string AllMatchesStatisticStaticText = StatisticNames.AllMatches;
    public const string WinsStatisticStaticText = StatisticNames.Win;
    public const string LosesStatisticStaticText = StatisticNames.Loose;

    // Member names are those of the server's JSON; keep them as they are.
#pragma warning disable CA1051, CA1819
    public sealed class AllData
    {
        [JsonRequired]
        public PlayerStats[] PlayerStats = [];

        [JsonRequired]
        public PlayerData PlayerData = new();
    }

    public sealed class PlayerStats
    {
        [JsonRequired]
        public string StatisticName = string.Empty;

        [JsonRequired]
        public int Value;

        public int Version;
    }

    public sealed class PlayerData
    {
        [JsonRequired]
        public int BadgeID;

        /// <summary>The stone colour the account shows; absent until it has chosen one.</summary>
        public int? ColorID;
    }
#pragma warning restore CA1051, CA1819
}
