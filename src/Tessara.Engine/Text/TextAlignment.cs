namespace Tessara.Engine.Text;

/// <summary>Where each line sits between the left and right edges of a label.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
