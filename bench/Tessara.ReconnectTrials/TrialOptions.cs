using System.Globalization;

namespace Tessara.ReconnectTrials;

/// <summary>The tool's command line: how many trials, from which seed, how many at once.</summary>
public sealed record TrialOptions(IReadOnlyList<int> Seeds, int Parallel, bool Stories = false)
{
    public const string Usage = "usage: Tessara.ReconnectTrials [--trials N (1000)] [--first-seed S (1)] [--seed S (one trial)] [--parallel P] [--stories]";

    /// <summary>
    /// Trials played at once unless told: a few, so that the server and the two games of each have processors to
    /// spare (a trial waits on the network and its time-outs more than it computes).
    /// </summary>
    public static int DefaultParallel => Math.Clamp(Environment.ProcessorCount / 3, 1, 6);

    public static TrialOptions? Parse(IReadOnlyList<string> args)
    {
        var trials = 1000;
        var first = 1;
        int? single = null;
        var parallel = DefaultParallel;
        var stories = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--stories")
            {
                stories = true;
                continue;
            }
            if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                return null;
            switch (args[i])
            {
                case "--trials" when value > 0:
                    trials = value;
                    break;
                case "--first-seed":
                    first = value;
                    break;
                case "--seed":
                    single = value;
                    break;
                case "--parallel" when value > 0:
                    parallel = value;
                    break;
                default:
                    return null;
            }
            i++;
        }
        return single is { } seed
            ? new TrialOptions([seed], 1, stories)
            : new TrialOptions([.. Enumerable.Range(first, trials)], parallel, stories);
    }
}
