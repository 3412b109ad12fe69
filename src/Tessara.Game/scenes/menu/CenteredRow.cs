using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// Lays the shown children of its object side by side, centred, so a row of buttons stays balanced when one of them
/// hides, and a row of entries when entries come, go or change places.
/// </summary>
public sealed class CenteredRow : Component
{
    private readonly List<SceneObject> arranged = [];

    public float Gap { get; set; } = 24f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the shown children now, if which of them show has changed; the builder calls it once for rows that start hidden.</summary>
    public void Arrange()
    {
        var children = Owner.Children;
        var count = 0;
        var width = 0f;
        var same = true;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<UiRect>() is { } r)
            {
                same &= count < arranged.Count && ReferenceEquals(arranged[count], children[i]);
                count++;
                width += r.SizeDelta.X;
            }
        }
        if (same && count == arranged.Count)
            return;
        arranged.Clear();
        var x = -(width + (Gap * Math.Max(0, count - 1))) / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UiRect>() is not { } r)
                continue;
            r.Place(new Vector2(0.5f, 0f), r.SizeDelta, new Vector2(x, 0f), new Vector2(0f, 0f));
            x += r.SizeDelta.X + Gap;
            arranged.Add(children[i]);
        }
    }
}
