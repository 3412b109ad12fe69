/*
 * Drives buttons through a headless host with simulated pointer input and checks clicks, colours
 * and listeners. A test builds its canvas with UiScene.Build, finds objects by path, moves or
 * presses the pointer and steps the host so the UI can react. Clicks are collected in local
 * counters or lists captured by the listeners. ClickAt sends the pointer to a position whatever
 * lies there, while Press insists that the named element can be reached.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class ButtonTests
{
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)] // the button itself is disabled
    [InlineData(true, false, true, 0)] // a group above is not interactable
    [InlineData(true, true, false, 0)] // the button's object is inactive
    public void A_press_clicks_only_a_usable_button(bool interactable, bool groupInteractable, bool active, int expected)
    {
        var clicks = 0;
        var host = UiScene.Build(canvas =>
        {
            var panel = UiFactory.Rect(canvas, "Panel");
            panel.Owner.AddComponent<OpacityGroup>().Interactable = groupInteractable;
            var ok = UiFactory.Button(panel.Owner, "Ok");
            ok.Interactable = interactable;
            ok.OnClick.AddListener(() => clicks++);
            ok.Owner.SetActive(active);
        });

        // Aims at the panel, which stays active in each case. The first row shows that the button
        // lies under this point.
        host.ClickAt(host.ScreenCenterOf(host.Find("Canvas/Panel")));

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_colour_and_a_group_that_turns_usable_again_restores_it()
    {
        var host = UiScene.Build(canvas =>
        {
            var panel = UiFactory.Rect(canvas, "Panel");
            panel.Owner.AddComponent<OpacityGroup>().Interactable = false;
            UiFactory.Button(panel.Owner, "Ok");
        });
        var button = host.Find<Button>("Canvas/Panel/Ok");
        var image = host.Find<Image>("Canvas/Panel/Ok");
        Assert.Equal(button.DisabledColor, image.Color);

        // The group is changed without touching the button, and the button must pick that up
        // within one step.
        host.Find<OpacityGroup>("Canvas/Panel").Interactable = true;
        host.Step();
        Assert.Equal(button.NormalColor, image.Color);
    }

    [Fact]
    public void A_button_covered_by_another_element_is_not_clicked()
    {
        var clicks = 0;
        var host = UiScene.Build(canvas =>
        {
            UiFactory.Button(canvas, "Ok").OnClick.AddListener(() => clicks++);
            // Added after the button, so it lies on top and takes the pointer.
            UiFactory.Image(canvas, "Cover", Color.Black, new Vector2(600, 200));
        });

        // Press refuses a covered target with an exception, so the click itself has to be tried
        // with ClickAt, which does not check.
        Assert.Throws<InvalidOperationException>(() => host.Press("Canvas/Ok"));
        host.ClickAt(host.ScreenCenterOf(host.Find("Canvas/Ok")));
        Assert.Equal(0, clicks);

        // The cover stays where it is but no longer catches the pointer, so the press reaches the
        // button below.
        host.Find<Image>("Canvas/Cover").RaycastTarget = false;
        host.Press("Canvas/Ok");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_was_pressed()
    {
        var clicks = new List<string>();
        var host = UiScene.Build(canvas =>
        {
            // Placed side by side, so that a press can begin on one button and end on the other.
            UiFactory.Button(canvas, "A").RectLayout.Place(new Vector2(0.25f, 0.5f), new Vector2(300, 64));
            UiFactory.Button(canvas, "B").RectLayout.Place(new Vector2(0.75f, 0.5f), new Vector2(300, 64));
            AddListeners(canvas, clicks);
        });
        var a = host.ScreenCenterOf(host.Find("Canvas/A"));
        var b = host.ScreenCenterOf(host.Find("Canvas/B"));

        host.PressAndRelease(a, b);
        // The second release is near the corner of the screen, away from both buttons.
        host.PressAndRelease(a, new Vector2(5, 5));
        Assert.Empty(clicks);

        // Moving off and back before letting go still clicks.
        host.Input.MovePointer(a);
        host.Input.PressPointer();
        // Stepping after each change gives the UI a frame in which the pointer really is over B
        // before it comes back.
        host.Step();
        host.Input.MovePointer(b);
        host.Step();
        host.Input.MovePointer(a);
        host.Step();
        host.Input.ReleasePointer();
        host.Step();
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// The first row needs a wait shorter than Selectable.SettleSeconds. The second uses the
    /// constant itself, so it follows when the constant changes.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)] // the second click of a double click lands on the button that has just appeared
    [InlineData(Selectable.SettleSeconds, 1)] // a press after it has settled is a press on it
    public void A_button_that_appears_under_the_pointer_ignores_presses_until_it_has_settled(float wait, int expected)
    {
        var clicks = new List<string>();
        var host = UiScene.Build(canvas =>
        {
            UiFactory.Button(canvas, "A");
            // B starts inactive at the same default place as A, so it later appears exactly under
            // the resting pointer.
            UiFactory.Button(canvas, "B").Owner.SetActive(false);
            AddListeners(canvas, clicks);
        });
        var a = host.Find<Button>("Canvas/A");
        var b = host.Find<Button>("Canvas/B");
        // Runs during A's own click, after the listener that records "A", and swaps the two
        // buttons.
        a.OnClick.AddListener(() =>
        {
            a.Owner.SetActive(false);
            b.Owner.SetActive(true);
        });
        var centre = host.ScreenCenterOf(a.Owner);

        host.ClickAt(centre);
        host.StepSeconds(wait);
        host.ClickAt(centre);

        // With an expected count of 0 the repeat adds nothing, so the list must hold just "A".
        Assert.Equal(["A", .. Enumerable.Repeat("B", expected)], clicks);
    }

    [Fact]
    public void A_press_that_began_before_the_button_appeared_does_not_click_it_when_released()
    {
        var clicks = new List<string>();
        var host = UiScene.Build(canvas =>
        {
            // While B is inactive the backdrop is what lies under the pointer, so the press begins
            // there.
            UiFactory.Image(canvas, "Backdrop", Color.Black, new Vector2(600, 200));
            UiFactory.Button(canvas, "B").Owner.SetActive(false);
            canvas.Find("B")!.RequireComponent<Button>().OnClick.AddListener(() => clicks.Add("B"));
        });
        var centre = host.ScreenCenterOf(host.Find("Canvas/B"));
        host.Input.MovePointer(centre);
        host.Input.PressPointer();
        host.Step();
        host.Find("Canvas/B").SetActive(true);
        // The press started before B was active, so even a full second between its appearance and
        // the release does not make it B's click.
        host.StepSeconds(1f);
        host.Input.ReleasePointer();
        host.Step();

        Assert.Empty(clicks);
    }

    /// <summary>
    /// Expects direct lookups of "A" and "B" to succeed, also for an inactive button, and must run
    /// after both are created.
    /// </summary>
    private static void AddListeners(SceneObject canvas, List<string> clicks)
    {
        canvas.Find("A")!.RequireComponent<Button>().OnClick.AddListener(() => clicks.Add("A"));
        canvas.Find("B")!.RequireComponent<Button>().OnClick.AddListener(() => clicks.Add("B"));
    }

    [Fact]
    public void The_target_graphic_shows_the_pressed_and_hovered_colours()
    {
        var host = UiScene.Build(canvas => UiFactory.Button(canvas, "Ok"));
        var button = host.Find<Button>("Canvas/Ok");
        var image = host.Find<Image>("Canvas/Ok");
        var center = host.ScreenCenterOf(button.Owner);

        host.Input.MovePointer(center);
        host.Step();
        Assert.Equal(button.HighlightedColor, image.Color);

        host.Input.PressPointer();
        host.Step();
        Assert.Equal(button.PressedColor, image.Color);

        // The pointer is still held down here. Leaving the button drops the pressed colour at
        // once, and the later release elsewhere changes nothing.
        host.Input.MovePointer(new Vector2(5, 5));
        host.Step();
        Assert.Equal(button.NormalColor, image.Color);

        host.Input.ReleasePointer();
        host.Step();
        Assert.Equal(button.NormalColor, image.Color);
    }

    /// <summary>Counts the clicks of the button it sits beside.</summary>
    private sealed class ClickCounter : Component
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// Used as a listener by method reference, so the delegate's target is this component. That
        /// is what lets a copied button point to the copied counter.
        /// </summary>
        public void Count() => Clicks++;
    }

    [Fact]
    public void Copies_of_a_template_have_their_own_listeners()
    {
        var shared = 0;
        var onlyFirst = 0;
        var template = new SceneObject("Template");
        template.AddComponent<UiRect>().Stretch();
        var templateButton = UiFactory.Button(template, "Ok");
        var counter = templateButton.Owner.AddComponent<ClickCounter>();
        // The lambda's target is the captured local, not a component, so the copies go on raising
        // the same counter.
        templateButton.OnClick.AddListener(() => shared++);
        templateButton.OnClick.AddListener(counter.Count);

        var host = UiScene.Build(canvas =>
        {
            SceneObject.Instantiate(template, canvas).Name = "First";
            var second = SceneObject.Instantiate(template, canvas);
            second.Name = "Second";
            // The two copies are moved apart here and below, because Press throws if one button
            // covers the other.
            second.RequireComponent<UiRect>().Stretch(0, 200, 0, 0);
        });
        // Added to the first copy after copying, so neither the second copy nor the template may
        // receive it.
        host.Find<Button>("Canvas/First/Ok").OnClick.AddListener(() => onlyFirst++);
        host.Find<Button>("Canvas/First/Ok").RectLayout.Place(new Vector2(0.5f, 0.1f), new Vector2(300, 64));

        host.Press("Canvas/Second/Ok");
        Assert.Equal((1, 0), (shared, onlyFirst));
        // A listener that was a method of a component in the template now belongs to the copy's component.
        Assert.Equal(1, host.Find<ClickCounter>("Canvas/Second/Ok").Clicks);
        Assert.Equal(0, host.Find<ClickCounter>("Canvas/First/Ok").Clicks);
        Assert.Equal(0, counter.Clicks);

        host.Press("Canvas/First/Ok");
        // Both presses reached the shared counter, but only the second one was on the first copy.
        Assert.Equal((2, 1), (shared, onlyFirst));
        Assert.Equal(1, host.Find<ClickCounter>("Canvas/First/Ok").Clicks);
        // The template keeps its two listeners, so adding one to a copy does not leak back.
        Assert.Equal(2, templateButton.OnClick.ListenerCount);
    }
}
