/*
 * Builds one screen of controls in a headless host and measures what a frame costs once the input
 * has stopped. Setup registers and loads the scene, drives it with a press, typing and a pointer
 * move, and lets it settle. SteadyFrame then only steps that same host, so Setup has to run first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessara.Engine.Hosting;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Benchmarks.Ui;

/// <summary>
/// Steady frames of a settings-like screen: a button under the pointer, a toggle, a slider, a focused input field
/// with its blinking caret and a scroll view of buttons. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiControlsBenchmarks
{
    public const int Frames = 200;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Host.Ui.Fonts = FixedMetricsFace.Fonts;
        host.Host.Scenes.Register(0, "controls", scene =>
        {
            var canvas = UiFactory.Canvas(scene).Owner;
            UiFactory.Button(canvas, "Ok", "OK").RectLayout.Place(new Vector2(0.2f, 0.2f), new Vector2(320, 64));
            UiFactory.Toggle(canvas, "Sound", "Sound").RectLayout.Place(new Vector2(0.2f, 0.4f), new Vector2(400, 48));
            UiFactory.Slider(canvas, "Volume").RectLayout.Place(new Vector2(0.2f, 0.6f), new Vector2(480, 44));
            UiFactory.InputField(canvas, "Name", "Name").RectLayout.Place(new Vector2(0.6f, 0.2f), new Vector2(560, 64));
            var list = UiFactory.ScrollView(canvas, "List", new Vector2(600, 400), fitContent: true);
            list.RectLayout.Place(new Vector2(0.6f, 0.6f), new Vector2(600, 400));
            for (var i = 0; i < 20; i++)
            {
                // The items are 64 high at steps of 80, which leaves 16 between neighbours. The
                // last one sits at offset 19 * 80 = 1520, far beyond the view's height of 400, so
                // the list has content to scroll and clip.
                UiFactory.Button(list.Content!.Owner, "Item" + i, "Item " + i)
                    .RectLayout.Place(new Vector2(0.5f, 0), new Vector2(400, 64), new Vector2(0, i * 80), new Vector2(0.5f, 0));
            }
        });
        host.LoadScene(0);
        host.Step();
        // The press must come before the typing, because it gives the field the focus that
        // receives the text.
        host.Press("Canvas/Name");
        host.Type("Player one");
        host.Input.MovePointer(host.ScreenCenterOf(host.Find("Canvas/Ok")));
        host.Step(10);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrame() => host.Step(Frames);
}
