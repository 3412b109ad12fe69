using Tessara.Engine.Mathematics;

namespace SpinnerH;

/// <summary>A stone colour as the colour carousel shows it: the colour and its id in the colour table.</summary>
public sealed class SpinnerHexagonData : ISpinnerContentItem
{
    private readonly Color color;
    private readonly int colorID;

    public SpinnerHexagonData(int colorID, Color color)
    {
        this.colorID = colorID;
        this.color = color;
        ID = colorID;
    }

    public Color HexagonColor => color;

    public int ColorId => colorID;

    public int ID { get; set; }

    public override string ToString() => $"colour {colorID} {color}";
}
