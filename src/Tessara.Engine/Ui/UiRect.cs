using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Ui;

/// <summary>
/// The layout rectangle of a UI object, in canvas units (Y down, origin top-left). Anchors are fractions of the
/// parent's rectangle; the pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> moves the pivot
/// from the anchor point; <see cref="SizeDelta"/> is added to the anchor box's size. The object's local scale
/// scales the rectangle (and its children) about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    private static int layoutStamp;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private int cachedStamp = -1;
    private Rect cachedRect;
    private Vector2 cachedScale;

    /// <summary>Changes whenever any layout input changes, so cached rectangles know to recompute.</summary>
    internal static int LayoutStamp => Volatile.Read(ref layoutStamp);

    internal static void InvalidateAll() => Interlocked.Increment(ref layoutStamp);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        InvalidateAll();
    }

    /// <summary>Fills the parent with the given margins (left, top, right, bottom).</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        InvalidateAll();
        return this;
    }

    /// <summary>A fixed-size rectangle whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="offset"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotOverride = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotOverride ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        InvalidateAll();
        return this;
    }

    /// <summary>Spans the parent horizontally between anchors and sits at a fixed height from the top.</summary>
    public UiRect Band(float top, float height, float left = 0, float right = 0)
    {
        anchorMin = new Vector2(0, 0);
        anchorMax = new Vector2(1, 0);
        pivot = new Vector2(0.5f, 0);
        sizeDelta = new Vector2(-(left + right), height);
        anchoredPosition = new Vector2((left - right) / 2f, top);
        InvalidateAll();
        return this;
    }

    public Vector2 Size
    {
        get => CanvasRect.Size / AccumulatedScale;
        set => SizeDelta = sizeDelta + (value - (CanvasRect.Size / AccumulatedScale));
    }

    /// <summary>The rectangle in canvas units, after scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            Refresh();
            return cachedRect;
        }
    }

    /// <summary>The product of the local scales of this object and its UI ancestors.</summary>
    public Vector2 AccumulatedScale
    {
        get
        {
            Refresh();
            return cachedScale;
        }
    }

    private void Refresh()
    {
        var stamp = LayoutStamp;
        if (stamp == cachedStamp)
            return;
        Rect parentRect;
        Vector2 parentScale;
        var parent = Owner.Parent?.GetComponent<UiRect>();
        if (parent is not null)
        {
            parentRect = parent.CanvasRect;
            parentScale = parent.AccumulatedScale;
        }
        else
        {
            var size = Owner.Host?.Ui.CanvasSize ?? new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
            parentRect = new Rect(0, 0, size.X, size.Y);
            parentScale = Vector2.One;
        }
        var boxMin = parentRect.Position + (anchorMin * parentRect.Size);
        var boxMax = parentRect.Position + (anchorMax * parentRect.Size);
        var size2 = (boxMax - boxMin) + (sizeDelta * parentScale);
        var pivotPoint = Vector2.Lerp(boxMin, boxMax, pivot) + (anchoredPosition * parentScale);
        var scale = Owner.LocalScale;
        var scaled = size2 * scale;
        var min = pivotPoint - (pivot * scaled);
        cachedRect = new Rect(min.X, min.Y, scaled.X, scaled.Y);
        cachedScale = parentScale * scale;
        cachedStamp = stamp;
    }

    /// <summary>The point at fractions (u, v) of the rectangle, e.g. (0.5, 0.5) for the centre.</summary>
    public Vector2 PointAt(float u, float v)
    {
        var r = CanvasRect;
        return new Vector2(r.X + (u * r.Width), r.Y + (v * r.Height));
    }

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => cachedStamp = -1;
}
