using Tessara.Engine.Core;

namespace Tessara.Engine.Ui;

/// <summary>One element under a point, as found by the UI raycast.</summary>
public readonly record struct UiHit(UiElement Element, Canvas Canvas)
{
    public SceneObject Object => Element.Owner;
}
