/*
 * Tests a colour carousel in which the row of entries stays put while a window of contents moves
 * through it in a circle. Each test calls Fill first, which builds the scene, hooks the step
 * counter to ArrowClicked and hands over contents; a test that wants fewer colours shortens that
 * list beforehand. Shown then translates the entries' colours back into content indices, so
 * expectations read as windows such as 6, 0, 1, 2, 3. The fields steps and main record the turns
 * announced and the centre's colour, and RecordingPlayer records what is published.
 */
using System.Numerics;
using SpinnerH;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Game.Tests.Ui;

namespace Tessara.Game.Tests.Carousel;

/// <summary>The colour carousel of a player's entry: seven colours through a row of five (or another shape of row).</summary>
public sealed class SpinnerUITests : IDisposable
{
    private const string Path = "Canvas/Colours";
    private readonly List<SpinnerHexagonData> contents;
    private readonly RecordingPlayer player = new();
    private HeadlessHost host = null!;
    private SpinnerUI spinner = null!;
    private Image main = null!;
    private int steps;

    public SpinnerUITests() => contents = Colours(7);

    public void Dispose()
    {
        // Disposal runs apart from the test's flow: reach the host's game itself.
        if (host is not null)
            RunningGame.Of(host.Host).Events.ArrowClicked -= CountStep;
    }

    private void CountStep() => steps++;

    /// <summary>
    /// A right press adds one to the leftmost index and a left press takes one away, modulo 7.
    /// Eight left presses are one full circle and one more, so the window starts at 6, just as
    /// after a single press.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 0, 1, 2, 3, 4 })]
    [InlineData("L", new[] { 6, 0, 1, 2, 3 })]
    [InlineData("R", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("LL", new[] { 5, 6, 0, 1, 2 })]
    [InlineData("RRRL", new[] { 2, 3, 4, 5, 6 })]
    [InlineData("RRRRRRR", new[] { 0, 1, 2, 3, 4 })]
    [InlineData("LLLLLLLL", new[] { 6, 0, 1, 2, 3 })]
    public void The_arrows_turn_the_contents_round_the_circle_past_either_end(string presses, int[] expected)
    {
        Fill();
        foreach (var press in presses)
            host.Press(Path + (press == 'L' ? "/LeftArrow" : "/RightArrow"));

        Assert.Equal(expected, Shown());
        // The centre is always the third entry object; only the content it shows changes.
        Assert.Same(spinner.VisibleItems[2], spinner.CenterItem);
        Assert.Equal(presses.Length, steps);
        // Without a press no turn has happened, so the main picture's colour is checked only after
        // at least one step.
        if (presses.Length > 0)
            Assert.Equal(contents[expected[2]].HexagonColor, main.Color);
    }

    /// <summary>
    /// In a row of five, a press left of entry 2 turns one step left and a press right of it one
    /// step right, however far out the entry is: entries 0 and 1 give the same window. Entry 2 is
    /// already central, and a row of four has no middle, so those presses do nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { 6, 0, 1, 2, 3 })]
    [InlineData(5, 1, new[] { 6, 0, 1, 2, 3 })]
    [InlineData(5, 2, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(5, 3, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(5, 4, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(4, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 3, new[] { 0, 1, 2, 3 })]
    public void Entries_beside_the_centre_turn_the_carousel_towards_themselves_only_in_an_odd_row(int visible, int pressed, int[] expected)
    {
        Fill(visible);
        host.Press($"{Path}/Item{pressed}");

        Assert.Equal(expected, Shown());
        // A window that still starts at 0 has not moved and must have announced no step; every
        // other row here moves by one.
        Assert.Equal(expected[0] == 0 ? 0 : 1, steps);
    }

    /// <summary>
    /// Contents 0 to 6 have the IDs 10 to 16. By ID, the content lands in the middle: 14 is content
    /// 4, so the window starts at 4 - 2 = 2. By index, it lands one place right of the middle: 5
    /// gives 5 - 3 = 2, and 0 gives -3, which wraps to 4. Index 3 is already in that place at the
    /// start, hence no steps.
    /// </summary>
    public static TheoryData<string, int, int[], int> Focusing => new()
    {
        // The profile's colour lands in the middle: content 0 needs two steps to the left.
        { "id", 10, new[] { 5, 6, 0, 1, 2 }, 2 },
        { "id", 14, new[] { 2, 3, 4, 5, 6 }, 2 },
        // An unknown id turns the window to one before the offset.
        { "id", 99, new[] { 4, 5, 6, 0, 1 }, 3 },
        { "index", 3, new[] { 0, 1, 2, 3, 4 }, 0 },
        { "index", 5, new[] { 2, 3, 4, 5, 6 }, 2 },
        { "index", 0, new[] { 4, 5, 6, 0, 1 }, 3 },
    };

    [Theory]
    [MemberData(nameof(Focusing))]
    public void Focusing_steps_the_window_and_tells_of_every_step(string by, int value, int[] expected, int expectedSteps)
    {
        Fill();
        if (by == "id")
            spinner.SetFocusOnElementID(value);
        else
            spinner.SetFocusOnIndex(value);

        Assert.Equal(expected, Shown());
        Assert.Equal(expected[0], spinner.IndexInLeft);
        Assert.Equal(expectedSteps, steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_centre_entry_publishes_its_colour_and_not_while_sending_is_held(bool prevent)
    {
        Fill();
        foreach (var item in spinner.VisibleItems.Cast<SpinnerHexagon>())
        {
            // All five entries get the same player, so a second entry publishing by mistake would
            // show up as an extra record.
            item.LocalPlayer = player;
            item.PreventSendDataState = prevent;
        }

        host.Press(Path + "/RightArrow");

        Assert.Equal([1, 2, 3, 4, 5], Shown());
        Assert.Equal(contents[3].HexagonColor, main.Color);
        // One step right puts content 3 in the middle, and its ID is 10 + 3 = 13. Holding back the
        // sending stops the publication only: the main picture has changed colour in both cases.
        var published = prevent ? [] : new List<(string, object)> { (SpinnerHexagon.ColorPropertyKey, 13) };
        Assert.Equal(published, player.Written);
    }

    [Fact]
    public void The_room_turns_to_the_profile_colour_silently_and_then_every_step_is_published()
    {
        Fill();
        var items = spinner.VisibleItems.Cast<SpinnerHexagon>().ToList();
        foreach (var item in items)
        {
            item.LocalPlayer = player;
            item.PreventSendDataState = true;
        }
        ((SpinnerHexagon)spinner.CenterItem!).ToggleFocusSignImage(true);

        // ID 15 is content 5, so the window takes three steps. With sending held on every entry,
        // none of them may be published, though the main picture follows.
        spinner.SetFocusOnElementID(15);
        // The hold is lifted only after the turn; lifting it earlier would publish the profile's
        // own colour back.
        items.ForEach(i => i.PreventSendDataState = false);
        Assert.Empty(player.Written);
        Assert.Equal(contents[5].HexagonColor, main.Color);

        host.Press(Path + "/LeftArrow");
        // One step left from content 5 centres content 4, whose ID is 14. It must be the only
        // record, so nothing held back earlier is sent late.
        Assert.Equal([(SpinnerHexagon.ColorPropertyKey, 14)], player.Written);
        // The mark stays on the middle entry while the colours move through it.
        Assert.Equal(new[] { false, false, true, false, false }, items.Select(i => i.ImageChosenSign!.Owner.ActiveSelf));
    }

    [Fact]
    public void The_entries_are_made_once_from_the_template_which_is_then_gone()
    {
        Fill();
        // Filling the carousel a second time, with another number of colours, must reuse the five
        // entries instead of adding more.
        spinner.SetData(Colours(6));

        Assert.Null(host.Host.Find(Path + "/Item"));
        Assert.Equal(new[] { "Item0", "Item1", "Item2", "Item3", "Item4", "LeftArrow", "RightArrow" }, host.Find(Path).Children.Select(c => c.Name));
        Assert.Equal(5, spinner.VisibleItems.Count);
        var xs = spinner.VisibleItems.Select(i => i.RequireComponent<UiRect>().CanvasRect.Center.X).ToList();
        // The entries must already lie in ascending X, and the third must sit on the row's own
        // centre.
        Assert.Equal(xs.Order(), xs);
        UiTestScene.Near(spinner.RequireComponent<UiRect>().CanvasRect.Center.X, xs[2]);
    }

    /// <summary>
    /// With three colours the entries show their position modulo 3, so the row reads 0, 1, 2, 0, 1.
    /// A single colour fills every place, and a step changes nothing visible.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1 }, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 })]
    public void Fewer_colours_than_entries_repeat_round_the_circle(int count, int[] filled, int[] afterRightStep)
    {
        // The list is cut down in place before Fill, because Fill hands this same list to the
        // carousel and Shown looks colours up in it.
        contents.RemoveRange(count, contents.Count - count);
        Fill();
        Assert.Equal(filled, Shown());

        host.Press(Path + "/RightArrow");
        Assert.Equal(afterRightStep, Shown());
    }

    [Fact]
    public void An_empty_carousel_logs_and_its_arrows_do_nothing()
    {
        // With no contents there is nothing to turn through: neither an arrow nor a focus request
        // may announce a step or move the window.
        contents.Clear();
        Fill();

        host.Press(Path + "/RightArrow");
        spinner.SetFocusOnElementID(10);

        Assert.Equal(0, steps);
        Assert.Equal(0, spinner.IndexInLeft);
    }

    [Fact]
    public void The_colours_glide_to_their_entries_and_a_hidden_carousel_leaves_none_halfway()
    {
        Fill();
        var visual = spinner.VisibleItems[1].Visual!.RequireComponent<UiRect>();

        host.Press(Path + "/RightArrow");
        // A right step moves the contents leftwards, so each starts to the right of its entry and
        // glides to zero.
        Assert.True(visual.AnchoredPosition.X > 1f, "the content should still be on its way from the right");
        host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, visual.AnchoredPosition);

        host.Press(Path + "/LeftArrow");
        // The carousel is hidden while the glide and the arrow's press effect are still under way.
        // No frame runs after that, so hiding itself must put the offset back to zero and the
        // arrow back to full scale.
        host.Find(Path).SetActive(false);
        Assert.Equal(Vector2.Zero, visual.AnchoredPosition);
        Assert.Equal(Vector2.One, host.Find(Path + "/LeftArrow").LocalScale);
    }

    /// <summary>
    /// The step counter is hooked up inside the scene callback, where the new host's game is the
    /// one being built. The contents are set after the scene exists, and the buttons are
    /// initialised last. Filling announces no step, so counts start from 0.
    /// </summary>
    private void Fill(int visible = 5)
    {
        host = UiTestScene.Create((_, canvas) =>
        {
            SpinnerUI.ArrowClicked += CountStep;
            main = CarouselFactory.Hexagon(canvas, "MainHexagon", 200, Color.Black);
            main.RectLayout.Place(new Vector2(0.5f, 0.2f), new Vector2(200));
            spinner = CarouselFactory.ColorCarousel(canvas, "Colours", main, visible);
        });
        spinner.SetData(contents);
        spinner.InitializeSpinnerButtons();
    }

    /// <summary>The content index each entry shows, left to right, read from its hexagon's colour.</summary>
    private int[] Shown() =>
        [.. spinner.VisibleItems.Select(i => contents.FindIndex(c => c.HexagonColor == ((SpinnerHexagon)i).ImageHexagon!.Color))];

    /// <summary>
    /// The red and blue parts change with i, so no two contents share a colour and Shown can find
    /// each index by its colour alone.
    /// </summary>
    private static List<SpinnerHexagonData> Colours(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new SpinnerHexagonData(10 + i, new Color(i / 10f, 0.5f, 1f - (i / 10f))))];

    private sealed class RecordingPlayer : ILocalPlayerProperties
    {
        /// <summary>
        /// Keeps the writes in order with repeats, so tests can check how often something was
        /// published as well as what.
        /// </summary>
        public List<(string Key, object Value)> Written { get; } = [];

        public void SetLocalPlayerProperty(string key, object value) => Written.Add((key, value));
    }
}
