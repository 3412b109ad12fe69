using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Ui.Controls;

/// <summary>The look a control shows: what its colours are chosen by.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// The common part of the controls that take presses: whether they can be used, and the colour their target
/// graphic shows in each state (the colours are the graphic's actual colours, applied every frame).
/// A control is usable only when <see cref="Interactable"/> is set and no opacity group above it says otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// How long a control that has just appeared refuses presses: the second click of a double click aimed at what
    /// stood there a moment ago (a confirmation that opens over its button, the next page of a menu) is not a press
    /// on the new control.
    /// </summary>
    public const float SettleSeconds = 0.25f;

    private bool interactable = true;
    private bool pointerDown;
    private bool pressAccepted;
    private double shownAt = double.NegativeInfinity;

    /// <summary>The graphic whose colour follows the state; by default the element on the same object.</summary>
    public UiElement? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
                pointerDown = false;
            RefreshState();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Shown while the pointer is over the control.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>When false, the target graphic's colour is left alone.</summary>
    public bool ApplyColors { get; set; } = true;

    /// <summary>The layout rectangle of the control's object.</summary>
    private UiRect? rect;

    public UiRect RectLayout => rect ??= Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    // A copy finds its own rectangle.
    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => rect = null;

    /// <summary>Whether the control takes presses now: its own flag and those of the opacity groups above it.</summary>
    public bool IsInteractable => interactable && UiSystem.IsInteractableInGroups(Owner);

    /// <summary>True while a press that began on this control is held.</summary>
    public bool IsPointerDown => pointerDown;

    public SelectionState State { get; private set; }

    protected internal override void Awake()
    {
        TargetGraphic ??= Owner.GetComponent<UiElement>();
        _ = RectLayout;
    }

    /// <summary>Whether the control has been shown long enough to take a press that begins now.</summary>
    public bool IsSettled => Time.TimeAsDouble - shownAt >= SettleSeconds;

    protected internal override void OnEnable()
    {
        shownAt = Time.TimeAsDouble;
        RefreshState();
    }

    protected internal override void OnDisable()
    {
        pointerDown = false;
        pressAccepted = false;
    }

    /// <summary>
    /// True once for a release that ends a press this control accepted: one that began on it while it was usable and
    /// settled. A press that began before the control appeared never reached it, so it is not accepted either.
    /// </summary>
    protected bool TakeAcceptedPress()
    {
        var accepted = pressAccepted;
        pressAccepted = false;
        return accepted;
    }

    protected internal override void Update() => RefreshState();

    /// <summary>Works out the state and applies its colour to the target graphic.</summary>
    protected void RefreshState()
    {
        if (!IsActiveAndEnabled)
            return;
        State = ComputeState();
        if (ApplyColors && (TargetGraphic ??= Owner.GetComponent<UiElement>()) is { } graphic)
        {
            graphic.Color = State switch
            {
                SelectionState.Disabled => DisabledColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Highlighted => HighlightedColor,
                _ => NormalColor,
            };
        }
        OnStateApplied(State);
    }

    /// <summary>Lets a control show its state in more ways than the target's colour.</summary>
    protected virtual void OnStateApplied(SelectionState state) { }

    private SelectionState ComputeState()
    {
        if (!IsInteractable)
            return SelectionState.Disabled;
        var hovered = IsHovered();
        if (pointerDown)
            return hovered ? SelectionState.Pressed : SelectionState.Normal;
        return hovered && !Input.PointerHeld ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>Whether this control is the nearest one above the object under the pointer.</summary>
    protected bool IsHovered()
    {
        var top = HoverTracker.For(Host).Top(Host);
        for (var o = top; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                    return ReferenceEquals(s, this);
            }
        }
        return false;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        pressAccepted = IsInteractable && IsSettled;
        if (pressAccepted)
            pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        pointerDown = false;
        RefreshState();
    }
}
