namespace Tessara.Engine.Ui.Controls;

/// <summary>A control that runs its <see cref="OnClick"/> listeners when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (TakeAcceptedPress() && IsInteractable)
            OnClick.Invoke();
    }
}
