using Tessara.Engine.Core;
using Tessara.Engine.Ui;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// Lays the active children of its object out as full-width rows from the top, in sibling order, and makes its own
/// height fit them, so a scroll view can scroll through a list that grows and shrinks.
/// </summary>
public sealed class StackedRows : Component
{
    public float RowHeight { get; set; } = 90f;

    public float Spacing { get; set; } = 10f;

    /// <summary>Whether the object's height follows its rows (a scroll view's content); off for a holder stretched in its parent.</summary>
    public bool FitHeight { get; set; } = true;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (Owner.GetComponent<UiRect>() is not { } rect)
            return;
        var y = 0f;
        var children = Owner.Children;
        var rows = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } row)
                continue;
            row.Band(y, RowHeight);
            y += RowHeight + Spacing;
            rows++;
        }
        var height = rows == 0 ? 0f : y - Spacing;
        if (FitHeight && MathF.Abs(rect.SizeDelta.Y - height) > 0.01f)
            rect.SizeDelta = rect.SizeDelta with { Y = height };
    }
}
