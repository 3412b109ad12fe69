/*
 * Pins down how UiRect turns anchors, pivot, size and scale into a rectangle on the canvas, and
 * how the canvas itself is fitted to the screen. Each test builds a scene through
 * TestScenes.Start, keeps the UiRect objects it made, and reads CanvasRect afterwards. Canvas
 * coordinates start at the top left with Y pointing down. Several tests change something after a
 * first read, because a rectangle must follow changes to its own scale, its parents or the screen
 * size.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// On each axis the size is the anchor span plus sizeDelta, and the pivot sits at the same
    /// fraction of the anchor span, moved by the position. In the fourth row the width is 1920 - 40
    /// = 1880, the pivot is at 960, and the left edge is 960 - 940 = 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition => rectangle on the 1920x1080 canvas (Y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 910, 515, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, 10, 20, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200, 100, -10, -20, 1710, 960, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -20, 0, 0, 20, 10, 1880, 1060)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -100, 80, 0, 30, 50, 30, 1820, 80)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 300, 60, 40, -40, 40, 980, 300, 60)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0, 100, 0, 0, 480, 490, 960, 100)]
    public void A_rectangle_is_placed_from_its_anchors_pivot_size_and_position(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h)
    {
        // Assigned inside the scene builder and read after it, as the object is only made there.
        UiRect rect = null!;
        TestScenes.Start(scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            rect = scene.CreateObject("Box", canvas.Owner).AddComponent<UiRect>();
            rect.AnchorMin = new Vector2(minX, minY);
            rect.AnchorMax = new Vector2(maxX, maxY);
            rect.Pivot = new Vector2(pivotX, pivotY);
            rect.SizeDelta = new Vector2(sizeX, sizeY);
            rect.AnchoredPosition = new Vector2(posX, posY);
        });
        Assert.Equal(new Rect(x, y, w, h), rect.CanvasRect);
        // Size is the resolved size, not sizeDelta: the fourth row has a delta of -40 by -20 but a
        // size of 1880 by 1060.
        Assert.Equal(new Vector2(w, h), rect.Size);
    }

    [Fact]
    public void The_shortcuts_place_stretch_and_band_agree_with_the_anchor_rules()
    {
        UiRect stretched = null!, band = null!, placed = null!;
        TestScenes.Start(scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            // The insets are left, top, right and bottom: 1920 - 10 - 30 = 1880 wide and 1080 - 20
            // - 40 = 1020 high.
            stretched = scene.CreateObject("Stretch", canvas.Owner).AddComponent<UiRect>().Stretch(10, 20, 30, 40);
            band = scene.CreateObject("Band", canvas.Owner).AddComponent<UiRect>().Band(top: 100, height: 50, left: 5, right: 15);
            // The one anchor serves as pivot too, so the box hangs by its top right corner: 1920 -
            // 8 - 80 = 1832.
            placed = scene.CreateObject("Place", canvas.Owner).AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(80, 40), new Vector2(-8, 8));
        });
        Assert.Equal(new Rect(10, 20, 1880, 1020), stretched.CanvasRect);
        Assert.Equal(new Rect(5, 100, 1900, 50), band.CanvasRect);
        Assert.Equal(new Rect(1832, 8, 80, 40), placed.CanvasRect);
        // Fractions run from the top left: the right edge is 1832 + 80 = 1912, and half the height
        // is 8 + 20 = 28.
        Assert.Equal(new Vector2(1912, 28), placed.PointAt(1, 0.5f));

        // Setting Size on a stretched rectangle must allow for the anchor span, or the width would
        // read back as 2020 instead of 100.
        stretched.Size = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), stretched.Size);
    }

    [Fact]
    public void Scale_scales_a_rectangle_about_its_pivot_and_its_children_with_it_and_changes_are_seen_at_once()
    {
        UiRect panel = null!, child = null!, own = null!;
        Canvas canvas = null!;
        TestScenes.Start(scene =>
        {
            canvas = scene.AddCanvas("Canvas");
            panel = scene.CreateObject("Panel", canvas.Owner).AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(400, 200), new Vector2(100, 50));
            child = scene.CreateObject("Child", panel.Owner).AddComponent<UiRect>().Place(Vector2.One, new Vector2(50, 20), new Vector2(-10, -10));
            own = scene.CreateObject("Own", canvas.Owner).AddComponent<UiRect>().Place(UiFixture.Center, new Vector2(100, 100));
            own.Owner.LocalScale = new Vector2(0.5f, 0.5f);
        });
        // Shrinks around its centred pivot, so the centre stays at (960, 540). Size below still
        // gives the unscaled 100.
        Assert.Equal(new Rect(935, 515, 50, 50), own.CanvasRect);
        Assert.Equal(new Vector2(100, 100), own.Size);
        // Hangs from the panel's bottom right corner at (500, 250): 500 - 10 - 50 = 440 and 250 -
        // 10 - 20 = 220.
        Assert.Equal(new Rect(440, 220, 50, 20), child.CanvasRect);

        panel.Owner.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Rect(100, 50, 800, 400), panel.CanvasRect);
        // The child's margin doubles along with its size: 900 - 20 - 100 = 780 and 450 - 20 - 40 =
        // 390.
        Assert.Equal(new Rect(780, 390, 100, 40), child.CanvasRect);
        Assert.Equal(new Vector2(2, 2), child.AccumulatedScale);

        // The child is read first this time: it must not keep the rectangle of the old scale.
        panel.Owner.LocalScale = Vector2.One;
        Assert.Equal(new Rect(440, 220, 50, 20), child.CanvasRect);

        // Moved elsewhere, it is laid out in its new parent.
        child.Owner.SetParent(canvas.Owner);
        // Anchors and offset are kept and now apply to the canvas: 1920 - 10 - 50 = 1860.
        Assert.Equal(new Rect(1860, 1050, 50, 20), child.CanvasRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas size is the
    /// screen divided by it. For 960 by 1080 that is the smaller of 0.5 and 1, giving a canvas of
    /// 1920 by 2160, so the canvas is never smaller than the reference.
    /// </summary>
    [Theory]
    // screen size => pixels per canvas unit, canvas size
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    [InlineData(1920, 1440, 1f, 1920, 1440)]
    [InlineData(960, 1080, 0.5f, 1920, 2160)]
    public void The_canvas_covers_the_reference_resolution_at_the_smaller_ratio(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        UiRect corner = null!, fill = null!;
        var host = TestScenes.Start(scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            fill = scene.AddFill("Fill", canvas.Owner).RectLayout;
            corner = scene.CreateObject("Corner", canvas.Owner).AddComponent<UiRect>().Place(Vector2.One, new Vector2(100, 100));
        });
        // Read once before resizing, so a rectangle remembered from the old screen size would show
        // up in the checks below.
        _ = fill.CanvasRect;
        host.Resize(width, height);
        host.Step();
        var ui = host.Host.Ui;
        Assert.Equal(scale, ui.ScaleFactor, 5);
        Assert.Equal(canvasWidth, ui.CanvasSize.X, 2);
        Assert.Equal(canvasHeight, ui.CanvasSize.Y, 2);
        Assert.Equal(canvasWidth, fill.CanvasRect.Width, 2);
        Assert.Equal(canvasHeight, fill.CanvasRect.Height, 2);
        // The canvas corner has to land on the screen corner, so no strip is left uncovered at
        // shapes other than 16:9.
        var bottomRight = ui.CanvasToScreen(new Vector2(corner.CanvasRect.XMax, corner.CanvasRect.YMax));
        Assert.Equal(width, bottomRight.X, 2);
        Assert.Equal(height, bottomRight.Y, 2);
        // A size can be passed as a point here because canvas and screen share the origin, leaving
        // only the scale.
        Assert.Equal(100 * scale, ui.CanvasToScreen(corner.CanvasRect.Size).X, 2);
        Assert.Equal(new Vector2(width, height) / 2, host.ScreenCenterOf(fill.Owner));
    }
}
