using System.Globalization;

namespace Tessara.ReconnectTrials;

/// <summary>
/// How one trial ended: identical when both games and the referee agreed on board, scores, clocks and turn after the
/// return and again after the moves that followed it. Otherwise what differed, and the trial's story, which with
/// the seed lets it be played again.
/// </summary>
public sealed record TrialResult(int Seed, DropMoment Moment, bool Identical, IReadOnlyList<string> Differences,
    IReadOnlyList<string> Story, int Moves, int Cuts, TimeSpan Duration)
{
    public override string ToString()
    {
        var head = string.Create(CultureInfo.InvariantCulture,
            $"seed {Seed} ({Moment}, {Moves} moves, {Cuts} cuts, {Duration.TotalSeconds:0.0} s): {(Identical ? "identical" : "DIFFERENT")}");
        return Identical ? head
            : head + Environment.NewLine + "  differences:" + Environment.NewLine + string.Join(Environment.NewLine, Differences.Select(d => "    " + d))
            + Environment.NewLine + "  story:" + Environment.NewLine + string.Join(Environment.NewLine, Story.Select(s => "    " + s));
    }
}
