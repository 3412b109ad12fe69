using BenchmarkDotNet.Attributes;
using Tessara.Desktop.Gallery;
using Tessara.Engine.Hosting;
using Tessara.Engine.Text;

namespace Tessara.Benchmarks.Gallery;

/// <summary>
/// A steady frame of the gallery (every control, rich text, the world camera) in the headless host: layout is done,
/// nothing moves, so a frame must allocate nothing, also while the pointer rests on a button. The null renderer's
/// counts show that the frame really drew.
/// </summary>
public class GalleryFrameBenchmark : SteadyHeadlessFrames
{
    /// <summary>Whether the pointer rests on the gallery's first button (hover state) or lies outside the window.</summary>
    [Params(false, true)]
    public bool PointerOnButton { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        Host = host;
        host.Host.Ui.Fonts = new FontLocator().Locate(GallerySamples.Texts).Fonts ?? FixedMetricsFace.Fonts;
        host.Host.Scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, scene => GalleryScene.Build(scene, glyphProbe: false));
        host.LoadScene(GalleryScene.BuildIndex);
        host.Step();
        if (PointerOnButton)
            host.Input.MovePointer(host.ScreenCenterOf(host.Find("Canvas/Page/Buttons/Body/Press Me")));
        // Past the first layouts and any start-up animation.
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// One gallery frame drew {Host.Renderer.GlyphsDrawn} glyphs and {Host.Renderer.ShapesDrawn} shapes.");
}
