namespace Tessara.Engine.Text;

/// <summary>Where the block of lines sits between the top and bottom edges of a label.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
