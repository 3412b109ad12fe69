using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Ui;

namespace Tessara.Game.Tests.Ui;

/// <summary>A headless host with its running game, a canvas named "Canvas" and whatever the test puts in its scene.</summary>
internal static class UiTestScene
{
    public static HeadlessHost Create(Action<Scene, SceneObject> build, float width = 1920, float height = 1080, float frameSeconds = HeadlessHost.DefaultFrameSeconds, PlatformServices? platform = null)
    {
        var host = new HeadlessHost(width, height, platform) { FrameSeconds = frameSeconds };
        TestGame.Start(host);
        host.Host.Scenes.Register(0, "Test", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(scene, canvas);
        });
        host.LoadScene(0);
        host.Step();
        return host;
    }

    /// <summary>Steps frames, giving other threads a moment between them, until the condition holds or five seconds have passed.</summary>
    public static void StepUntilSettled(this HeadlessHost host, Func<bool> condition, string what) =>
        host.StepUntil(() =>
        {
            if (condition())
                return true;
            Thread.Sleep(5);
            return false;
        }, maxFrames: 1000, what);

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static Image AddImage(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var image = scene.CreateObject(name, parent).AddComponent<Image>();
        image.RectLayout.Place(Vector2.Zero, size, position);
        return image;
    }
}

/// <summary>A bare component for running routines on.</summary>
internal sealed class RoutineRunner : Component;
