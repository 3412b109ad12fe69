using System.Numerics;
using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>Lays the shown children of its object side by side, centred, so a row of buttons stays balanced when one of them hides.</summary>
public sealed class CenteredRow : Component
{
    private int lastShown = -1;

    public float Gap { get; set; } = 24f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the shown children now, if which of them show has changed; the builder calls it once for rows that start hidden.</summary>
    public void Arrange()
    {
        var children = Owner.Children;
        var shown = 0;
        var width = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<UiRect>() is { } r)
            {
                shown |= 1 << Math.Min(i, 30);
                width += r.SizeDelta.X;
            }
        }
        if (shown == lastShown)
            return;
        lastShown = shown;
        var count = BitOperations.PopCount((uint)shown);
        var x = -(width + (Gap * Math.Max(0, count - 1))) / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UiRect>() is not { } r)
                continue;
            r.Place(new Vector2(0.5f, 0f), r.SizeDelta, new Vector2(x, 0f), new Vector2(0f, 0f));
            x += r.SizeDelta.X + Gap;
        }
    }
}
