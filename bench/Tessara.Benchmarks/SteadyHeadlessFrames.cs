using BenchmarkDotNet.Attributes;
using Tessara.Engine.Hosting;

namespace Tessara.Benchmarks;

/// <summary>
/// A scene in the headless host, stepped <see cref="Frames"/> frames per operation once it has settled: what a
/// steady frame costs and allocates. The null renderer's counts, returned, show that the frames really drew.
/// </summary>
[MemoryDiagnoser]
public abstract class SteadyHeadlessFrames
{
    public const int Frames = 100;

    /// <summary>The host, made and settled by the derived class's set-up.</summary>
    protected HeadlessHost Host { get; set; } = null!;

    [Benchmark(OperationsPerInvoke = Frames)]
    public int SteadyFrame()
    {
        for (var i = 0; i < Frames; i++)
            Host.Step();
        return Host.Renderer.GlyphsDrawn + Host.Renderer.ShapesDrawn;
    }
}
