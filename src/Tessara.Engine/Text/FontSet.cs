namespace Tessara.Engine.Text;

/// <summary>The faces labels draw with. Missing styles fall back to the regular face.</summary>
public sealed class FontSet(Font regular, Font? bold = null, Font? italic = null, Font? boldItalic = null)
{
    public Font Regular { get; } = regular;

    public Font Bold { get; } = bold ?? regular;

    public Font Italic { get; } = italic ?? regular;

    public Font BoldItalic { get; } = boldItalic ?? bold ?? italic ?? regular;

    /// <summary>The distinct faces of the set (a backend loads each once).</summary>
    public IReadOnlyList<Font> Faces => field ??= new[] { Regular, Bold, Italic, BoldItalic }.Distinct().ToArray();

    public Font Get(bool bold, bool italic) => (bold, italic) switch
    {
        (true, true) => BoldItalic,
        (true, false) => Bold,
        (false, true) => Italic,
        _ => Regular,
    };
}
