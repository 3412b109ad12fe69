using System.Numerics;
using Tessara.Engine.Core;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// Scrolls a content rectangle inside a viewport (which clips it through a <see cref="RectMask"/>), by the wheel
/// and by dragging, never past the content's edges. A press that does not move past the drag threshold still
/// reaches the control under it, so buttons inside the content keep working.
/// </summary>
public sealed class ScrollRect : Component, IScrollHandler, IDragHandler
{
    private const float StopSpeed = 1f;

    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 velocity;
    private Vector2 lastReported = new(float.NaN, float.NaN);

    /// <summary>The visible window; by default the object's own rectangle.</summary>
    public UiRect? Viewport { get; set; }

    /// <summary>What scrolls. Its size is set by the owner, or follows its children with <see cref="FitContentToChildren"/>.</summary>
    public UiRect? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Keeps the content moving for a while after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Makes the content as tall as its lowest active child (plus <see cref="ContentPadding"/>) every frame.</summary>
    public bool FitContentToChildren { get; set; }

    /// <summary>Space below the lowest child when the content fits its children.</summary>
    public float ContentPadding { get; set; }

    /// <summary>A thin bar whose rectangle is moved within its parent to show the visible part of the content.</summary>
    public UiRect? VerticalScrollbar { get; set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> and <see cref="HorizontalNormalizedPosition"/> whenever they change.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public Vector2 Velocity => velocity;

    /// <summary>The layout rectangle of the scroll view's object.</summary>
    private UiRect? rect;

    public UiRect RectLayout => rect ??= Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    // A copy finds its own rectangle.
    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => rect = null;

    private UiRect ViewportRect => Viewport ?? RectLayout;

    /// <summary>The vertical position: 1 shows the top of the content, 0 its bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            var (offset, overflow) = VerticalState();
            return overflow <= 0 ? 1f : 1f - (offset / overflow);
        }
        set
        {
            if (Content is null)
                return;
            var (offset, overflow) = VerticalState();
            MoveContent(new Vector2(0, offset - ((1f - Math.Clamp(value, 0f, 1f)) * overflow)));
            AfterMove();
        }
    }

    /// <summary>The horizontal position: 0 shows the left edge of the content, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (offset, overflow) = HorizontalState();
            return overflow <= 0 ? 0f : offset / overflow;
        }
        set
        {
            if (Content is null)
                return;
            var (offset, overflow) = HorizontalState();
            MoveContent(new Vector2(offset - (Math.Clamp(value, 0f, 1f) * overflow), 0));
            AfterMove();
        }
    }

    /// <summary>Canvas units the content is scrolled down from its top.</summary>
    public float VerticalOffset => VerticalState().Offset;

    public void ScrollToTop()
    {
        velocity = Vector2.Zero;
        NormalizedPosition = 1f;
    }

    public void ScrollToBottom()
    {
        velocity = Vector2.Zero;
        NormalizedPosition = 0f;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Scrolls the least distance that shows all of <paramref name="target"/>, a rectangle inside the content; one
    /// taller (wider) than the view shows its top (left) edge.
    /// </summary>
    public void ScrollIntoView(UiRect target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Content is null)
            return;
        velocity = Vector2.Zero;
        var view = ViewportRect.CanvasRect;
        var r = target.CanvasRect;
        var delta = new Vector2(
            Horizontal ? IntoView(r.X, r.XMax, view.X, view.XMax) : 0f,
            Vertical ? IntoView(r.Y, r.YMax, view.Y, view.YMax) : 0f);
        MoveContent(delta);
        AfterMove();
    }

    // The move (positive: down or right) that brings [start, end] inside [viewStart, viewEnd].
    private static float IntoView(float start, float end, float viewStart, float viewEnd)
    {
        if (start < viewStart || end - start > viewEnd - viewStart)
            return viewStart - start;
        return end > viewEnd ? viewEnd - end : 0f;
    }

    // (scrolled distance from the content's top, how far it can scroll), in canvas units.
    private (float Offset, float Overflow) VerticalState()
    {
        if (Content is null)
            return (0, 0);
        var vp = ViewportRect.CanvasRect;
        var ct = Content.CanvasRect;
        return (vp.Y - ct.Y, MathF.Max(0, ct.Height - vp.Height));
    }

    private (float Offset, float Overflow) HorizontalState()
    {
        if (Content is null)
            return (0, 0);
        var vp = ViewportRect.CanvasRect;
        var ct = Content.CanvasRect;
        return (vp.X - ct.X, MathF.Max(0, ct.Width - vp.Width));
    }

    /// <summary>Moves the content by <paramref name="canvasDelta"/> (positive moves it right and down).</summary>
    private void MoveContent(Vector2 canvasDelta)
    {
        if (Content is not { } content || canvasDelta == Vector2.Zero)
            return;
        var scale = Content.Owner.Parent?.GetComponent<UiRect>()?.AccumulatedScale ?? Vector2.One;
        if (scale.X == 0 || scale.Y == 0)
            return;
        content.AnchoredPosition += canvasDelta / scale;
    }

    /// <summary>The move that brings the content back inside its bounds.</summary>
    private Vector2 ClampCorrection()
    {
        var (vOffset, vOverflow) = VerticalState();
        var (hOffset, hOverflow) = HorizontalState();
        var dy = vOffset - Math.Clamp(vOffset, 0, vOverflow);
        var dx = hOffset - Math.Clamp(hOffset, 0, hOverflow);
        return new Vector2(dx, dy);
    }

    private void Clamp()
    {
        var correction = ClampCorrection();
        if (correction.X != 0)
            velocity.X = 0;
        if (correction.Y != 0)
            velocity.Y = 0;
        MoveContent(correction);
    }

    private void AfterMove()
    {
        Clamp();
        UpdateScrollbar();
        var now = new Vector2(HorizontalNormalizedPosition, NormalizedPosition);
        if (now != lastReported)
        {
            lastReported = now;
            OnValueChanged.Invoke(now);
        }
    }

    public void OnScroll(PointerEvent e)
    {
        if (Content is null || e.Wheel == 0)
            return;
        velocity = Vector2.Zero;
        var amount = e.Wheel * ScrollSensitivity;
        // A wheel turned up shows what is above, so the content moves down.
        MoveContent(Vertical ? new Vector2(0, amount) : Horizontal ? new Vector2(amount, 0) : Vector2.Zero);
        AfterMove();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content is null)
            return;
        IsDragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = e.PressPosition;
        dragStartContent = Content.CanvasRect.Position;
        FollowPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || Content is null)
            return;
        var dt = Time.DeltaTime;
        var before = Content.CanvasRect.Position;
        FollowPointer(e.Position);
        var moved = Content.CanvasRect.Position - before;
        if (dt > 0)
            velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        IsDragging = false;
        if (!Inertia)
            velocity = Vector2.Zero;
    }

    private void FollowPointer(Vector2 pointer)
    {
        var travel = pointer - dragStartPointer;
        var target = dragStartContent + new Vector2(Horizontal ? travel.X : 0, Vertical ? travel.Y : 0);
        var current = Content!.CanvasRect.Position;
        var delta = target - current;
        if (!Horizontal)
            delta.X = 0;
        if (!Vertical)
            delta.Y = 0;
        MoveContent(delta);
        AfterMove();
    }

    protected internal override void OnEnable() =>
        // Listeners hear of moves, not of where the content starts.
        lastReported = new Vector2(HorizontalNormalizedPosition, NormalizedPosition);

    protected internal override void OnDisable()
    {
        IsDragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        if (FitContentToChildren)
            FitContent();
        // Holding still before letting go leaves nothing to glide with, and a press in the view stops a glide.
        if (IsDragging && Input.PointerDelta == Vector2.Zero)
            velocity = Vector2.Zero;
        else if (Input.PointerPressed && ViewportRect.CanvasRect.Contains(Host.Ui.ScreenToCanvas(Input.PointerPosition)))
            velocity = Vector2.Zero;
        else if (!IsDragging && velocity != Vector2.Zero)
            Glide();
        AfterMove();
    }

    private void Glide()
    {
        var dt = Time.DeltaTime;
        var step = velocity * dt;
        if (!Horizontal)
            step.X = 0;
        if (!Vertical)
            step.Y = 0;
        MoveContent(step);
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (velocity.Length() < StopSpeed)
            velocity = Vector2.Zero;
    }

    private void FitContent()
    {
        var content = Content!;
        var top = content.CanvasRect.Y;
        var bottom = top;
        var children = content.Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } r)
                continue;
            bottom = MathF.Max(bottom, r.CanvasRect.YMax);
        }
        var scale = content.AccumulatedScale.Y;
        if (scale == 0)
            return;
        var height = ((bottom - top) / scale) + ContentPadding;
        var current = content.CanvasRect.Height / scale;
        if (MathF.Abs(height - current) > 0.01f)
            content.SizeDelta += new Vector2(0, height - current);
    }

    private void UpdateScrollbar()
    {
        if (VerticalScrollbar is not { } bar || Content is null)
            return;
        var vp = ViewportRect.CanvasRect;
        var ct = Content.CanvasRect;
        var show = ct.Height > vp.Height + 0.5f;
        if (bar.Owner.ActiveSelf != show)
            bar.Owner.SetActive(show);
        if (!show)
            return;
        var visible = Math.Clamp(vp.Height / ct.Height, 0.05f, 1f);
        var (offset, overflow) = VerticalState();
        var t = overflow <= 0 ? 0f : Math.Clamp(offset / overflow, 0f, 1f);
        var top = t * (1f - visible);
        bar.AnchorMin = new Vector2(bar.AnchorMin.X, top);
        bar.AnchorMax = new Vector2(bar.AnchorMax.X, top + visible);
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, 0);
        bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, 0);
    }
}
