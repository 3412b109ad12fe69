using Tessara.Engine.Core;

namespace Tessara.Engine.Ui;

/// <summary>Clips the drawing and the presses of the descendants to this object's rectangle.</summary>
public sealed class RectMask : Component
{
    private UiRect? rect;

    public UiRect RectLayout => rect ??= Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => rect = null;
}
