/*
 * Runs small scenes through a real EngineHost and compares the exact list of draw calls that
 * reaches the renderer. RecordingRenderer stands in for the screen: it turns the calls of interest
 * into short text lines and starts its list afresh with each frame. A test registers a scene,
 * loads it with LoadImmediate, steps one frame and only then reads Calls. Coordinates in the
 * expected lines are screen pixels, so they depend on the renderer size given to the constructor
 * as well as on the layout.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Ui;

public class DrawTests
{
    /// <summary>Writes down what it is asked to draw, in order.</summary>
    private sealed class RecordingRenderer(float width, float height) : IRenderer
    {
        /// <summary>
        /// The calls of the latest frame, in the order made. Assertions compare the whole list, so
        /// an extra, missing or reordered call fails the test.
        /// </summary>
        public readonly List<string> Calls = [];

        public Vector2 ScreenSize { get; } = new(width, height);

        /// <summary>
        /// Clearing here rather than in EndFrame keeps the finished frame readable after Step
        /// returns, and lets a test step again without mixing two frames.
        /// </summary>
        public void BeginFrame(Color clear) => Calls.Clear();

        public void EndFrame() { }

        public void FillRect(Rect rect, Color color) => Calls.Add($"fill {rect.X},{rect.Y},{rect.Width},{rect.Height} a={color.A}");

        public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add($"round {rect.X},{rect.Y} r={radius} a={color.A}");

        public void DrawRectOutline(Rect rect, float thickness, Color color) => Calls.Add($"outline t={thickness} a={color.A}");

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }

        public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) { }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }

        public void FillCircle(Vector2 center, float radius, Color color) { }

        /// <summary>
        /// Only the destination is written down; source, rotation and tint do not take part in the
        /// comparison.
        /// </summary>
        public void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint) =>
            Calls.Add($"texture {destination.X},{destination.Y},{destination.Width},{destination.Height}");

        public void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color) { }

        public void PushClip(Rect clip) => Calls.Add($"clip {clip.X},{clip.Y},{clip.Width},{clip.Height}");

        public void PopClip() => Calls.Add("unclip");
    }

    [Fact]
    public void Canvases_draw_by_sort_order_parents_before_children_and_earlier_siblings_first_with_group_opacity_and_clips()
    {
        // Half the reference size: every canvas length is halved on screen.
        var renderer = new RecordingRenderer(960, 540);
        var host = new EngineHost(renderer, new PlatformServices());
        host.Scenes.Register(0, "Draw", scene =>
        {
            // Made before Bottom but sorted above it, so T must be the last line drawn, which
            // tells sort order apart from creation order.
            var top = scene.AddCanvas("Top", sortOrder: 1);
            scene.AddImage("T", top, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
            var bottom = scene.AddCanvas("Bottom", sortOrder: 0);
            var panel = scene.AddImage("P", bottom, Vector2.Zero, new Vector2(400, 400));
            panel.Owner.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
            // This alpha multiplies into the whole subtree: P, C1 and C2 come out at 0.5, while T
            // in the other canvas stays at 1.
            panel.Owner.AddComponent<OpacityGroup>().Alpha = 0.5f;
            // Positions add up through the parents before scaling: 100 inside P at 0 gives canvas
            // 100, which is 50 on screen. The corner radius of 10 is halved to 5 in the same way.
            var first = scene.AddImage("C1", panel, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
            first.CornerRadius = 10;
            // The mask covers its own element too, so the clip line comes before C1's own rounded
            // fill and is undone after the last child.
            first.Owner.AddComponent<RectMask>();
            var grandchild = scene.AddImage("G", first, Vector2.Zero, new Vector2(20, 20), new Vector2(10, 10));
            // The element's alpha and the group's multiply: 0.5 * 0.5 = 0.25 for the fill. The
            // outline has its own colour and shows only the group's 0.5.
            grandchild.Color = Color.White.WithAlpha(0.5f);
            grandchild.OutlineWidth = 4;
            // Anchored to the far corner of P: (400 - 40) / 2 = 180 on screen. It follows "unclip"
            // because C1's mask does not reach its siblings.
            scene.AddImage("C2", panel, Vector2.One, new Vector2(40, 40));
            // Hidden, UnderHidden, Off and Clear must leave no line at all: a group alpha of zero
            // silences the subtree, and a disabled or fully transparent image draws nothing.
            var hidden = scene.AddImage("Hidden", panel, Vector2.Zero, new Vector2(10, 10));
            hidden.Owner.AddComponent<OpacityGroup>().Alpha = 0;
            scene.AddImage("UnderHidden", hidden, Vector2.Zero, new Vector2(10, 10));
            var off = scene.AddImage("Off", panel, Vector2.Zero, new Vector2(10, 10));
            off.Enabled = false;
            scene.AddImage("Clear", panel, Vector2.Zero, new Vector2(10, 10)).Color = Color.Clear;
        });
        host.Scenes.LoadImmediate(0);
        host.Step(1 / 60f);

        Assert.Equal(
        [
            "fill 0,0,200,200 a=0.5",
            "clip 50,50,100,100",
            "round 50,50 r=5 a=0.5",
            "fill 55,55,10,10 a=0.25",
            "outline t=2 a=0.5",
            "unclip",
            "fill 180,180,20,20 a=0.5",
            "fill 25,25,50,50 a=1",
        ], renderer.Calls);
    }

    [Fact]
    public void What_a_mask_hides_entirely_is_not_drawn_but_its_children_still_are()
    {
        var renderer = new RecordingRenderer(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        var host = new EngineHost(renderer, new PlatformServices());
        host.Scenes.Register(0, "Draw", scene =>
        {
            var canvas = scene.AddCanvas("Canvas", sortOrder: 0);
            var view = scene.AddImage("View", canvas, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
            // A clear view draws nothing itself, yet its mask still has to send the clip.
            view.Color = Color.Clear;
            view.Owner.AddComponent<RectMask>();
            scene.AddImage("Inside", view, Vector2.Zero, new Vector2(10, 10), new Vector2(10, 10));
            // Starts at 50 + 95 = 145 and ends at 155, past the mask's edge at 150. It is sent at
            // full size, and cutting it is left to the clip.
            scene.AddImage("Across", view, Vector2.Zero, new Vector2(10, 10), new Vector2(95, 95));
            var below = scene.AddImage("Below", view, Vector2.Zero, new Vector2(10, 10), new Vector2(10, 300));
            // A child placed back inside the mask shows, though its parent does not.
            scene.AddImage("Back", below, Vector2.Zero, new Vector2(10, 10), new Vector2(0, -250));
        });
        host.Scenes.LoadImmediate(0);
        host.Step(1 / 60f);

        // "Below" (at 350 in a view from 50 to 150) is skipped; the others show.
        Assert.Equal(["clip 50,50,100,100", "fill 60,60,10,10 a=1", "fill 145,145,10,10 a=1", "fill 60,100,10,10 a=1", "unclip"], renderer.Calls);
    }

    [Fact]
    public void A_picture_keeps_its_aspect_inside_its_rectangle_when_asked()
    {
        var renderer = new RecordingRenderer(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        var host = new EngineHost(renderer, new PlatformServices());
        Image picture = null!;
        host.Scenes.Register(0, "Draw", scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            picture = scene.AddImage("Picture", canvas, Vector2.Zero, new Vector2(200, 100));
            picture.Owner.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
            // Two by two pixels at four bytes each. The square shape matters, as it differs from
            // the 2:1 rectangle.
            picture.Texture = Texture.FromPixels("square", 2, 2, new byte[16]);
        });
        host.Scenes.LoadImmediate(0);
        host.Step(1 / 60f);
        Assert.Equal(["texture 0,0,200,100"], renderer.Calls);
        // Changed between frames without reloading the scene, so the next frame has to pick it up.
        picture.PreserveAspect = true;
        host.Step(1 / 60f);
        // The square fits the height of 100, and the spare width is split evenly: (200 - 100) / 2
        // = 50.
        Assert.Equal(["texture 50,0,100,100"], renderer.Calls);
    }
}
