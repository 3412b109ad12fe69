using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessara.Desktop.Measuring;

/// <summary>
/// Times the start of the program for "--measure-start": from the moment the process started to the first drawn
/// frame of the menu, with the steps on the way, so a slow start can be told apart from a slow step.
/// </summary>
internal sealed class StartClock
{
    private readonly DateTime processStart;
    private readonly Stopwatch sinceCreated = Stopwatch.StartNew();
    private readonly double createdAfterMs;
    private readonly List<(string Step, double Ms)> steps = [];

    public StartClock()
    {
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime.ToUniversalTime();
        createdAfterMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double ElapsedMs => createdAfterMs + sinceCreated.Elapsed.TotalMilliseconds;

    /// <summary>Notes that <paramref name="step"/> is done now.</summary>
    public void Mark(string step) => steps.Add((step, ElapsedMs));

    /// <summary>The line printed at the first menu frame.</summary>
    public string Summary(double firstFrameMs)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"First menu frame {firstFrameMs:0} ms after the process started (");
        line.Append(CultureInfo.InvariantCulture, $"main {createdAfterMs:0} ms");
        foreach (var (step, ms) in steps)
            line.Append(CultureInfo.InvariantCulture, $", {step} {ms:0} ms");
        line.Append(')');
        return line.ToString();
    }
}
