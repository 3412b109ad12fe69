using System.Globalization;

namespace Tessara.RealtimeLoad;

/// <summary>
/// Command line: --rooms N --seconds S --warmup S --url URL --cluster --postgres CONNSTRING --server-process
/// --batch N (connections opened at once) --no-echo (the real-time service only, for quick runs).
/// Without --url the servers are started here (or, with --server-process, in a child process of this tool).
/// --play plays real refereed matches instead of the fixed writes, with --move-every MS (the tables' pace),
/// --turn-seconds S and --bonus-seconds S (the rooms' clock), --surrender-share P and --time-out-share P (how often
/// a match ends early), --seed N, --memory-every S and --memory-csv PATH (the servers' memory curve), --no-referee
/// (rooms without the referee, to measure its cost).
/// </summary>
internal sealed record LoadOptions(
    int Rooms,
    TimeSpan Duration,
    TimeSpan Warmup,
    Uri? Url,
    bool Cluster,
    string? Postgres,
    bool ServerProcess,
    bool Serve,
    int Batch,
    bool Echo)
{
    public const string ServeFlag = "--serve";

    public bool Play { get; init; }

    /// <summary>Whether the play mode's rooms are refereed (off to measure what the referee costs).</summary>
    public bool Referee { get; init; } = true;

    /// <summary>A table's pace: one move (or one step of a match's set-up) this often.</summary>
    public TimeSpan MoveEvery { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The rooms' turn and bonus seconds: a bonus above the pace, so that only a slow relay or a stall runs a clock out.</summary>
    public float TurnSeconds { get; init; } = 30f;

    public float BonusSeconds { get; init; } = 2f;

    /// <summary>How long a room keeps an absent seat once its match has started, as the room panel sets it.</summary>
    public int SeatKeepMilliseconds { get; init; } = 240_000;

    /// <summary>The chance that the player to move surrenders instead, at each turn.</summary>
    public double SurrenderShare { get; init; } = 0.002;

    /// <summary>The share of matches left to a clock running out.</summary>
    public double TimeOutShare { get; init; } = 0.02;

    public int Seed { get; init; } = 1;

    public TimeSpan MemoryEvery { get; init; } = TimeSpan.FromSeconds(30);

    public string? MemoryCsv { get; init; }

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions(100, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(3), null, false,
            Environment.GetEnvironmentVariable(PostgresVariable), false, false, 200, true);
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--rooms" => options with { Rooms = Math.Clamp(int.Parse(Value(), CultureInfo.InvariantCulture), 1, 20_000) },
                "--seconds" => options with { Duration = Seconds(Value(), 1, 3600) },
                "--warmup" => options with { Warmup = Seconds(Value(), 0, 120) },
                "--url" => options with { Url = new Uri(Value()) },
                "--cluster" => options with { Cluster = true },
                "--postgres" => options with { Postgres = Value() },
                "--server-process" => options with { ServerProcess = true },
                "--batch" => options with { Batch = Math.Clamp(int.Parse(Value(), CultureInfo.InvariantCulture), 1, 5000) },
                "--no-echo" => options with { Echo = false },
                "--play" => options with { Play = true, Echo = false },
                "--no-referee" => options with { Referee = false },
                "--move-every" => options with { MoveEvery = TimeSpan.FromMilliseconds(Math.Clamp(double.Parse(Value(), CultureInfo.InvariantCulture), 1, 60_000)) },
                "--turn-seconds" => options with { TurnSeconds = (float)Seconds(Value(), 1, 3600).TotalSeconds },
                "--bonus-seconds" => options with { BonusSeconds = (float)Seconds(Value(), 0, 600).TotalSeconds },
                "--surrender-share" => options with { SurrenderShare = Math.Clamp(double.Parse(Value(), CultureInfo.InvariantCulture), 0, 1) },
                "--time-out-share" => options with { TimeOutShare = Math.Clamp(double.Parse(Value(), CultureInfo.InvariantCulture), 0, 1) },
                "--seed" => options with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--memory-every" => options with { MemoryEvery = Seconds(Value(), 1, 3600) },
                "--memory-csv" => options with { MemoryCsv = Value() },
                ServeFlag => options with { Serve = true },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        if (options.Url is { IsLoopback: false })
            throw new ArgumentException("The load tool only targets servers on this machine (a loopback address).");
        if (options.Url is not null && (options.Cluster || options.ServerProcess))
            throw new ArgumentException("--url names a server that runs already: --cluster and --server-process start servers.");
        if (options.Cluster && string.IsNullOrWhiteSpace(options.Postgres))
            throw new ArgumentException("--cluster needs a PostgreSQL: --postgres CONNSTRING or TESSARA_TEST_POSTGRES.");
        return options;
    }

    public const string PostgresVariable = "TESSARA_TEST_POSTGRES";

    /// <summary>The arguments a child process needs to start the same servers.</summary>
    public IEnumerable<string> ServeArguments()
    {
        yield return ServeFlag;
        yield return "--rooms";
        yield return Rooms.ToString(CultureInfo.InvariantCulture);
        // The connection string may hold a password: it goes to the child in its environment, never on a command line.
        if (Cluster)
            yield return "--cluster";
    }

    private static TimeSpan Seconds(string value, double min, double max) =>
        TimeSpan.FromSeconds(Math.Clamp(double.Parse(value, CultureInfo.InvariantCulture), min, max));
}
