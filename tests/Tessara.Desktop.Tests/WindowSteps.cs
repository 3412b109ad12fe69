using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

/// <summary>The waits of a scripted run in the window: frame by frame until a condition holds, and a screenshot after a pause.</summary>
internal static class WindowSteps
{
    private const int PatienceFrames = 1200;

    public static IEnumerable<object?> Until(Func<bool> condition, string what)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame > PatienceFrames)
                throw new InvalidOperationException("Still waiting for " + what);
            yield return null;
        }
    }

    /// <summary>Lets <paramref name="frames"/> frames draw, then saves the window as "name.png" in the folder and lists it.</summary>
    public static IEnumerable<object?> Shot(RaylibWindow window, string folder, string name, List<string> shots, int frames = 30)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
        var shot = Path.Combine(folder, name + ".png");
        if (!window.SaveScreenshot(shot))
            throw new InvalidOperationException($"The screenshot {name} could not be saved.");
        shots.Add(shot);
    }
}
