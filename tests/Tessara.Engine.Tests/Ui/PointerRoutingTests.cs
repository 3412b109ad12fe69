/*
 * Feeds pointer input to a small scene and checks which components hear of it, and in what order.
 * Build makes the scene and gives its handlers one shared log, so the order between different
 * objects is visible. Input calls on the host only set up what the next Step will deliver, which
 * is why presses, moves and releases are separated by steps where a test needs separate frames.
 * Take returns the lines so far and empties the log, so each assertion covers only what happened
 * since the one before.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>Records the pointer events it receives as "Name.Event".</summary>
    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Required, because handlers are made with an object initializer and handed to
        /// AddComponent as finished instances that share the fixture's log.
        /// </summary>
        public required List<string> Log;
        public bool FailOnClick;

        public void OnPointerDown(PointerEvent e) => Log.Add(Owner.Name + ".Down");

        public void OnPointerUp(PointerEvent e) => Log.Add(Owner.Name + ".Up");

        public void OnPointerClick(PointerEvent e)
        {
            // Logged before the throw, so a failing click still leaves its line behind.
            Log.Add(Owner.Name + ".Click");
            if (FailOnClick)
                throw new InvalidOperationException("click failed");
        }
    }

    private sealed class Dragger : Component, IDragHandler, IScrollHandler
    {
        public required List<string> Log;
        /// <summary>
        /// Keeps the events themselves, for tests that look at positions. Unlike the log, it is not
        /// emptied by Take.
        /// </summary>
        public List<PointerEvent> Events = [];

        public void OnBeginDrag(PointerEvent e) => Add("BeginDrag", e);

        public void OnDrag(PointerEvent e) => Add("Drag", e);

        public void OnEndDrag(PointerEvent e) => Add("EndDrag", e);

        public void OnScroll(PointerEvent e) => Add("Scroll " + e.Wheel, e);

        private void Add(string what, PointerEvent e)
        {
            Log.Add(Owner.Name + "." + what);
            Events.Add(e);
        }
    }

    private sealed class Field : Component, ISelectHandler
    {
        /// <summary>
        /// Field takes no down, up or click, so clicking it logs nothing but changes of focus.
        /// </summary>
        public required List<string> Log;

        public void OnSelect() => Log.Add(Owner.Name + ".Select");

        public void OnDeselect() => Log.Add(Owner.Name + ".Deselect");
    }

    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required List<string> Log;

        /// <summary>
        /// In screen pixels, the unit the input calls take, so it holds for fixtures of other sizes
        /// too.
        /// </summary>
        public Vector2 At(string path) => Host.ScreenCenterOf(Host.Find(path));

        public string[] Take()
        {
            // Copied before clearing, since returning the log itself would hand the caller an
            // emptied list.
            var lines = Log.ToArray();
            Log.Clear();
            return lines;
        }
    }

    /// <summary>
    /// Canvas with A (handler) and its plain child A/Face, B (handler), List (drag and scroll) holding List/Item
    /// (handler), and Name (select).
    /// </summary>
    private static Fixture Build(float width = UiSystem.ReferenceWidth, float height = UiSystem.ReferenceHeight)
    {
        var log = new List<string>();
        var host = TestScenes.Start(scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            var a = scene.AddImage("A", canvas, new Vector2(0.25f, 0.5f), new Vector2(200, 200));
            // A has no drag handler on it or above it, unlike Item below, whose parent List has
            // one. The click tests and the drag tests rely on that difference.
            a.Owner.AddComponent(new Handler { Log = log });
            scene.AddImage("Face", a, UiFixture.Center, new Vector2(50, 50));
            var b = scene.AddImage("B", canvas, new Vector2(0.75f, 0.5f), new Vector2(200, 200));
            b.Owner.AddComponent(new Handler { Log = log });
            var list = scene.AddImage("List", canvas, new Vector2(0.5f, 0.25f), new Vector2(400, 200));
            list.Owner.AddComponent(new Dragger { Log = log });
            var item = scene.AddImage("Item", list, UiFixture.Center, new Vector2(300, 100));
            item.Owner.AddComponent(new Handler { Log = log });
            var name = scene.AddImage("Name", canvas, new Vector2(0.5f, 0.75f), new Vector2(300, 60));
            name.Owner.AddComponent(new Field { Log = log });
        }, width, height);
        host.Step();
        return new Fixture { Host = host, Log = log };
    }

    [Fact]
    public void A_click_needs_the_press_and_release_over_the_same_handler()
    {
        var f = Build();
        var input = f.Host.Input;
        // Order matters here: up comes before click.
        f.Host.ClickAt(f.At("Canvas/A"));
        Assert.Equal(["A.Down", "A.Up", "A.Click"], f.Take());

        // The plain child passes its press to the nearest handler above it.
        f.Host.ClickAt(f.At("Canvas/A/Face"));
        Assert.Equal(["A.Down", "A.Up", "A.Click"], f.Take());

        // Released over another handler: up goes to the pressed one, nobody is clicked.
        input.MovePointer(f.At("Canvas/A"));
        input.PressPointer();
        f.Host.Step();
        input.MovePointer(f.At("Canvas/B"));
        // A frame with the pointer over B, before the release, so B has had the chance to react
        // and must still stay silent.
        f.Host.Step();
        input.ReleasePointer();
        f.Host.Step();
        Assert.Equal(["A.Down", "A.Up"], f.Take());

        // Away and back without a drag handler still clicks.
        input.MovePointer(f.At("Canvas/A"));
        input.PressPointer();
        f.Host.Step();
        input.MovePointer(f.At("Canvas/B"));
        f.Host.Step();
        input.MovePointer(f.At("Canvas/A/Face"));
        // The move back and the release fall into the same frame, so the target of the release
        // must be worked out from the new position. Face counts as A, because the handlers are
        // compared and not the elements hit.
        input.ReleasePointer();
        f.Host.Step();
        Assert.Equal(["A.Down", "A.Up", "A.Click"], f.Take());

        // Pressed and released within one frame.
        input.MovePointer(f.At("Canvas/B"));
        input.PressPointer();
        // Both come before a single Step, so the frame has to deliver down, up and click together
        // and must not lose the short press.
        input.ReleasePointer();
        f.Host.Step();
        Assert.Equal(["B.Down", "B.Up", "B.Click"], f.Take());

        // Pressed on nothing.
        f.Host.ClickAt(new Vector2(5, 5));
        Assert.Empty(f.Take());
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_the_nearest_drag_handler_instead_of_clicking()
    {
        var f = Build();
        var item = f.At("Canvas/List/Item");
        // Two units short of the threshold, so the press stays a click although Item sits inside a
        // drag handler.
        f.Host.Drag(item, item + new Vector2(UiSystem.DragThreshold - 2, 0), frames: 4);
        Assert.Equal(["Item.Down", "Item.Up", "Item.Click"], f.Take());

        var end = item + new Vector2(60, 0);
        f.Host.Drag(item, end, frames: 5);
        var lines = f.Take();
        // Item gets the press, but the drag goes up to List, the nearest ancestor that handles it.
        // The first Drag follows straight after BeginDrag.
        Assert.Equal(["Item.Down", "List.BeginDrag", "List.Drag"], lines[..3]);
        // The pressed handler still gets its up, before the drag ends, so it can drop its pressed
        // state; only the click is withheld.
        Assert.Equal(["Item.Up", "List.EndDrag"], lines[^2..]);
        Assert.All(lines[3..^2], l => Assert.Equal("List.Drag", l));
        Assert.DoesNotContain("Item.Click", lines);
        var events = f.Host.Host.Find("Canvas/List")!.GetComponent<Dragger>()!.Events;
        // The drag remembers where the press began, not where the threshold was crossed. The short
        // drag above recorded no events, so index 0 belongs to this one.
        Assert.Equal(item, events[0].PressPosition);
        // The last Drag already reports the final position, and EndDrag repeats it.
        Assert.Equal(end, events[^2].Position);
        Assert.Equal(end, events[^1].Position);
    }

    /// <summary>
    /// At this size 5 pixels are 10 canvas units, short of the threshold, and 8 pixels are 16
    /// units, past it.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(8f, true)]
    public void The_drag_threshold_is_measured_in_canvas_units(float pixels, bool drags)
    {
        // Half the reference size: one pixel is two canvas units.
        var f = Build(960, 540);
        var item = f.At("Canvas/List/Item");
        f.Host.Drag(item, item + new Vector2(pixels, 0), frames: 2);
        Assert.Equal(drags, f.Take().Contains("List.BeginDrag"));
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var f = Build();
        // Item is on top but handles no wheel, so the event climbs to List with its amount and
        // sign unchanged.
        f.Host.Scroll(f.At("Canvas/List/Item"), -2);
        Assert.Equal(["List.Scroll -2"], f.Take());
        // Neither A nor its ancestors scroll, and the corner holds no element; both events are
        // dropped.
        f.Host.Scroll(f.At("Canvas/A"), 1);
        f.Host.Scroll(new Vector2(5, 5), 1);
        Assert.Empty(f.Take());
    }

    [Fact]
    public void Pressing_a_selectable_gives_it_the_focus_and_pressing_elsewhere_takes_it_away()
    {
        var f = Build();
        var ui = f.Host.Host.Ui;
        var field = f.Host.Find("Canvas/Name").GetComponent<Field>()!;
        f.Host.ClickAt(f.At("Canvas/Name"));
        Assert.Equal(["Name.Select"], f.Take());
        Assert.Same(field, ui.Selected);
        // A second click on the selected field must not repeat Select or send a Deselect in
        // between.
        f.Host.ClickAt(f.At("Canvas/Name"));
        Assert.Empty(f.Take());

        f.Host.ClickAt(new Vector2(5, 5));
        Assert.Equal(["Name.Deselect"], f.Take());
        Assert.Null(ui.Selected);

        f.Host.ClickAt(f.At("Canvas/Name"));
        field.Owner.SetActive(false);
        // The focus is taken from a deactivated object during the next frame, and the object is
        // still told of it.
        f.Host.Step();
        Assert.Equal(["Name.Select", "Name.Deselect"], f.Take());
        Assert.Null(ui.Selected);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_frame_and_later_presses_go_on()
    {
        var f = Build();
        var log = new CallLog();
        // Another component in the same scene, used to see whether the rest of the frame runs
        // after the failure.
        f.Host.Find("Canvas").AddComponent(new Probe { Tag = "Probe", Log = log });
        f.Host.Step();
        f.Host.Find("Canvas/A").GetComponent<Handler>()!.FailOnClick = true;
        var reported = new List<Component?>();
        f.Host.Host.ComponentFailed += (_, c) => reported.Add(c);
        var input = f.Host.Input;
        input.MovePointer(f.At("Canvas/A"));
        input.PressPointer();
        f.Host.Step();
        input.ReleasePointer();
        // The release is still waiting for the next Step, so what the probe logs from here on
        // comes from the failing frame alone.
        log.Clear();

        // The error surfaces from Step only once the frame is over, wrapped in an
        // AggregateException: the probe's Update and LateUpdate below ran in that same step.
        var thrown = Assert.Throws<AggregateException>(() => f.Host.Step());
        Assert.Equal("click failed", Assert.Single(thrown.InnerExceptions).Message);
        // The event names the component that threw, and is raised once for one failure.
        Assert.Same(f.Host.Find("Canvas/A").GetComponent<Handler>(), Assert.Single(reported));
        Assert.Equal(["Probe.Update", "Probe.LateUpdate"], log.Take());

        f.Log.Clear();
        // The failed click must not leave A pressed, or this press on B would go wrong.
        f.Host.ClickAt(f.At("Canvas/B"));
        Assert.Equal(["B.Down", "B.Up", "B.Click"], f.Take());
    }
}
