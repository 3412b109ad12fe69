namespace Tessara.Desktop.Measuring;

/// <summary>The names of the scenes the frame measurement can run.</summary>
public static class MeasureScenes
{
    /// <summary>The gallery of controls, steady.</summary>
    public const string Gallery = "gallery";

    /// <summary>The game scene with a nearly full board and a battle display shown on a loop.</summary>
    public const string Match = "match";

    /// <summary>The menu scene as it opens (the page chosen by the menu's developer switch, if set), its ring turning.</summary>
    public const string Menu = "menu";

    public static bool IsKnown(string? name) => IsMatch(name) || IsMenu(name) || string.Equals(name, Gallery, StringComparison.OrdinalIgnoreCase);

    public static bool IsMatch(string? name) => string.Equals(name, Match, StringComparison.OrdinalIgnoreCase);

    public static bool IsMenu(string? name) => string.Equals(name, Menu, StringComparison.OrdinalIgnoreCase);
}
