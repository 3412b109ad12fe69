namespace Tessara.Engine.Text;

/// <summary>What <see cref="FontLocator"/> found: the fonts, or a message that says what was searched and how to fix it.</summary>
public sealed class FontSearchResult
{
    internal FontSearchResult(FontSet? fonts, FontFamilyFiles? files, string message, IReadOnlyList<string> searched, IReadOnlyList<string> warnings)
    {
        Fonts = fonts;
        Files = files;
        Message = message;
        Searched = searched;
        Warnings = warnings;
    }

    public bool Found => Fonts is not null;

    public FontSet? Fonts { get; }

    /// <summary>The files chosen (styles that fell back to the regular face are null).</summary>
    public FontFamilyFiles? Files { get; }

    /// <summary>On success a one-line summary of the chosen files; on failure the full explanation for the player.</summary>
    public string Message { get; }

    /// <summary>One line per place looked at, with what was wrong there.</summary>
    public IReadOnlyList<string> Searched { get; }

    /// <summary>Styles that fell back to the regular face, and a configured path that could not be used.</summary>
    public IReadOnlyList<string> Warnings { get; }
}
