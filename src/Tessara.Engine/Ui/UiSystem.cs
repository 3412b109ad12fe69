using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;

namespace Tessara.Engine.Ui;

/// <summary>
/// The canvases of the running scenes: the reference resolution and scale, drawing and the UI raycast. Pointer
/// presses, drags, the wheel and the keyboard focus are routed to handlers by its <see cref="PointerRouter"/>.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvas units a press may move before it becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly EngineHost host;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiHit> hitBuffer = [];
    private bool canvasesSorted = true;
    private readonly PointerRouter pointer;
    private Vector2 lastScreenSize;

    internal UiSystem(EngineHost host)
    {
        this.host = host;
        pointer = new PointerRouter(host, this);
    }

    /// <summary>Pixels per canvas unit: the canvas always covers at least the reference resolution.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>The fonts labels draw with; set by the host at start-up.</summary>
    public FontSet? Fonts { get; set; }

    /// <summary>The element that has the keyboard focus, if any.</summary>
    public ISelectHandler? Selected => pointer.Selected;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
        canvasesSorted = false;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void CanvasOrderChanged() => canvasesSorted = false;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    internal void UpdateScale(Vector2 screenSize)
    {
        if (screenSize == lastScreenSize || screenSize.X <= 0 || screenSize.Y <= 0)
            return;
        lastScreenSize = screenSize;
        ScaleFactor = MathF.Min(screenSize.X / ReferenceWidth, screenSize.Y / ReferenceHeight);
        CanvasSize = screenSize / ScaleFactor;
        UiRect.InvalidateAll();
    }

    private void SortCanvases()
    {
        if (canvasesSorted)
            return;
        // Insertion sort: stable and allocation-free; the list is short.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        canvasesSorted = true;
    }

    // ---- drawing ----

    internal void Draw(IRenderer renderer)
    {
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            DrawTree(renderer, canvas, canvas.Owner, InheritedAlpha(canvas.Owner), null);
        }
    }

    /// <summary>A canvas below another one is drawn and hit on its own, in its own order, not as part of its parent's tree.</summary>
    private static bool IsNestedCanvasRoot(SceneObject obj, Canvas current)
    {
        if (ReferenceEquals(obj, current.Owner))
            return false;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas { IsActiveAndEnabled: true })
                return true;
        }
        return false;
    }

    /// <summary>The opacity that the groups above a nested canvas give it.</summary>
    private static float InheritedAlpha(SceneObject canvasObject)
    {
        var alpha = 1f;
        for (var o = canvasObject.Parent; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = comps.Count - 1; i >= 0; i--)
            {
                if (comps[i] is OpacityGroup { IsActiveAndEnabled: true } g)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups)
                        return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>Whether the groups above a nested canvas let presses through it, or a mask above it excludes the point.</summary>
    private static bool IsBlockedFromAbove(SceneObject canvasObject, Vector2 p, out bool masked)
    {
        masked = false;
        var blocked = false;
        var ignoring = false;
        for (var o = canvasObject.Parent; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = comps.Count - 1; i >= 0; i--)
            {
                switch (comps[i])
                {
                    case OpacityGroup { IsActiveAndEnabled: true } g when !ignoring:
                        blocked |= !g.BlocksRaycasts;
                        ignoring = g.IgnoreParentGroups;
                        break;
                    case RectMask { IsActiveAndEnabled: true } m when !m.RectLayout.CanvasRect.Contains(p):
                        masked = true;
                        return blocked;
                }
            }
        }
        return blocked;
    }

    /// <param name="clip">The masks' rectangle in canvas units, or null outside every mask.</param>
    private void DrawTree(IRenderer renderer, Canvas canvas, SceneObject obj, float alpha, Rect? clip)
    {
        if (!obj.ActiveInHierarchy || IsNestedCanvasRoot(obj, canvas))
            return;
        var comps = obj.Components;
        var clipped = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case OpacityGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled && !clipped:
                    var maskRect = m.RectLayout.CanvasRect;
                    renderer.PushClip(maskRect.Scale(ScaleFactor));
                    clip = clip is { } outer ? outer.Intersect(maskRect) : maskRect;
                    clipped = true;
                    break;
            }
        }
        if (alpha <= 0.001f)
        {
            if (clipped)
                renderer.PopClip();
            return;
        }
        var context = new UiDrawContext(renderer, ScaleFactor, alpha);
        for (var i = 0; i < comps.Count; i++)
        {
            // What a mask hides entirely is not drawn at all: a long scrolled list costs only what shows.
            if (comps[i] is UiElement e && e.IsActiveAndEnabled && !(clip is { } c && IsOutside(e.RectLayout.CanvasRect, c)))
                e.Draw(context);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(renderer, canvas, children[i], alpha, clip);
        if (clipped)
            renderer.PopClip();
    }

    private static bool IsOutside(Rect r, Rect clip) =>
        r.XMax < clip.X || r.X > clip.XMax || r.YMax < clip.Y || r.Y > clip.YMax;

    // ---- raycast ----

    /// <summary>Fills <paramref name="results"/> with the elements under a screen point, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        SortCanvases();
        var p = ScreenToCanvas(screenPoint);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var blocked = IsBlockedFromAbove(canvas.Owner, p, out var masked);
            if (!masked)
                RaycastTree(canvas, canvas.Owner, p, results, blocked);
        }
    }

    private void RaycastTree(Canvas canvas, SceneObject obj, Vector2 p, List<UiHit> results, bool blocked)
    {
        if (!obj.ActiveInHierarchy || IsNestedCanvasRoot(obj, canvas))
            return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case OpacityGroup g when g.IsActiveAndEnabled:
                    blocked = (g.IgnoreParentGroups ? false : blocked) || !g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    if (!m.RectLayout.CanvasRect.Contains(p))
                        return;
                    break;
            }
        }
        // Children are drawn over their parent, so they come first; later siblings before earlier ones.
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            RaycastTree(canvas, children[i], p, results, blocked);
        if (blocked)
            return;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is UiElement e && e.IsActiveAndEnabled && e.RaycastTarget && e.HitTest(p))
                results.Add(new UiHit(e, canvas));
        }
    }

    /// <summary>Whether the pointer is over an element that takes presses.</summary>
    public bool IsPointerOverUi()
    {
        Raycast(host.Input.PointerPosition, hitBuffer);
        return hitBuffer.Count > 0;
    }

    /// <summary>Whether the UI below <paramref name="obj"/> may be used: no opacity group above it says otherwise.</summary>
    public static bool IsInteractableInGroups(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    // ---- pointer and focus ----

    /// <summary>Gives the keyboard focus to <paramref name="handler"/> (null clears it).</summary>
    public void Select(ISelectHandler? handler) => pointer.Select(handler);

    internal void ProcessPointer() => pointer.Process();
}
