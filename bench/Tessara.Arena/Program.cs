using System.Diagnostics;
using System.Globalization;
using Tessara.Arena;
using Tessara.Rules.Search;

// Plays the computer's levels (or any program speaking the engine protocol) against each other, colours alternated,
// and prints wins, losses and the Elo difference with its 95% interval.
//   Tessara.Arena [--games N] [--parallel N] [--seed S] A B     a pairing: a level (1-4 or its name) or cmd:"PROGRAM ARGS"[@LEVEL]
//   Tessara.Arena [--games N] [--parallel N] --table            each level against the one below, and Master against Novice
var games = 200;
var parallel = Math.Max(1, Environment.ProcessorCount / 2);
var seed = 1UL;
var table = false;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--games":
            games = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--parallel":
            parallel = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--table":
            table = true;
            break;
        default:
            names.Add(args[i]);
            break;
    }
}

var pairings = table
    ? new List<(string, string)> { ("2", "1"), ("3", "2"), ("4", "3"), ("4", "1") }
    : names.Count == 2 ? [(names[0], names[1])] : null;
if (pairings is null)
{
    Console.Error.WriteLine("Usage: Tessara.Arena [--games N] [--parallel N] [--seed S] (A B | --table)");
    Console.Error.WriteLine("  A, B: a level (1-4, novice, apprentice, warrior, master) or cmd:\"PROGRAM ARGS\"[@LEVEL]");
    return 64;
}

Console.WriteLine($"{games} games a pairing, colours alternated, {parallel} at a time");
Console.WriteLine("| Player | Opponent | Wins | Losses | Win rate | Elo difference (95%) | by score / stuck | Mean plies | Seconds |");
Console.WriteLine("|---|---|---:|---:|---:|---|---|---:|---:|");
foreach (var (a, b) in pairings)
    RunPairing(a, b);
return 0;

void RunPairing(string a, string b)
{
    var board = new CompactBoard();
    var wins = 0;
    var losses = 0;
    var byScore = 0;
    var byStuck = 0;
    long plies = 0;
    var faults = new List<string>();
    var clock = Stopwatch.StartNew();
    string? nameA = null, nameB = null;
    Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = parallel }, game =>
    {
        using var playerA = Create(a, seed + ((ulong)game * 2));
        using var playerB = Create(b, seed + ((ulong)game * 2) + 1);
        nameA ??= playerA.Name;
        nameB ??= playerB.Name;
        // Even games: A moves first; odd games: B does.
        var aFirst = game % 2 == 0;
        var result = aFirst ? Match.Play(board, playerA, playerB) : Match.Play(board, playerB, playerA);
        var aWon = (result.Winner == 0) == aFirst;
        lock (faults)
        {
            if (aWon)
                wins++;
            else
                losses++;
            if (result.End == GameEnd.ScoreGained)
                byScore++;
            else if (result.End == GameEnd.UnavailableMove)
                byStuck++;
            plies += result.Plies;
            if (result.Fault is { } fault)
                faults.Add(fault);
            // A running tally on the error stream, so that a long pairing cut short still says how it stood.
            if ((wins + losses) % 10 == 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {a} vs {b}: {wins}-{losses} after {wins + losses} games, {clock.Elapsed.TotalSeconds:0} s"));
        }
    });
    var (elo, low, high) = Elo.Estimate(wins, losses);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {nameA} | {nameB} | {wins} | {losses} | {100.0 * wins / games:0.0}% | {Format(elo)} ({Format(low)} to {Format(high)}) | {byScore} / {byStuck} | {(double)plies / games:0} | {clock.Elapsed.TotalSeconds:0} |"));
    foreach (var fault in faults)
        Console.WriteLine("  fault: " + fault);
}

static string Format(double elo) => double.IsInfinity(elo) ? (elo > 0 ? "+inf" : "-inf") : elo.ToString("+0;-0", CultureInfo.InvariantCulture);

static IArenaPlayer Create(string spec, ulong seed)
{
    var board = new CompactBoard();
    if (spec.StartsWith("cmd:", StringComparison.Ordinal))
    {
        var command = spec[4..];
        int? level = null;
        var at = command.LastIndexOf('@');
        if (at > 0 && int.TryParse(command[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            level = number;
            command = command[..at];
        }
        return new ProtocolPlayer(command, level);
    }
    var parsed = int.TryParse(spec, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && LevelSettings.IsLevel(n)
        ? (ComputerLevel)n
        : Enum.Parse<ComputerLevel>(spec, ignoreCase: true);
    return new LevelPlayer(board, parsed, seed);
}
