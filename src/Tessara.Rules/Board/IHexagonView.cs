namespace Tessara;

/// <summary>The visible side of a cell: the scene object that paints and outlines it.</summary>
public interface IHexagonView
{
    void ColorHex(CellColor color);

    void ToggleHighlight(bool state);
}
