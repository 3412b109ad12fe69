using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Text;

public class LabelTests
{
    /// <summary>A headless host with a canvas and one label at (100, 100), 400 by 100 canvas units; optionally the caption of a button.</summary>
    private static (HeadlessHost Host, Label Label) Scene(string text, bool inButton = false)
    {
        var host = new HeadlessHost();
        Label? label = null;
        host.Host.Scenes.Register(0, "text", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var parent = canvas;
            if (inButton)
            {
                parent = scene.CreateObject("Button", canvas);
                parent.AddComponent<ClickCounter>().RectLayout.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
            }
            var obj = scene.CreateObject("Caption", parent);
            label = obj.AddComponent<Label>();
            if (inButton)
                label.RectLayout.Stretch();
            else
                label.RectLayout.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
            label.FontSize = 20;
            label.Text = text;
        });
        host.LoadScene(0);
        host.Step();
        return (host, label!);
    }

    /// <summary>
    /// Takes a point relative to the label's corner, as link rectangles are, and moves it to canvas
    /// units before converting it to the screen pixels that ClickAt expects.
    /// </summary>
    private static Vector2 ScreenPointOf(HeadlessHost host, Label label, Vector2 local) =>
        host.Host.Ui.CanvasToScreen(label.RectLayout.CanvasRect.Position + local);

    [Fact]
    public void Pressing_a_link_raises_its_id_and_pressing_elsewhere_does_nothing()
    {
        var (host, label) = Scene("Read the <link='rules'>rules</link> first");
        var clicked = new List<string>();
        label.LinkClicked += clicked.Add;
        Assert.True(label.RaycastTarget);

        // "Read the " is 9 characters, so the link spans 90 to 140 units across the first line,
        // clear of both points pressed after it.
        var link = label.Layout.Links.Single();
        host.ClickAt(ScreenPointOf(host, label, link.Rect.Center));
        host.ClickAt(ScreenPointOf(host, label, new Vector2(5, 5)));   // on "Read"
        host.ClickAt(ScreenPointOf(host, label, new Vector2(150, 60))); // inside the label, below the text

        Assert.Equal(["rules"], clicked);
        // LinkAt takes canvas units, so the label's position is added but there is no conversion
        // to screen pixels.
        Assert.Equal("rules", label.LinkAt(label.RectLayout.CanvasRect.Position + link.Rect.Center));
    }

    [Fact]
    public void Only_labels_with_links_take_presses_by_default()
    {
        var (_, label) = Scene("Play");
        Assert.False(label.RaycastTarget);

        label.Text = "Open <link=a>a</link>";
        // No frame is run between the assignments: the answer follows the new text at once, in
        // both directions.
        Assert.True(label.RaycastTarget);
        label.Text = "Closed";
        Assert.False(label.RaycastTarget);
    }

    [Theory]
    [InlineData("OK", true, "OK")]
    [InlineData("OK <link=help>help</link>", false, "OK help")]
    public void A_caption_never_swallows_the_click_of_its_button(string text, bool madeTarget, string shown)
    {
        var (host, label) = Scene(text, inButton: true);
        if (madeTarget)
            label.RaycastTarget = true;
        var links = new List<string>();
        label.LinkClicked += links.Add;

        host.Press("Canvas/Button");
        // The point (5, 5) falls on "OK" and not on the link, so with the Press before it the
        // button counts two clicks and no link is raised.
        host.ClickAt(ScreenPointOf(host, label, new Vector2(5, 5)));

        Assert.Equal(2, host.Find<ClickCounter>("Canvas/Button").Clicks);
        Assert.Empty(links);
        Assert.Equal(shown, host.LabelText("Canvas/Button"));
    }

    [Fact]
    public void Layout_is_cached_while_steady_and_redone_when_an_input_changes()
    {
        var (host, label) = Scene("Steady <b>text</b>");
        // Set before the first layout is read, because a change of fonts forces a new layout, as
        // the end of this test shows.
        host.Host.Ui.Fonts = FixedMetricsFace.Fonts;
        var first = label.Layout;
        var count = label.LayoutCount;

        host.Step(120);
        // Colour, clipping and position affect how the text is drawn but not how it breaks into
        // lines, so the same layout object must survive them.
        label.Color = Color.Red;
        label.Clip = true;
        label.RectLayout.AnchoredPosition = new Vector2(300, 300);
        host.Step(5);

        Assert.Same(first, label.Layout);
        Assert.Equal(count, label.LayoutCount);
        // "Steady text" has 11 characters, but the space is not drawn.
        Assert.Equal(10, host.Renderer.GlyphsDrawn);

        label.Text = "Changed";
        // Reading Layout brings it up to date without a frame in between. Each result is compared
        // with the one just before it, so every input has to cause a new layout by itself.
        var second = label.Layout;
        Assert.NotSame(first, second);

        label.RectLayout.SizeDelta = new Vector2(200, 100);
        var third = label.Layout;
        Assert.NotSame(second, third);

        label.FontSize = 30;

        var fourth = label.Layout;
        Assert.NotSame(third, fourth);

        // The face is the same and so are its metrics; a different font set is enough to redo the
        // layout.
        host.Host.Ui.Fonts = new FontSet(new Font("Other", null, FixedMetricsFace.Instance));
        Assert.NotSame(fourth, label.Layout);
    }

    [Fact]
    public void Glyphs_are_drawn_in_screen_pixels_with_the_label_colour_faded_by_groups()
    {
        var renderer = new RecordingRenderer(960, 540); // half the reference size: 0.5 pixels per canvas unit
        var host = new EngineHost(renderer, new PlatformServices()) { RethrowFailures = true };
        Label? label = null;
        host.Scenes.Register(0, "text", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<OpacityGroup>().Alpha = 0.5f;
            label = scene.CreateObject("Caption", canvas).AddComponent<Label>();
            label.RectLayout.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 200));
            label.FontSize = 20;
            label.Color = new Color(1, 1, 1, 0.8f);
            label.Text = "a<color=#00FF00>b</color>";
        });
        host.Ui.Fonts = FixedMetricsFace.Fonts;
        host.Scenes.LoadImmediate(0);
        host.Step(1 / 60f);

        Assert.Equal(2, renderer.Glyphs.Count);
        var (cp, topLeft, size, color) = renderer.Glyphs[1];
        Assert.Equal('b', cp);
        // The label starts at x 100 and "b" is its second character, 10 units in: 110 units at
        // half scale are 55 pixels, and y 200 becomes 100. The font size of 20 becomes 10 in the
        // same way.
        Assert.Equal(new Vector2((100 + 10) * 0.5f, 200 * 0.5f), topLeft);
        Assert.Equal(10f, size);
        // The tag replaces red, green and blue but keeps the label's alpha, which the group then
        // halves: 0.8 times 0.5 is 0.4, the same as for the untagged "a".
        Assert.Equal(new Color(0, 1, 0, 0.4f), color);
        Assert.Equal(new Color(1, 1, 1, 0.4f), renderer.Glyphs[0].Color);
    }

    [Fact]
    public void Without_fonts_nothing_is_drawn_but_layout_and_shown_text_work()
    {
        var (host, label) = Scene("<b>Wygrałeś</b><br>gratulacje…");
        host.Step();

        Assert.Equal(0, host.Renderer.GlyphsDrawn);
        Assert.Equal("Wygrałeś\ngratulacje…", host.LabelText("Canvas/Caption"));
        // The second line is the wider one, with 11 characters of 10 units, and two lines of 20
        // units make 40. The tags take no room, and the break tag becomes a line end.
        Assert.Equal(new Vector2(110, 40), label.PreferredSize);
        Assert.Equal(100f, label.PreferredHeightFor(50)); // Wygra|łeś|gratu|lacje|…
    }

    [Fact]
    public void Caret_and_index_are_in_canvas_units_and_follow_the_object_scale()
    {
        var (host, label) = Scene("abc");
        label.RichText = false;
        var origin = label.RectLayout.CanvasRect.Position;

        Assert.Equal(new Rect(origin.X + 20, origin.Y, 0, 20), label.CaretRect(2));
        // The point lies inside the second character but nearer to its right edge at 20 than to
        // its left edge at 10, so the index after it is returned.
        Assert.Equal(2, label.IndexAt(origin + new Vector2(18, 10)));

        // A pulse scales the drawn text instead of re-wrapping it.
        var before = label.Layout;
        label.Owner.LocalScale = new Vector2(2, 2);
        host.Step();
        Assert.Same(before, label.Layout);
        // The position is read again after scaling, since the earlier origin need not hold for the
        // scaled label.
        var scaledOrigin = label.RectLayout.CanvasRect.Position;
        Assert.Equal(new Rect(scaledOrigin.X + 40, scaledOrigin.Y, 0, 40), label.CaretRect(2));
        // At double scale 36 units match the 18 used before, so the answer is again 2 although the
        // layout itself has not changed.
        Assert.Equal(2, label.IndexAt(scaledOrigin + new Vector2(36, 20)));
    }

    /// <summary>
    /// Stands for a button: it counts the clicks that reach it and draws nothing, so it adds
    /// nothing to what the renderer sees.
    /// </summary>
    private sealed class ClickCounter : UiElement, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEvent e) => Clicks++;

        public override void Draw(UiDrawContext context) { }
    }

    /// <summary>
    /// Keeps the glyph calls and ignores all other drawing. The screen size given to it sets the
    /// scale from canvas units to pixels.
    /// </summary>
    private sealed class RecordingRenderer(float width, float height) : IRenderer
    {
        public List<(int Codepoint, Vector2 TopLeft, float Size, Color Color)> Glyphs { get; } = [];

        public Vector2 ScreenSize { get; } = new(width, height);

        /// <summary>
        /// Clearing here leaves the list holding one frame, so counts do not grow with the number
        /// of steps and the glyphs can still be read after the frame ends.
        /// </summary>
        public void BeginFrame(Color clear) => Glyphs.Clear();

        public void EndFrame() { }

        public void FillRect(Rect rect, Color color) { }

        public void FillRoundedRect(Rect rect, float radius, Color color) { }

        public void DrawRectOutline(Rect rect, float thickness, Color color) { }

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }

        public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) { }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }

        public void FillCircle(Vector2 center, float radius, Color color) { }

        public void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint) { }

        public void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color) => Glyphs.Add((codepoint, lineTopLeft, size, color));

        public void PushClip(Rect clip) { }

        public void PopClip() { }
    }
}
