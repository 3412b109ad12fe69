using Tessara.Engine.Core;
using Tessara.Engine.Ui.Controls;

namespace SpinnerH;

/// <summary>
/// One entry of a carousel. The carousel tells it when it steps left or right and when it has become the shown
/// entry, each time with the content item it is to show now.
/// </summary>
public abstract class SpinnerItem : Component, ISpinnerContentItem
{
    /// <summary>The content item the entry shows now.</summary>
    public ISpinnerContentItem? ItemData { get; set; }

    public int ID { get; set; }

    /// <summary>
    /// The part of the entry that shows the content and travels with it when the carousel turns; marks and frames
    /// outside it stay where they are. Null when nothing is to move.
    /// </summary>
    public SceneObject? Visual { get; set; }

    /// <summary>The button on the entry's own object, when the entry takes presses.</summary>
    public Button? ItemButton => Owner.GetComponent<Button>();

    public abstract void OnLeftArrowClicked(ISpinnerContentItem? content);

    public abstract void OnRightArrowClicked(ISpinnerContentItem? content);

    public abstract void OnVisibleInSpinner(ISpinnerContentItem? content);
}
