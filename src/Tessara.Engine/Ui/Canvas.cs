using Tessara.Engine.Core;

namespace Tessara.Engine.Ui;

/// <summary>The root of a UI tree. Canvases draw after the world, in <see cref="SortOrder"/>; later ones on top.</summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (EnabledLive)
                Host.Ui.CanvasOrderChanged();
        }
    }

    protected internal override void Awake()
    {
        var rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
        rect.Stretch();
    }

    protected internal override void OnEnable() => Host.Ui.AddCanvas(this);

    protected internal override void OnDisable() => Host.Ui.RemoveCanvas(this);
}
