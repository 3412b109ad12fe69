/*
 * Drives a scroll view through a headless host with wheel, drag, press and direct calls, and
 * checks the resulting offset, events and clicks. Most tests get their scene from Build, which
 * fills the list with twenty buttons, and look the view up by path with Scroll; the last one
 * builds its own scene with content fitted to its child. Offsets count down from the top of the
 * content, while the normalized position runs the other way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class ScrollRectTests
{
    // A 600-unit viewport over 2000 units of content: 1400 units of travel.
    private static HeadlessHost Build(List<string> clicks, bool inertia = false)
    {
        return UiScene.Build(canvas =>
        {
            var scroll = UiFactory.ScrollView(canvas, "List", new Vector2(816, 616), contentHeight: 2000);
            // Inertia is off unless a test asks for it, so a drag ends where the pointer left it
            // and offsets can be compared with fixed numbers.
            scroll.Inertia = inertia;
            // One wheel notch moves 100 units, so 3 notches down give an offset of 300.
            scroll.ScrollSensitivity = 100;
            for (var i = 0; i < 20; i++)
            {
                // Declared inside the loop, so the click listener of each button captures its own
                // name.
                var name = $"Item{i}";
                var b = UiFactory.Button(scroll.Content!.Owner, name, new Vector2(400, 80));
                // Item i covers i * 100 + 10 to i * 100 + 90 from the top of the content; Item10
                // runs from 1010 to 1090.
                b.RectLayout.Place(new Vector2(0.5f, 0f), new Vector2(400, 80), new Vector2(0, (i * 100) + 10), new Vector2(0.5f, 0f));
                b.OnClick.AddListener(() => clicks.Add(name));
            }
        });
    }

    private static ScrollRect Scroll(HeadlessHost host) => host.Find<ScrollRect>("Canvas/List");

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_both_ends()
    {
        var host = Build([]);
        var scroll = Scroll(host);
        var positions = new List<float>();
        scroll.OnValueChanged.AddListener(p => positions.Add(p.Y));
        var center = host.ScreenCenterOf(scroll.Owner);
        Assert.Equal(1f, scroll.NormalizedPosition);

        host.Scroll(center, 1); // up at the top: nothing to show
        Assert.Equal(0f, scroll.VerticalOffset, 3);

        host.Scroll(center, -3);
        Assert.Equal(300f, scroll.VerticalOffset, 3);
        Assert.Equal(1f - (300f / 1400f), scroll.NormalizedPosition, 4);
        Assert.Equal([scroll.NormalizedPosition], positions); // moves only, once each

        // 50 notches ask for 5000 units more, and the offset stops at the full travel of 1400.
        host.Scroll(center, -50);
        Assert.Equal(1400f, scroll.VerticalOffset, 3);
        Assert.Equal(0f, scroll.NormalizedPosition, 4);

        // Over a button in the content the wheel still reaches the scroll view.
        host.Scroll(host.ScreenCenterOf(host.Find("Canvas/List/Viewport/Content/Item17")), 2);
        // Item17 covers 1710 to 1790, inside the shown 1400 to 2000; two notches up from 1400
        // leave 1200.
        Assert.Equal(1200f, scroll.VerticalOffset, 3);

        scroll.ScrollToTop();
        Assert.Equal(1f, scroll.NormalizedPosition);
        scroll.NormalizedPosition = 0.5f;
        Assert.Equal(700f, scroll.VerticalOffset, 3);
    }

    /// <summary>
    /// Item10 ends at 1090 and needs 1090 - 600 = 490, while Item2 starts at 210, which becomes the
    /// offset. Item5 covers 510 to 590, inside the shown 210 to 810. Item19 ends at 1990 and gives
    /// 1390, just short of the full travel.
    /// </summary>
    [Theory]
    [InlineData(0f, "Item10", 490f)]   // below: its bottom comes to the view's bottom
    [InlineData(490f, "Item2", 210f)]  // above: its top comes to the view's top
    [InlineData(210f, "Item5", 210f)]  // already shown: nothing moves
    [InlineData(0f, "Item19", 1390f)]
    public void Scrolling_into_view_moves_the_least_distance_that_shows_the_whole_entry(float from, string item, float expected)
    {
        var host = Build([]);
        var scroll = Scroll(host);
        // Turns the wanted offset into a normalized position: 490 becomes 1 - 0.35 = 0.65.
        scroll.NormalizedPosition = 1f - (from / 1400f);

        scroll.ScrollIntoView(host.Find<UiRect>($"Canvas/List/Viewport/Content/{item}"));

        Assert.Equal(expected, scroll.VerticalOffset, 2);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_is_clamped_at_the_ends()
    {
        var clicks = new List<string>();
        var host = Build(clicks);
        var scroll = Scroll(host);
        // A fixed screen point taken before any scrolling; the second drag starts there when other
        // content lies under it.
        var item = host.ScreenCenterOf(host.Find("Canvas/List/Viewport/Content/Item3"));

        // Starting on a button: the drag scrolls and the button is not clicked.
        host.Drag(item, item - new Vector2(0, 250));
        Assert.Equal(250f, scroll.VerticalOffset, 2);
        Assert.Empty(clicks);

        // 250 - 400 would be -150, so the offset stops at 0.
        host.Drag(item, item + new Vector2(0, 400));
        Assert.Equal(0f, scroll.VerticalOffset, 2);

        host.Drag(item, item - new Vector2(0, 3000), frames: 5);
        Assert.Equal(1400f, scroll.VerticalOffset, 2);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_inside_is_clicked_by_a_press_that_moves_less_than_the_drag_threshold()
    {
        var clicks = new List<string>();
        var host = Build(clicks);
        var scroll = Scroll(host);
        host.Scroll(host.ScreenCenterOf(scroll.Owner), -5);

        host.Press("Canvas/List/Viewport/Content/Item7");
        var item = host.ScreenCenterOf(host.Find("Canvas/List/Viewport/Content/Item8"));
        host.PressAndRelease(item, item + new Vector2(0, UiSystem.DragThreshold - 4));

        Assert.Equal(["Item7", "Item8"], clicks);
        Assert.Equal(500f, scroll.VerticalOffset, 2);
    }

    [Fact]
    public void Content_scrolled_out_of_the_viewport_takes_no_presses()
    {
        var clicks = new List<string>();
        var host = Build(clicks);
        var scroll = Scroll(host);
        host.Scroll(host.ScreenCenterOf(scroll.Owner), -2);
        var hidden = host.Find<UiRect>("Canvas/List/Viewport/Content/Item0");
        // Confirms the setup: y grows downward, and at offset 200 Item0, which ends at 90, lies
        // wholly above the viewport.
        Assert.True(hidden.CanvasRect.YMax < scroll.Viewport!.CanvasRect.Y);

        host.ClickAt(host.Host.Ui.CanvasToScreen(hidden.CanvasRect.Center));

        Assert.Empty(clicks);
    }

    [Fact]
    public void With_inertia_a_quick_drag_keeps_gliding_then_stops_inside_the_bounds()
    {
        var host = Build([], inertia: true);
        var scroll = Scroll(host);
        var center = host.ScreenCenterOf(scroll.Owner);

        host.Drag(center, center - new Vector2(0, 200), frames: 4);
        var released = scroll.VerticalOffset;
        host.Step(10);
        Assert.True(scroll.VerticalOffset > released + 50, $"{scroll.VerticalOffset} after {released}");
        host.StepSeconds(10);
        // The comparison is exact, so a speed that merely becomes very small would fail here.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.VerticalOffset, 0f, 1400f);

        // A press in the view stops a glide.
        scroll.ScrollToTop();
        host.Drag(center, center - new Vector2(0, 200), frames: 4);
        host.Input.PressPointer();
        host.Step();
        // The reference is read after the frame that handles the press; ten held frames and the
        // release must leave it unchanged.
        var pressed = scroll.VerticalOffset;
        host.Step(10);
        host.Input.ReleasePointer();
        host.Step();
        Assert.Equal(pressed, scroll.VerticalOffset, 3);

        // Holding still before letting go leaves nothing to glide with.
        scroll.ScrollToTop();
        host.Input.MovePointer(center);
        host.Input.PressPointer();
        host.Step();
        host.Input.MovePointer(center - new Vector2(0, 150));
        // The first of these frames sees the move of 150 and the other four a pointer at rest, so
        // no speed is left at the release.
        host.Step(5);
        host.Input.ReleasePointer();
        host.Step();
        var held = scroll.VerticalOffset;
        host.Step(30);
        Assert.Equal(held, scroll.VerticalOffset, 3);
    }

    [Fact]
    public void Content_fitted_to_children_grows_with_them_and_the_scrollbar_follows()
    {
        var host = UiScene.Build(canvas =>
        {
            var scroll = UiFactory.ScrollView(canvas, "List", new Vector2(816, 616), fitContent: true);
            scroll.ContentPadding = 20;
            var item = UiFactory.Image(scroll.Content!.Owner, "Item", Color.White, new Vector2(100, 100));
            item.RectLayout.Place(new Vector2(0.5f, 0f), new Vector2(100, 100), new Vector2(0, 300), new Vector2(0.5f, 0f));
        });
        var scroll = Scroll(host);
        var bar = scroll.VerticalScrollbar!;
        // The item ends at 300 + 100 and the padding adds 20, which is less than the 600 of the
        // viewport.
        Assert.Equal(420f, scroll.Content!.CanvasRect.Height, 2);
        Assert.False(bar.Owner.ActiveSelf); // everything fits

        host.Find<UiRect>("Canvas/List/Viewport/Content/Item").AnchoredPosition = new Vector2(0, 1080);
        // Size and scrollbar are checked after a frame has run: 1080 + 100 + 20 = 1200.
        host.Step();
        Assert.Equal(1200f, scroll.Content.CanvasRect.Height, 2);
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Equal(0.5f, bar.AnchorMax.Y, 3); // 600 of 1200 visible, at the top

        scroll.NormalizedPosition = 0;
        host.Step();
        Assert.Equal(1f, bar.AnchorMax.Y, 3);
        Assert.Equal(0.5f, bar.AnchorMin.Y, 3);
    }
}
