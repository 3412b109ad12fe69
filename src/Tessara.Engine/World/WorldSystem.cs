using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.World;

/// <summary>
/// The 2D world of the running scenes: the cameras, the renderers in drawing order and the colliders for point
/// tests. World space is Y up. The world is drawn through the main camera before the UI.
/// </summary>
public sealed class WorldSystem
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    private readonly EngineHost host;
    private readonly List<Camera2D> cameras = [];
    private readonly List<WorldRenderer> renderers = [];
    private readonly List<Collider2D> colliders = [];
    private Vector2[] scratch = new Vector2[64];

    // Per renderer of the frame being drawn: where its object maps to the screen, or null when it is out of view.
    private Matrix3x2?[] drawMatrices = new Matrix3x2?[64];
    private bool renderersDirty;
    private int rendererSequence;
    private int colliderSequence;

    internal WorldSystem(EngineHost host) => this.host = host;

    /// <summary>The first enabled camera; the world is drawn and pointers are mapped through it.</summary>
    public Camera2D? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    public IReadOnlyList<Camera2D> Cameras => cameras;

    /// <summary>The live renderers in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<WorldRenderer> Renderers
    {
        get
        {
            SortRenderers();
            return renderers;
        }
    }

    public IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>The mask bit of a layer; layers outside 0..31 have none.</summary>
    public static int LayerBit(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    // ---- cameras ----

    internal void AddCamera(Camera2D camera)
    {
        if (cameras.Contains(camera))
            return;
        cameras.Add(camera);
        if (ReferenceEquals(MainCamera, camera))
            ApplyBackground(camera);
    }

    internal void RemoveCamera(Camera2D camera)
    {
        var wasMain = ReferenceEquals(MainCamera, camera);
        cameras.Remove(camera);
        if (wasMain && MainCamera is { } next)
            ApplyBackground(next);
    }

    /// <summary>The main camera's background is the colour the frame is cleared with.</summary>
    internal void ApplyBackground(Camera2D camera)
    {
        if (ReferenceEquals(MainCamera, camera))
            host.ClearColor = camera.BackgroundColor;
    }

    // ---- renderers ----

    internal void AddRenderer(WorldRenderer r)
    {
        if (r.ListedInWorld)
            return;
        r.ListedInWorld = true;
        r.Sequence = ++rendererSequence;
        if (renderers.Count > 0 && renderers[^1].SortingOrder > r.SortingOrder)
            renderersDirty = true;
        renderers.Add(r);
    }

    internal void RemoveRenderer(WorldRenderer r)
    {
        if (!r.ListedInWorld)
            return;
        r.ListedInWorld = false;
        // Removing keeps the others in order, so no re-sort is needed.
        renderers.Remove(r);
    }

    internal void SortingOrderChanged() => renderersDirty = true;

    private void SortRenderers()
    {
        if (!renderersDirty)
            return;
        // Insertion sort: stable, allocation-free and quick on a list that is nearly in order.
        for (var i = 1; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(renderers[j], r))
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = r;
        }
        renderersDirty = false;
    }

    private static bool DrawsAfter(WorldRenderer a, WorldRenderer b) =>
        a.SortingOrder > b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence > b.Sequence);

    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (c.ListedInWorld)
            return;
        c.ListedInWorld = true;
        c.Sequence = ++colliderSequence;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.ListedInWorld)
            return;
        c.ListedInWorld = false;
        colliders.Remove(c);
    }

    /// <summary>
    /// The topmost live collider that contains <paramref name="worldPoint"/> on a layer of <paramref name="layerMask"/>, or null.
    /// Topmost is the highest sorting order of a renderer on the collider's object (0 without one), then the later registered.
    /// </summary>
    public Collider2D? RayTestPoint(Vector2 worldPoint, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & LayerBit(c.Owner.Layer)) == 0 || !c.OverlapPoint(worldPoint))
                continue;
            if (best is null || IsAbove(c, best))
                best = c;
        }
        return best;
    }

    /// <summary>Fills <paramref name="results"/> with every collider containing the point on a layer of the mask, topmost first; returns the count.</summary>
    public int RayTestPointAll(Vector2 worldPoint, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & LayerBit(c.Owner.Layer)) == 0 || !c.OverlapPoint(worldPoint))
                continue;
            // Insert in place, topmost first; hit lists are short.
            var at = results.Count;
            while (at > 0 && IsAbove(c, results[at - 1]))
                at--;
            results.Insert(at, c);
        }
        return results.Count;
    }

    /// <summary>The topmost collider under a screen point, seen through the main camera; null without a camera.</summary>
    public Collider2D? RayTestScreenPoint(Vector2 screenPoint, int layerMask = AllLayers) =>
        MainCamera is { } camera ? RayTestPoint(camera.ScreenToWorld(screenPoint), layerMask) : null;

    private static bool IsAbove(Collider2D a, Collider2D b)
    {
        var oa = a.HitOrder;
        var ob = b.HitOrder;
        return oa != ob ? oa > ob : a.Sequence > b.Sequence;
    }

    // ---- drawing ----

    /// <summary>A buffer for projected points, grown when a shape needs more; only the world pass uses it.</summary>
    internal Span<Vector2> Scratch(int count)
    {
        if (scratch.Length < count)
            scratch = new Vector2[Math.Max(count, scratch.Length * 2)];
        return scratch.AsSpan(0, count);
    }

    internal void Draw(IRenderer renderer)
    {
        if (MainCamera is not { } camera)
            return;
        SortRenderers();
        var context = new WorldDrawContext(renderer, this, camera.WorldToScreenMatrix, camera.PixelsPerUnit);
        var view = camera.ViewRect;
        if (drawMatrices.Length < renderers.Count)
            drawMatrices = new Matrix3x2?[Math.Max(renderers.Count, drawMatrices.Length * 2)];
        // Outlines of one sorting order go over all fills of that order, so a neighbour drawn later cannot hide them.
        // Each object's matrix is worked out once, for the view test, the fill and the outline.
        var i = 0;
        while (i < renderers.Count)
        {
            var order = renderers[i].SortingOrder;
            var end = i;
            while (end < renderers.Count && renderers[end].SortingOrder == order)
            {
                var r = renderers[end];
                var world = r.Owner.WorldMatrix;
                if (r.ShouldDraw(view, world))
                {
                    var localToScreen = world * context.WorldToScreen;
                    drawMatrices[end] = localToScreen;
                    r.Draw(context, localToScreen);
                }
                else
                {
                    drawMatrices[end] = null;
                }
                end++;
            }
            for (var k = i; k < end; k++)
            {
                var r = renderers[k];
                if (r.HasOutline && drawMatrices[k] is { } localToScreen)
                    r.DrawOutline(context, localToScreen);
            }
            i = end;
        }
    }
}
