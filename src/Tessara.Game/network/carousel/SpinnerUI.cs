using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace SpinnerH;

/// <summary>
/// A window carousel: a fixed row of entries over a longer circular list of contents. The entries stay where they
/// are; turning the carousel moves the contents through them, and the middle entry holds the chosen one.
/// </summary>
public sealed class SpinnerUI : Component
{
    private readonly List<SpinnerItem> visibleItems = [];
    private readonly List<Vector2> visualRests = [];
    private readonly List<ISpinnerContentItem> fullDataList = [];
    private Tween?[] slides = [];
    private Tween?[] fades = [];
    private Tween? arrowBump;
    private Action? leftArrowPressed;
    private Action? rightArrowPressed;
    private Action? stepLeft;
    private Action? stepRight;
    private int indexInLeft;
    private SpinnerItem? centerItem;
    private float slotSpacing;

    /// <summary>Raised after every step of any window carousel, the steps of the focus operations included.</summary>
    public static event Action? ArrowClicked
    {
        add => Tessara.Game.RunningGame.Current.Events.ArrowClicked += value;
        remove => Tessara.Game.RunningGame.Current.Events.ArrowClicked -= value;
    }

    /// <summary>How many entries stand side by side.</summary>
    public int VisibleItemCount { get; set; } = 5;

    /// <summary>The entry template under the carousel; it is removed once the entries have been made from it.</summary>
    public SpinnerItem? Item { get; set; }

    public Button? LeftArrow { get; set; }

    public Button? RightArrow { get; set; }

    /// <summary>Where the focus operations put the window relative to a content index (minus half the row centres it).</summary>
    public int DataOffset { get; set; }

    /// <summary>Canvas units between the centres of two neighbouring entries; 0 for the template's width and a gap.</summary>
    public float ItemSpacing { get; set; }

    /// <summary>The entries, left to right.</summary>
    public IReadOnlyList<SpinnerItem> VisibleItems => visibleItems;

    /// <summary>The circular list of contents.</summary>
    public IReadOnlyList<ISpinnerContentItem> FullDataList => fullDataList;

    /// <summary>The content index the leftmost entry shows.</summary>
    public int IndexInLeft => indexInLeft;

    /// <summary>The middle entry.</summary>
    public SpinnerItem? CenterItem => centerItem;

    /// <summary>
    /// Fills the carousel: makes the entries from the template on first use, shows the list's first contents in
    /// them and fixes the centre entry. The window itself does not move. A list shorter than the row repeats round
    /// the circle instead of running out.
    /// </summary>
    public void SetData(IReadOnlyList<ISpinnerContentItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (visibleItems.Count == 0 && !MakeVisibleItems())
            return;

        fullDataList.Clear();
        fullDataList.AddRange(list);
        var count = visibleItems.Count;
        if (list.Count == 0)
            Log.Error($"<color=red>{this} was given no contents to show</color>");
        else
        {
            if (list.Count < count)
                Log.Warning($"<color=yellow>{this} shows {count} entries but was given {list.Count} contents; they repeat</color>");
            for (var k = 0; k < count; k++)
                visibleItems[k].OnVisibleInSpinner(list[k % list.Count]);
        }
        centerItem = visibleItems[count / 2];
    }

    /// <summary>Makes the two arrows turn the carousel.</summary>
    public void InitializeSpinnerButtons()
    {
        leftArrowPressed ??= OnLeftArrowPressed;
        rightArrowPressed ??= OnRightArrowPressed;
        // Removing first keeps a second call from stepping twice per press.
        LeftArrow?.OnClick.RemoveListener(leftArrowPressed);
        LeftArrow?.OnClick.AddListener(leftArrowPressed);
        RightArrow?.OnClick.RemoveListener(rightArrowPressed);
        RightArrow?.OnClick.AddListener(rightArrowPressed);
    }

    /// <summary>Turns the window one content to the left: every entry shows the content before the one it showed.</summary>
    public void StepLeft() => Step(right: false, animate: true);

    /// <summary>Turns the window one content to the right: every entry shows the content after the one it showed.</summary>
    public void StepRight() => Step(right: true, animate: true);

    /// <summary>Steps until the content with <paramref name="id"/> stands at the window position <see cref="DataOffset"/>.</summary>
    public void SetFocusOnElementID(int id)
    {
        if (!CanStep())
            return;
        var found = -1;
        for (var i = 0; i < fullDataList.Count; i++)
        {
            if (fullDataList[i].ID == id)
            {
                found = i;
                break;
            }
        }
        var target = DataOffset + found;
        CompleteMotion();
        if (target - indexInLeft > 0)
            StepTimes(right: true, target - indexInLeft);
        else
            StepTimes(right: false, indexInLeft - target);
    }

    /// <summary>Steps until the window stands at <see cref="DataOffset"/> + <paramref name="index"/> − 1.</summary>
    public void SetFocusOnIndex(int index)
    {
        if (!CanStep())
            return;
        var n = indexInLeft - DataOffset - index + 1;
        CompleteMotion();
        if (n < 0)
            StepTimes(right: true, -n);
        else if (n > 0)
            StepTimes(right: false, n);
    }

    protected override void OnDisable() => CompleteMotion();

    protected override void OnDestroy()
    {
        if (leftArrowPressed is not null)
            LeftArrow?.OnClick.RemoveListener(leftArrowPressed);
        if (rightArrowPressed is not null)
            RightArrow?.OnClick.RemoveListener(rightArrowPressed);
    }

    private bool MakeVisibleItems()
    {
        var count = VisibleItemCount;
        if (Item is not { } template || template.IsDestroyed)
        {
            Log.Error($"<color=red>{this} has no entry template to make its entries from</color>");
            return false;
        }
        if (count <= 0)
        {
            Log.Error($"<color=red>{this} is set to show {count} entries</color>");
            return false;
        }

        var templateObject = template.Owner;
        var templateRect = templateObject.GetComponent<UiRect>();
        slotSpacing = ItemSpacing > 0f ? ItemSpacing : (templateRect?.SizeDelta.X ?? 100f) * 1.15f;
        stepLeft ??= StepLeft;
        stepRight ??= StepRight;
        for (var k = 0; k < count; k++)
        {
            var copy = SceneObject.Instantiate(templateObject, Owner);
            copy.Name = templateObject.Name + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.SiblingIndex = k + 1;
            if (templateRect is not null && copy.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition = templateRect.AnchoredPosition + new Vector2((k - ((count - 1) / 2f)) * slotSpacing, 0f);
            copy.SetActive(true);
            var item = copy.RequireComponent<SpinnerItem>();
            visibleItems.Add(item);
            visualRests.Add(item.Visual is { } visual ? CarouselMotion.GetPosition(visual) : Vector2.Zero);
            AddClickReaction(item, k, count);
        }
        slides = new Tween?[count];
        fades = new Tween?[count];
        templateObject.DestroyImmediate();
        Item = null;
        return true;
    }

    /// <summary>With an odd row, entries left of the centre turn the carousel left and those right of it turn it right.</summary>
    private void AddClickReaction(SpinnerItem item, int k, int count)
    {
        if (count % 2 == 0 || item.ItemButton is not { } button)
            return;
        var middle = count / 2;
        if (k < middle)
            button.OnClick.AddListener(stepLeft!);
        else if (k > middle)
            button.OnClick.AddListener(stepRight!);
    }

    private void OnLeftArrowPressed()
    {
        BumpArrow(LeftArrow);
        StepLeft();
    }

    private void OnRightArrowPressed()
    {
        BumpArrow(RightArrow);
        StepRight();
    }

    private void StepTimes(bool right, int times)
    {
        for (var i = 0; i < times; i++)
            Step(right, animate: false);
    }

    private bool CanStep()
    {
        if (visibleItems.Count > 0 && fullDataList.Count > 0)
            return true;
        Log.Warning($"<color=yellow>{this} was turned before it was filled</color>");
        return false;
    }

    private void Step(bool right, bool animate)
    {
        if (!CanStep())
            return;
        var n = fullDataList.Count;
        if (right)
        {
            indexInLeft++;
            if (indexInLeft >= n)
                indexInLeft = 0;
        }
        else
        {
            indexInLeft = indexInLeft == 0 ? n - 1 : indexInLeft - 1;
        }

        for (var k = 0; k < visibleItems.Count; k++)
        {
            // The remainder keeps the index in range even when the list is shorter than the row.
            var content = fullDataList[(indexInLeft + k) % n];
            var item = visibleItems[k];
            item.ItemData = content;
            if (right)
                item.OnRightArrowClicked(content);
            else
                item.OnLeftArrowClicked(content);
        }
        if (animate)
            AnimateStep(right);
        Tessara.Game.RunningGame.Current.Events.RaiseArrowClicked();
    }

    /// <summary>Every content glides in from the entry it stood in before; the one new to the window fades in.</summary>
    private void AnimateStep(bool right)
    {
        if (!IsActiveAndEnabled)
            return;
        var offset = new Vector2(right ? slotSpacing : -slotSpacing, 0f);
        var entering = right ? visibleItems.Count - 1 : 0;
        for (var k = 0; k < visibleItems.Count; k++)
        {
            if (visibleItems[k].Visual is not { IsDestroyed: false } visual)
                continue;
            slides[k]?.Stop();
            slides[k] = CarouselMotion.Slide(this, visual, visualRests[k], offset);
            if (k == entering && visual.GetComponent<OpacityGroup>() is { } group)
            {
                fades[k]?.Stop();
                fades[k] = CarouselMotion.FadeIn(this, group);
            }
        }
    }

    private void BumpArrow(Button? arrow)
    {
        if (arrow is null || !IsActiveAndEnabled)
            return;
        arrowBump?.Complete();
        arrowBump = CarouselMotion.Bump(this, arrow.Owner);
    }

    /// <summary>Puts everything that is moving at its place at once (the carousel is hidden, or jumps).</summary>
    private void CompleteMotion()
    {
        for (var k = 0; k < slides.Length; k++)
        {
            slides[k]?.Complete();
            slides[k] = null;
            fades[k]?.Complete();
            fades[k] = null;
        }
        arrowBump?.Complete();
        arrowBump = null;
    }
}
