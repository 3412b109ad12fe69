using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Ui;

/// <summary>Builds small canvases for layout and raycast tests.</summary>
public static class UiFixture
{
    public static Canvas AddCanvas(this Scene scene, string name, int sortOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image of <paramref name="size"/> whose pivot sits at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>.</summary>
    public static Image AddImage(this Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, size, offset);
        return obj.AddComponent<Image>();
    }

    public static Image AddImage(this Scene scene, string name, Component parent, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        scene.AddImage(name, parent.Owner, anchor, size, offset);

    /// <summary>An image filling its parent.</summary>
    public static Image AddFill(this Scene scene, string name, SceneObject parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        return obj.AddComponent<Image>();
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The names of the objects hit at a canvas point (the reference screen maps 1:1), topmost first.</summary>
    public static string[] HitsAt(this HeadlessHost host, Vector2 screenPoint)
    {
        var hits = new List<UiHit>();
        host.Host.Ui.Raycast(screenPoint, hits);
        return [.. hits.Select(h => h.Object.Name)];
    }
}
