using System.Collections;
using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

/// <summary>
/// Plays a scripted run in the window: one step of the script per frame, until it ends, throws or passes the frame
/// limit; each of the last two closes the window with the reason, so a stuck script fails instead of hanging.
/// </summary>
internal sealed class FrameScript(RaylibWindow window, IEnumerator steps, int frameLimit, Func<string>? stage = null)
{
    public bool Finished { get; private set; }

    public string? Failure { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Runs the window with the script until it closes; <paramref name="eachFrame"/> sees every frame's report first.</summary>
    public static FrameScript Play(RaylibWindow window, Tessara.Engine.Core.EngineHost host, IEnumerator steps, int frameLimit,
        Func<string>? stage = null, Action<FrameReport>? eachFrame = null)
    {
        var script = new FrameScript(window, steps, frameLimit, stage);
        window.Run(host, report =>
        {
            eachFrame?.Invoke(report);
            script.OnFrame(report);
        });
        return script;
    }

    /// <summary>The assertion message when the script did not finish.</summary>
    public string Outcome => Failure ?? $"The script did not finish{At}.";

    private string At => stage is null ? "" : ", at: " + stage();

    private void OnFrame(FrameReport report)
    {
        Frames = report.Frame;
        try
        {
            if (!steps.MoveNext())
            {
                Finished = true;
                window.RequestClose();
            }
            else if (report.Frame > frameLimit)
            {
                Failure = $"Stopped after {frameLimit} frames{At}.";
                window.RequestClose();
            }
        }
        catch (Exception e)
        {
            Failure = e.ToString();
            window.RequestClose();
        }
    }
}
