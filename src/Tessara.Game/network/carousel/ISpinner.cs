namespace SpinnerH;

/// <summary>A carousel that shows one of its items and steps through them with two arrows.</summary>
public interface ISpinner
{
    void OnLeftArrowClicked();

    void OnRightArrowClicked();

    /// <summary>The item shown now, or null when the carousel holds none.</summary>
    SpinnerItem? GetFocusedItem();

    void SetFocusOnIndex(int index);
}
