using System.Globalization;

namespace Tessara.LoadTool.Leaderboard;

/// <summary>
/// Command line of "leaderboard": --accounts N --calls N --postgres CONNECTION (without it, SQLite in a temporary
/// folder). A PostgreSQL run works in a schema of its own, dropped at the end.
/// </summary>
internal sealed record BoardBenchOptions(int Accounts, int Calls, string? Postgres)
{
    public static BoardBenchOptions Parse(string[] args)
    {
        var options = new BoardBenchOptions(1_000_000, 200, null);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--accounts" => options with { Accounts = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 20, 10_000_000) },
                "--calls" => options with { Calls = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 1, 100_000) },
                "--postgres" => options with { Postgres = value },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        return options;
    }
}
