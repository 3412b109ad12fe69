using BenchmarkDotNet.Attributes;
using Tessara.Desktop.Gallery;
using Tessara.Engine;

namespace Tessara.Benchmarks.Gallery;

/// <summary>
/// A steady frame of the gallery (every control, rich text, the world camera) in the headless host: layout is done,
/// nothing moves, so a frame must allocate nothing. The null renderer's counts show that the frame really drew.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmark
{
    public const int Frames = 100;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Host.Ui.Fonts = new FontLocator().Locate(GallerySamples.Texts).Fonts ?? FixedMetricsFace.Fonts;
        host.Host.Scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, scene => GalleryScene.Build(scene, glyphProbe: false));
        host.LoadScene(GalleryScene.BuildIndex);
        // Past the first layouts and any start-up animation.
        host.Step(120);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int SteadyFrame()
    {
        for (var i = 0; i < Frames; i++)
            host.Step();
        return host.Renderer.GlyphsDrawn + host.Renderer.ShapesDrawn;
    }

    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// One gallery frame drew {host.Renderer.GlyphsDrawn} glyphs and {host.Renderer.ShapesDrawn} shapes.");
}
