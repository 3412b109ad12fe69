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
    public override string ToString() => Describe(withStory: !Identical);

    /// <summary>The trial in a line, then (when it differed) what differed, and its story when asked.</summary>
    public string Describe(bool withStory)
    {
        var head = string.Create(CultureInfo.InvariantCulture,
            $"seed {Seed} ({Moment}, {Moves} moves, {Cuts} cuts, {Duration.TotalSeconds:0.0} s): {(Identical ? "identical" : "DIFFERENT")}");
        var text = head;
        if (!Identical)
            text += Environment.NewLine + "  differences:" + Environment.NewLine + string.Join(Environment.NewLine, Differences.Select(d => "    " + d));
        if (withStory)
            text += Environment.NewLine + "  story:" + Environment.NewLine + string.Join(Environment.NewLine, Story.Select(s => "    " + s));
        return text;
    }
}
