using System.Numerics;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the track
/// from left (minimum) to right (maximum). The fill graphic spans the track up to the value and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private float shownNormalized = -1f;

    /// <summary>Raised with the new value whenever it changes, by the pointer or through <see cref="Value"/>.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Anchored horizontally at the value within its parent.</summary>
    public UiRect? HandleRect { get; set; }

    /// <summary>The rectangle the pointer is measured along; by default the slider's own.</summary>
    public UiRect? TrackRect { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi - lo <= 0 ? 0f : (value - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private (float Low, float High) Range => minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);

    private float Clamp(float v)
    {
        var (lo, hi) = Range;
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (!wholeNumbers)
            return v;
        v = MathF.Round(v);
        // A range without a whole number inside keeps its bound.
        if (v < lo)
            v = MathF.Ceiling(lo) <= hi ? MathF.Ceiling(lo) : lo;
        else if (v > hi)
            v = MathF.Floor(hi) >= lo ? MathF.Floor(hi) : hi;
        return v;
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Clamp(newValue);
        if (newValue == value)
        {
            UpdateVisuals();
            return;
        }
        value = newValue;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        shownNormalized = -1f;
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (t == shownNormalized)
            return;
        shownNormalized = t;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(t, 1f);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, 0f);
            handle.AnchorMax = new Vector2(t, 1f);
            handle.Pivot = new Vector2(0.5f, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var track = (TrackRect ?? RectLayout).CanvasRect;
        if (track.Width <= 0)
            return;
        NormalizedValue = (canvasPoint.X - track.X) / track.Width;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable)
            SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (IsInteractable)
            SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable)
            SetFromPointer(e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
    }
}
