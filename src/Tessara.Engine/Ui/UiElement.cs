using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Ui;

/// <summary>Decides whether a press at a point hits an element (for example, only the opaque part of a picture).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 canvasPoint);
}

/// <summary>Something drawn on a canvas. It can be the target of UI raycasts.</summary>
public abstract class UiElement : Component
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect RectLayout => rect ??= Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    protected internal override void Awake() => _ = RectLayout;

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => rect = null;

    /// <summary>Draws the element; <see cref="UiDrawContext.Alpha"/> is the opacity of its groups.</summary>
    public abstract void Draw(UiDrawContext context);

    /// <summary>Whether a press at <paramref name="canvasPoint"/> hits this element.</summary>
    public virtual bool HitTest(Vector2 canvasPoint)
    {
        if (!RectLayout.CanvasRect.Contains(canvasPoint))
            return false;
        var comps = Owner.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRaycastFilter filter && comps[i].IsActiveAndEnabled && !filter.IsRaycastLocationValid(canvasPoint))
                return false;
        }
        return true;
    }
}

/// <summary>What an element needs while drawing: the renderer, the canvas scale and the inherited opacity.</summary>
public readonly struct UiDrawContext(IRenderer renderer, float scale, float alpha)
{
    public IRenderer Renderer { get; } = renderer;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; } = scale;

    /// <summary>Product of the opacity groups above the element.</summary>
    public float Alpha { get; } = alpha;

    public Rect ToScreen(Rect canvasRect) => canvasRect.Scale(Scale);

    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Scale;

    public Color Fade(Color c) => c with { A = c.A * Alpha };
}
