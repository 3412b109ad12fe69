using System.Globalization;

namespace Tessara.LoadTool.Leaderboard;

/// <summary>
/// Command line of "leaderboard": --accounts N --calls N --postgres CONNECTION (without it, SQLite in a temporary
/// folder). A PostgreSQL run works in a schema of its own, dropped at the end unless --keep is given.
/// </summary>
internal sealed record BoardBenchOptions(int Accounts, int Calls, string? Postgres, bool Keep)
{
    public static BoardBenchOptions Parse(string[] args)
    {
        var options = new BoardBenchOptions(1_000_000, 200, null, false);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--keep")
            {
                options = options with { Keep = true };
                i--;
                continue;
            }
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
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
