using BenchmarkDotNet.Attributes;
using Tessara.Engine.Hosting;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Benchmarks.Text;

/// <summary>
/// A long rules text laid out once, then drawn frame after frame through the null renderer: a steady label must not
/// lay out again and must not allocate. The layout counter is checked when the run ends.
/// </summary>
[MemoryDiagnoser]
public class LabelBenchmarks
{
    public const int Frames = 1000;

    private HeadlessHost host = null!;
    private Label label = null!;
    private UiDrawContext context;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Host.Ui.Fonts = RulesText.Fonts();
        host.Host.Scenes.Register(0, "rules", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            label = scene.CreateObject("Rules", canvas).AddComponent<Label>();
            label.RectLayout.Stretch(200, 60, 200, 60);
            label.FontSize = 32;
            label.Text = RulesText.Long;
        });
        host.LoadScene(0);
        host.Step();
        context = new UiDrawContext(host.Renderer, host.Host.Ui.ScaleFactor, 1f);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int DrawSteadyLabel()
    {
        for (var i = 0; i < Frames; i++)
            label.Draw(context);
        return label.LayoutCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Layouts computed for the steady label: {label.LayoutCount}");
        if (label.LayoutCount != 1)
            throw new InvalidOperationException($"A steady label laid out {label.LayoutCount} times; it must lay out once.");
    }
}

/// <summary>The cost of one layout of the same text, for comparison with the draws.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private TextLayoutSettings settings = null!;

    [GlobalSetup]
    public void Setup() => settings = new TextLayoutSettings { Fonts = RulesText.Fonts(), FontSize = 32, Width = 1520, Height = 960 };

    [Benchmark]
    public TextLayout LayOutRulesText() => TextLayout.Create(RulesText.Long, settings);
}

internal static class RulesText
{
    public const string Once =
        "<size=90><b>Rules</b></size><br>Players take turns placing one stone of their colour on an empty cell. "
        + "Touching stones of one colour form an army of at most four stones; every army has one of twelve shapes on the "
        + "Tessara ring, and each shape defeats the next one on the ring.<br><br>When you place a stone, its army removes "
        + "every adjacent enemy army whose shape it defeats, and you score one point for each removed stone. The first "
        + "player to reach <b>20 points</b> wins. You also win when your opponent has no legal cell left, runs out of time, "
        + "or surrenders.<br><br><i>Tip:</i> watch the ring — a strong shape can become a weak one after a single move.";

    public static readonly string Long = string.Concat(Enumerable.Repeat(Once, 4));

    /// <summary>The system's fonts when they can be found (real glyph advances), else the fixed-metrics face.</summary>
    public static FontSet Fonts()
    {
        var found = new FontLocator().Locate([Long]);
        return found.Fonts ?? FixedMetricsFace.Fonts;
    }
}
