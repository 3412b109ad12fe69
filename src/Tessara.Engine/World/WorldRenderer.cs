using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>
/// Something drawn in the world. Renderers are drawn in rising <see cref="SortingOrder"/>; renderers of the same
/// order are drawn in the order they were enabled.
/// </summary>
public abstract class WorldRenderer : Component
{
    private int sortingOrder;

    private protected WorldRenderer() { }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            if (ListedInWorld)
                Owner.Host?.World.SortingOrderChanged();
        }
    }

    /// <summary>The drawing's bounding rectangle in the object's local space (position is the minimum corner).</summary>
    public abstract Rect LocalBounds { get; }

    /// <summary>The axis-aligned world rectangle around the drawing (position is the bottom-left corner).</summary>
    public Rect Bounds => TransformBounds(LocalBounds, Owner.WorldMatrix);

    /// <summary>Whether the renderer is live and its bounds are in the main camera's view.</summary>
    public bool Visible => IsActiveAndEnabled && Owner.Host?.World.MainCamera is { } camera && ShouldDraw(camera.ViewRect);

    internal bool ListedInWorld { get; set; }

    internal int Sequence { get; set; }

    internal virtual bool HasOutline => false;

    internal bool ShouldDraw(Rect view) => ShouldDraw(view, Owner.WorldMatrix);

    /// <summary>Whether the drawing, placed by <paramref name="localToWorld"/> (the object's world matrix), reaches into the view.</summary>
    internal virtual bool ShouldDraw(Rect view, in Matrix3x2 localToWorld)
    {
        var b = TransformBounds(LocalBounds, localToWorld);
        return b.X <= view.XMax && b.XMax >= view.X && b.Y <= view.YMax && b.YMax >= view.Y;
    }

    /// <summary>Draws the fill; <paramref name="localToScreen"/> maps the object's local space to screen pixels.</summary>
    internal abstract void Draw(in WorldDrawContext context, in Matrix3x2 localToScreen);

    internal virtual void DrawOutline(in WorldDrawContext context, in Matrix3x2 localToScreen) { }

    protected internal override void OnEnable() => Host.World.AddRenderer(this);

    protected internal override void OnDisable() => Host.World.RemoveRenderer(this);

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => ListedInWorld = false;

    internal static Rect TransformBounds(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
