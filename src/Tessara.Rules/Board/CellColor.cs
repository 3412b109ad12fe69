namespace Tessara;

/// <summary>A cell or stone colour with straight components in 0..1, independent of any renderer.</summary>
public readonly record struct CellColor(float R, float G, float B, float A = 1f)
{
    public static readonly CellColor White = new(1f, 1f, 1f);
    public static readonly CellColor Red = new(1f, 0f, 0f);
    public static readonly CellColor Blue = new(0f, 0f, 1f);
}
