using LanguageChangerH;
using Tessara.Engine.Mathematics;

namespace Shop;

/// <summary>One stone colour: its RGBA value, its id and the text that describes it.</summary>
public sealed class ColorsPropertiesHolder
{
    private readonly Color color;
    private readonly STRINGID descriptionStringid;
    private int colorID;

    public ColorsPropertiesHolder(Color color, int colorID, STRINGID descriptionStringid)
    {
        this.color = color;
        this.colorID = colorID;
        this.descriptionStringid = descriptionStringid;
    }

    public Color HexColor => color;

    /// <summary>Equal to the colour's position in its table; only renumbering changes it.</summary>
    public int ColorId { get => colorID; set => colorID = value; }

    public STRINGID Description => descriptionStringid;

    public override string ToString() => $"colour {colorID} ({descriptionStringid})";
}
