namespace Tessara.Engine;

/// <summary>Rich text with its tags taken out: the shown text and, for each of its UTF-16 units, a style.</summary>
internal sealed class RichTextDocument(string shownText, int[] charStyles, TextStyle[] styles, int endStyle)
{
    public static readonly RichTextDocument Empty = new("", [], [default], 0);

    /// <summary>The text as the player reads it; "&lt;br&gt;" has become "\n".</summary>
    public string ShownText { get; } = shownText;

    /// <summary>Index into <see cref="Styles"/> for each UTF-16 unit of <see cref="ShownText"/>.</summary>
    public int[] CharStyles { get; } = charStyles;

    public TextStyle[] Styles { get; } = styles;

    /// <summary>The style in force after the last character (an empty last line and the end caret use it).</summary>
    public int EndStyle { get; } = endStyle;

    public bool HasLinks
    {
        get
        {
            foreach (var s in Styles)
            {
                if (s.Link is not null)
                    return true;
            }
            return false;
        }
    }

    public TextStyle StyleAt(int index) => Styles[index < CharStyles.Length ? CharStyles[index] : EndStyle];
}
