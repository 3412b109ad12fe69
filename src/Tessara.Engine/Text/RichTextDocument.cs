namespace Tessara.Engine.Text;

/// <summary>
/// Rich text with its tags taken out: the shown text and, for each of its UTF-16 units, a style. A document of
/// text without tags can be filled again with another such text (<see cref="SetPlain"/>), reusing its storage.
/// </summary>
internal sealed class RichTextDocument
{
    private static readonly TextStyle[] PlainStyles = [default];

    public static readonly RichTextDocument Empty = new("", [], PlainStyles, 0);

    private string shownText;
    private int[] charStyles;
    private TextStyle[] styles;
    private int endStyle;

    public RichTextDocument(string shownText, int[] charStyles, TextStyle[] styles, int endStyle)
    {
        this.shownText = shownText;
        this.charStyles = charStyles;
        this.styles = styles;
        this.endStyle = endStyle;
    }

    /// <summary>A document for text shown exactly as written: one style for every character.</summary>
    public static RichTextDocument Plain(string text) => new(text, new int[text.Length], PlainStyles, 0);

    /// <summary>The text as the player reads it; "&lt;br&gt;" has become "\n".</summary>
    public string ShownText => shownText;

    /// <summary>Index into <see cref="Styles"/> for each UTF-16 unit of <see cref="ShownText"/> (the array may be longer).</summary>
    public int[] CharStyles => charStyles;

    public TextStyle[] Styles => styles;

    public int StyleCount => styles.Length;

    /// <summary>The style in force after the last character (an empty last line and the end caret use it).</summary>
    public int EndStyle => endStyle;

    public bool HasLinks
    {
        get
        {
            foreach (var s in styles)
            {
                if (s.Link is not null)
                    return true;
            }
            return false;
        }
    }

    public TextStyle StyleAt(int index) => styles[index < shownText.Length ? charStyles[index] : endStyle];

    /// <summary>Makes this the plain document of <paramref name="text"/>, growing the style indices only when they are too short.</summary>
    public void SetPlain(string text)
    {
        if (charStyles.Length < text.Length)
            charStyles = new int[Math.Max(text.Length, charStyles.Length * 2)];
        else
            Array.Clear(charStyles, 0, text.Length);
        shownText = text;
        styles = PlainStyles;
        endStyle = 0;
    }
}
