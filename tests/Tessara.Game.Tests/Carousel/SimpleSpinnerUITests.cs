/*
 * Tests a carousel that shows one of three entries at a time. The constructor builds the scene,
 * copies the carousel's template three times and registers each copy; the tests then turn it by
 * arrow presses or by index. RecordingItem counts the notices an entry gets, which separates
 * entries shown by an arrow from those merely focused.
 */
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Tests.Ui;

namespace Tessara.Game.Tests.Carousel;

/// <summary>A one-entry carousel of three entries, made as its owner makes them: copies of the template.</summary>
public sealed class SimpleSpinnerUITests
{
    private const string Path = "Canvas/Picker";
    private readonly HeadlessHost host;
    private readonly List<RecordingItem> items = [];
    private SimpleSpinnerUI spinner = null!;

    /// <summary>
    /// The test framework makes a new instance for every test, so each starts with three fresh
    /// entries, zero counts and no focus.
    /// </summary>
    public SimpleSpinnerUITests()
    {
        host = UiTestScene.Create((_, canvas) =>
        {
            spinner = CarouselFactory.OneItemCarousel<RecordingItem>(canvas, "Picker", new(360, 72), item => UiFactory.Label(item.Owner, "Name", "?"));
            for (var i = 0; i < 3; i++)
            {
                var copy = SceneObject.Instantiate(spinner.ItemTemplate!.Owner, spinner.SpinnerItemsContainer);
                copy.Name = "Entry" + i;
                var item = copy.RequireComponent<RecordingItem>();
                items.Add(item);
                // Copying only creates the object under the container; this call makes the
                // carousel count it as an entry. The order of the calls gives the indices 0 to 2.
                spinner.InitializeItemInSpinner(item);
            }
        });
    }

    /// <summary>
    /// The first two rows go past an end: left from 0 gives 2, and right from 2 gives 0. The others
    /// start in the middle and need no wrap.
    /// </summary>
    [Theory]
    [InlineData(0, "LeftArrow", 2)]
    [InlineData(2, "RightArrow", 0)]
    [InlineData(1, "LeftArrow", 0)]
    [InlineData(1, "RightArrow", 2)]
    public void An_arrow_shows_the_neighbour_round_the_ends_and_tells_it_alone(int start, string arrow, int expected)
    {
        // Setting the focus sends no notice, so the single count expected below comes from the
        // arrow press alone.
        spinner.SetFocusOnIndex(start);
        host.Press($"{Path}/{arrow}");

        Assert.Equal(expected, spinner.FocusedElementID);
        Assert.Same(items[expected], spinner.GetFocusedItem());
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), items.Select(i => i.Owner.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected ? 1 : 0), items.Select(i => i.TimesShown));
    }

    [Fact]
    public void Focusing_shows_an_entry_without_telling_it_and_ignores_an_index_out_of_range()
    {
        // Until something is focused, the template and all the copies stay hidden.
        Assert.False(host.Find(Path + "/Items/Item").ActiveSelf);
        Assert.All(items, i => Assert.False(i.Owner.ActiveSelf));

        spinner.SetFocusOnIndex(2);
        // With three entries, 3 is the first index past the end and -1 the last before the start.
        // Both are ignored rather than wrapped, unlike a turn by arrow.
        spinner.SetFocusOnIndex(3);
        spinner.SetFocusOnIndex(-1);

        Assert.Equal(2, spinner.FocusedElementID);
        Assert.Equal(new[] { false, false, true }, items.Select(i => i.Owner.ActiveSelf));
        Assert.All(items, i => Assert.Equal(0, i.TimesShown));
    }

    [Fact]
    public void The_new_entry_glides_in_from_the_side_turned_to_and_settles()
    {
        spinner.SetFocusOnIndex(0);
        host.Press(Path + "/RightArrow");

        var rect = items[1].RequireComponent<UiRect>();
        // A right turn brings the entry in from a positive X. This is read straight after the
        // press, before the half second below lets it reach X 0 and full opacity.
        Assert.True(rect.AnchoredPosition.X > 1f, "the entry should still be coming in from the right");
        host.StepSeconds(0.5f);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.Equal(1f, items[1].RequireComponent<OpacityGroup>().Alpha);
    }

    /// <summary>Counts how often the carousel tells it that it is shown.</summary>
    private sealed class RecordingItem : SpinnerItem
    {
        public int TimesShown { get; private set; }

        public override void OnVisibleInSpinner(ISpinnerContentItem? content)
        {
            // The entries were registered without content, so null is what the carousel has to
            // pass on.
            Assert.Null(content);
            TimesShown++;
        }

        /// <summary>
        /// Throwing makes a test fail if turning the carousel ever calls an entry's own arrow
        /// handlers.
        /// </summary>
        public override void OnLeftArrowClicked(ISpinnerContentItem? content) => throw new InvalidOperationException("not turned");

        public override void OnRightArrowClicked(ISpinnerContentItem? content) => throw new InvalidOperationException("not turned");
    }
}
