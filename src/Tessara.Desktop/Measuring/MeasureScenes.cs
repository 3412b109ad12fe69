namespace Tessara.Desktop.Measuring;

/// <summary>The names of the scenes the frame measurement can run.</summary>
public static class MeasureScenes
{
    /// <summary>The gallery of controls, steady.</summary>
    public const string Gallery = "gallery";

    /// <summary>The game scene with a nearly full board and a battle display shown on a loop.</summary>
    public const string Match = "match";

    public static bool IsKnown(string? name) => IsMatch(name) || string.Equals(name, Gallery, StringComparison.OrdinalIgnoreCase);

    public static bool IsMatch(string? name) => string.Equals(name, Match, StringComparison.OrdinalIgnoreCase);
}
