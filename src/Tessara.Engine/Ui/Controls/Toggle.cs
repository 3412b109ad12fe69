namespace Tessara.Engine.Ui.Controls;

/// <summary>An on/off control: a press flips it, and its checkmark graphic shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state whenever it changes through a press or <see cref="IsOn"/>.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public UiElement? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Makes this toggle one of a set of which at most one is on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
                return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled)
                group?.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowCheckmark();
            return;
        }
        isOn = value;
        ShowCheckmark();
        if (value && group is not null && IsActiveAndEnabled)
            group.TurnOthersOff(this, notify);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!TakeAcceptedPress() || !IsInteractable)
            return;
        if (isOn && group is { AllowSwitchOff: false } && IsActiveAndEnabled)
            return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowCheckmark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { } mark)
            mark.Enabled = isOn;
    }
}
