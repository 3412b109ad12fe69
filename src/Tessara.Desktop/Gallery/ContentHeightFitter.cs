using Tessara.Engine;

namespace Tessara.Desktop.Gallery;

/// <summary>Makes a scroll view's content as tall as its wrapped label needs at the content's current width.</summary>
internal sealed class ContentHeightFitter : Component
{
    public Label? Label { get; set; }

    /// <summary>Canvas units added to the label's height (its margins inside the content).</summary>
    public float Padding { get; set; }

    protected override void LateUpdate()
    {
        if (Label is null || GetComponent<UiRect>() is not { } content)
            return;
        var width = Label.RectLayout.Size.X;
        if (width <= 0)
            return;
        var height = Label.PreferredHeightFor(width) + Padding;
        content.SizeDelta = content.SizeDelta with { Y = height };
    }
}
