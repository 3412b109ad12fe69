using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace SpinnerH;

/// <summary>
/// A one-entry carousel: of a list of ready-made entries it shows one at a time, and the arrows step round the
/// list. The entry that becomes shown through an arrow is told so; focusing an entry from code tells it nothing.
/// </summary>
public sealed class SimpleSpinnerUI : Component, ISpinner
{
    private readonly List<SpinnerItem> spinnerItems = [];
    private readonly List<Vector2> restPositions = [];
    private Tween? slide;
    private Tween? fade;
    private Tween? arrowBump;
    private Action? leftArrowPressed;
    private Action? rightArrowPressed;
    private int focusedElementID;

    /// <summary>The parent of the entries.</summary>
    public SceneObject? SpinnerItemsContainer { get; set; }

    /// <summary>The entry the entries are made from; it is hidden when the carousel wakes.</summary>
    public SpinnerItem? ItemTemplate { get; set; }

    public Button? LeftArrow { get; set; }

    public Button? RightArrow { get; set; }

    /// <summary>The entries in the order they step through.</summary>
    public IReadOnlyList<SpinnerItem> SpinnerItems => spinnerItems;

    /// <summary>The content handed to every entry; the carousel's entries carry their own, so it stays empty.</summary>
    public ISpinnerContentItem? SpinnerContentItem { get; set; }

    /// <summary>The index of the shown entry.</summary>
    public int FocusedElementID => focusedElementID;

    /// <summary>How far an entry glides in from the side it comes from, in canvas units; 0 for half the container's width.</summary>
    public float SlideDistance { get; set; }

    protected override void Awake()
    {
        ItemTemplate?.Owner.SetActive(false);
        leftArrowPressed = OnLeftArrowPressed;
        rightArrowPressed = OnRightArrowPressed;
        LeftArrow?.OnClick.AddListener(leftArrowPressed);
        RightArrow?.OnClick.AddListener(rightArrowPressed);
    }

    protected override void OnDisable() => CompleteMotion();

    protected override void OnDestroy()
    {
        LeftArrow?.OnClick.RemoveListener(leftArrowPressed);
        RightArrow?.OnClick.RemoveListener(rightArrowPressed);
    }

    /// <summary>
    /// Appends an entry that the caller made as a copy of <see cref="ItemTemplate"/> under
    /// <see cref="SpinnerItemsContainer"/>. Only the shown entry may be visible, so any other one is hidden.
    /// </summary>
    public void InitializeItemInSpinner(SpinnerItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        spinnerItems.Add(item);
        restPositions.Add(CarouselMotion.GetPosition(item.Owner));
        item.ItemData = SpinnerContentItem;
        if (spinnerItems.Count - 1 != focusedElementID)
            item.Owner.SetActive(false);
    }

    /// <summary>Shows the previous entry (the last one after the first) and tells it that it is shown.</summary>
    public void OnLeftArrowClicked() => Step(-1);

    /// <summary>Shows the next entry (the first one after the last) and tells it that it is shown.</summary>
    public void OnRightArrowClicked() => Step(1);

    public SpinnerItem? GetFocusedItem() =>
        (uint)focusedElementID < (uint)spinnerItems.Count ? spinnerItems[focusedElementID] : null;

    /// <summary>Shows the entry at <paramref name="index"/> without telling it: focusing chooses nothing.</summary>
    public void SetFocusOnIndex(int index)
    {
        if ((uint)index >= (uint)spinnerItems.Count)
        {
            Log.Error($"<color=red>{this} has no entry {index} to show; it holds {spinnerItems.Count}</color>");
            return;
        }
        CompleteMotion();
        GetFocusedItem()?.Owner.SetActive(false);
        focusedElementID = index;
        spinnerItems[index].Owner.SetActive(true);
    }

    private void OnLeftArrowPressed()
    {
        BumpArrow(LeftArrow);
        OnLeftArrowClicked();
    }

    private void OnRightArrowPressed()
    {
        BumpArrow(RightArrow);
        OnRightArrowClicked();
    }

    private void Step(int direction)
    {
        var count = spinnerItems.Count;
        if (count == 0)
        {
            Log.Warning($"<color=yellow>{this} was turned before it held any entry</color>");
            return;
        }
        CompleteMotion();
        GetFocusedItem()?.Owner.SetActive(false);
        focusedElementID += direction;
        if (focusedElementID < 0)
            focusedElementID = count - 1;
        else if (focusedElementID >= count)
            focusedElementID = 0;
        var shown = spinnerItems[focusedElementID];
        shown.Owner.SetActive(true);
        SlideIn(shown, direction);
        shown.OnVisibleInSpinner(SpinnerContentItem);
    }

    /// <summary>The new entry glides in from the side the player turned towards.</summary>
    private void SlideIn(SpinnerItem shown, int direction)
    {
        if (!IsActiveAndEnabled || !shown.Owner.ActiveInHierarchy)
            return;
        var distance = SlideDistance > 0f ? SlideDistance : ContainerWidth() / 2f;
        slide = CarouselMotion.Slide(this, shown.Owner, restPositions[focusedElementID], new Vector2(direction * distance, 0f));
        if (shown.Owner.GetComponent<OpacityGroup>() is { } group)
            fade = CarouselMotion.FadeIn(this, group);
    }

    private float ContainerWidth() =>
        SpinnerItemsContainer?.GetComponent<UiRect>() is { } rect ? rect.Size.X : 200f;

    private void BumpArrow(Button? arrow)
    {
        if (arrow is null || !IsActiveAndEnabled)
            return;
        arrowBump?.Complete();
        arrowBump = CarouselMotion.Bump(this, arrow.Owner);
    }

    private void CompleteMotion()
    {
        slide?.Complete();
        slide = null;
        fade?.Complete();
        fade = null;
        arrowBump?.Complete();
        arrowBump = null;
    }
}
