using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Game.Scenes.Menu;

/// <summary>Makes a scroll view's content as tall as its wrapped label needs at the label's width, so long texts scroll instead of shrinking.</summary>
public sealed class ScrollTextFitter : Component
{
    public Label? Label { get; set; }

    /// <summary>Canvas units the content has above and below the label.</summary>
    public float Padding { get; set; }

    protected override void LateUpdate() => Fit();

    /// <summary>Fits now; the builder calls it once for pages that start hidden.</summary>
    public void Fit()
    {
        if (Label is null || Owner.GetComponent<UiRect>() is not { } content)
            return;
        var width = Label.RectLayout.Size.X;
        if (width <= 0)
            return;
        var height = Label.PreferredHeightFor(width) + Padding;
        if (MathF.Abs(content.SizeDelta.Y - height) > 0.01f)
            content.SizeDelta = content.SizeDelta with { Y = height };
    }
}
