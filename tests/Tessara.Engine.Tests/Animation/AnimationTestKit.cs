using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Tests.Animation;

/// <summary>Collects log lines that contain a marker, so tests running side by side do not see each other's.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly string marker;
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture(string marker)
    {
        this.marker = marker;
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        if (!message.Contains(marker, StringComparison.Ordinal))
            return;
        lock (lines)
            lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>A headless host with one object to animate, stepping frames of a chosen length.</summary>
internal static class AnimationHost
{
    public static HeadlessHost Create(out SceneObject target, float frameSeconds = 0.1f, Action<SceneObject>? setUp = null)
    {
        var headless = new HeadlessHost { FrameSeconds = frameSeconds };
        SceneObject made = null!;
        headless.Host.Scenes.Register(0, "Test", scene =>
        {
            made = scene.CreateObject("Target");
            setUp?.Invoke(made);
        });
        headless.LoadScene(0);
        target = made;
        return headless;
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}

/// <summary>A bare component for starting tweens from.</summary>
internal sealed class TweenOwner : Component;
