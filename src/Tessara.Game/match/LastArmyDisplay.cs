using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Game.Ui;

namespace Tessara;

/// <summary>
/// The lower half of a seat's panel while the other seat moves: the army this seat formed with its last move, in
/// its colour, and the shape that army beats on the ring, so both players can read the last battle at a glance.
/// </summary>
public sealed class LastArmyDisplay : Component
{
    public ShapePicture? formed;
    public ShapePicture? beaten;

    /// <summary>The shape of the army formed last; none before the seat's first move.</summary>
    public Shapes? Formed => formed?.Shape;

    /// <summary>Shows the army just formed in the seat's colour and the shape it beats.</summary>
    public void Show(Shapes shape, Color seatColor)
    {
        if (formed is not null)
        {
            formed.Shape = shape;
            formed.Color = seatColor;
        }
        if (beaten is not null)
            beaten.Shape = ShapeManager.GetDefeatedShapeBy(shape);
    }

    /// <summary>Shown while the seat does not hold the turn, once it has formed an army.</summary>
    public void SetVisible(bool visible) => Owner.SetActive(visible && Formed is not null);
}
