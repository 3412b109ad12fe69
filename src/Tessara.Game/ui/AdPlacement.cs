namespace Tessara.Game.Ui;

/// <summary>A banner's size in canvas units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The standard banner: a band across the reference width.</summary>
    public static readonly AdSize Banner = new(1920f, 90f);
}

/// <summary>Which edge of the screen a banner keeps to.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
