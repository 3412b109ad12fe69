using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Text;

/// <summary>
/// A label lays a changed text out into the storage of the last layout: what it shows must be exactly what a
/// fresh layout of the new text shows, and layouts handed out before must not change under their holders.
/// </summary>
public class LabelRelayoutTests
{
    /// <summary>
    /// The fonts are set before the scene loads, and one frame is run, so the label has been laid
    /// out and drawn once when a test receives it.
    /// </summary>
    private static (HeadlessHost Host, Label Label) Scene(Action<Label> setUp)
    {
        var host = new HeadlessHost();
        host.Host.Ui.Fonts = FixedMetricsFace.Fonts;
        Label? label = null;
        host.Host.Scenes.Register(0, "text", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            label = scene.CreateObject("Caption", canvas).AddComponent<Label>();
            label.RectLayout.Place(Vector2.Zero, new Vector2(300, 120), new Vector2(100, 100));
            label.FontSize = 20;
            setUp(label);
        });
        host.LoadScene(0);
        host.Step();
        return (host, label!);
    }

    /// <summary>
    /// Width and Height repeat the size given to Place in Scene. If one is changed without the
    /// other, the fresh layout wraps differently and the comparison fails.
    /// </summary>
    private static TextLayoutSettings SettingsOf(Label label) => new()
    {
        FontSize = label.FontSize,
        Alignment = label.Alignment,
        VerticalAlignment = label.VerticalAlignment,
        WordWrap = label.WordWrap,
        RichText = label.RichText,
        BestFit = label.BestFit,
        MinFontSize = label.MinFontSize,
        Width = 300,
        Height = 120,
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_text_in_turn_lays_out_as_a_fresh_layout_of_it(bool bestFit)
    {
        // Long, short, tagged, empty and plain again: every step reuses what the one before left behind.
        string[] texts =
        [
            "A long line of words that wraps over several lines of the box and then some more words after that",
            "09:59",
            "<b>Bold</b> and <color=#FF0000>red</color> <link=x>link</link>",
            "",
            "Score: 12",
            "a\nb\n\nc",
        ];
        // One label goes through all the texts, since a new one per text would have no earlier
        // layout to reuse. The best-fit case also makes the font size vary from text to text.
        var (host, label) = Scene(l => l.BestFit = bestFit);
        foreach (var text in texts)
        {
            label.Text = text;
            host.Step();
            var expected = TextLayout.Create(text, SettingsOf(label));
            var actual = label.Layout;
            Assert.Equal(expected.ShownText, actual.ShownText);
            Assert.Equal(expected.FontSize, actual.FontSize);
            Assert.Equal(expected.PreferredSize, actual.PreferredSize);
            Assert.Equal(expected.Lines, actual.Lines);
            Assert.Equal(expected.Glyphs, actual.Glyphs);
            Assert.Equal(expected.Links, actual.Links);
            Assert.Equal(expected.Characters, actual.Characters);
            // The renderer's count shows that no glyph left over from a longer text before is
            // still drawn, for example when "09:59" follows the long line.
            Assert.Equal(expected.Glyphs.Count, host.Renderer.GlyphsDrawn);
            // The index counts the raw text, tags included, so for the tagged line it lies beyond
            // the shown characters; both layouts must answer alike there too.
            Assert.Equal(expected.CaretRect(text.Length), RelativeCaret(label, text.Length));
            Assert.Equal(expected.Links.Count > 0, label.RaycastTarget);
        }
    }

    [Fact]
    public void A_layout_read_from_the_label_stays_as_it_was_when_the_text_changes()
    {
        var (host, label) = Scene(l => l.Text = "First text");
        var first = label.Layout;
        // A copy is needed: comparing first.Glyphs with itself later would pass even if its
        // contents had been overwritten.
        var glyphs = first.Glyphs.ToArray();

        label.Text = "Second";
        host.Step();
        // A second change matters because a label that switches between two stores would overwrite
        // the first layout only now.
        label.Text = "Third, which is longer";
        host.Step();

        Assert.Equal("First text", first.ShownText);
        Assert.Equal(glyphs, first.Glyphs);
        Assert.Equal("Third, which is longer", label.Layout.ShownText);
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(1.1f)]
    [InlineData(0.7f)]
    public void A_pulse_of_the_object_scale_does_not_lay_the_text_out_again(float peak)
    {
        var (host, label) = Scene(l => l.Text = "Score: 3");
        var count = label.LayoutCount;
        // Up to the peak and back in small steps, as a pulse animates it.
        for (var i = 0; i <= 20; i++)
        {
            // Half a sine wave: for a peak of 1.3 the scale is 1 at step 0, about 1.21 at step 5,
            // 1.3 at step 10 and back to 1 at step 20. A peak of 0.7 shrinks the label instead.
            var s = 1f + ((peak - 1f) * MathF.Sin(i / 20f * MathF.PI));
            label.Owner.LocalScale = new Vector2(s, s);
            host.Step();
        }
        Assert.Equal(count, label.LayoutCount);
    }

    /// <summary>
    /// The label gives its caret in canvas units, while a bare layout starts at zero, so the
    /// label's position is taken off before the two are compared.
    /// </summary>
    private static Rect RelativeCaret(Label label, int index)
    {
        var caret = label.CaretRect(index);
        var origin = label.RectLayout.CanvasRect.Position;
        return caret with { X = caret.X - origin.X, Y = caret.Y - origin.Y };
    }
}
