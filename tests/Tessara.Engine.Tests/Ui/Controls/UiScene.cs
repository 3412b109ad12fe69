using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

/// <summary>A headless host running one scene with a canvas, built by the test.</summary>
internal static class UiScene
{
    public static HeadlessHost Build(Action<SceneObject> build, float width = 1920, float height = 1080)
    {
        var host = new HeadlessHost(width, height);
        host.Host.Scenes.Register(0, "T", scene => build(UiFactory.Canvas(scene).Owner));
        host.LoadScene(0);
        host.Step();
        // The controls have been on screen long enough to take presses, as for a player who has just looked at them.
        host.StepSeconds(Selectable.SettleSeconds);
        return host;
    }

    /// <summary>The canvas point at fractions of an object's rectangle, in screen pixels.</summary>
    public static Vector2 PointIn(this HeadlessHost host, string path, float u, float v) =>
        host.Host.Ui.CanvasToScreen(host.Find<UiRect>(path).PointAt(u, v));

    /// <summary>Presses at one screen point and releases at another, moving in between.</summary>
    public static void PressAndRelease(this HeadlessHost host, Vector2 press, Vector2 release)
    {
        host.Input.MovePointer(press);
        host.Input.PressPointer();
        host.Step();
        host.Input.MovePointer(release);
        host.Step();
        host.Input.ReleasePointer();
        host.Step();
    }
}
