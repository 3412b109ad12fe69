using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;

namespace Tessara.Game.Ui;

/// <summary>Lets presses hit the element beside it only while the element's object is active in the scene.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 canvasPoint) => Owner.ActiveInHierarchy;
}
