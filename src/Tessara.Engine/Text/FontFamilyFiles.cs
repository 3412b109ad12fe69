namespace Tessara.Engine.Text;

/// <summary>The files of one font family; styles that are null fall back to the regular face.</summary>
public sealed record FontFamilyFiles(string Regular, string? Bold = null, string? Italic = null, string? BoldItalic = null)
{
    public string? this[FaceStyle style] => style switch
    {
        FaceStyle.Regular => Regular,
        FaceStyle.Bold => Bold,
        FaceStyle.Italic => Italic,
        _ => BoldItalic,
    };

    /// <summary>A family whose files share a folder and a base name, e.g. "DejaVuSans" with "-Bold", "-Oblique", "-BoldOblique".</summary>
    public static FontFamilyFiles InFolder(string folder, string regular, string? bold, string? italic, string? boldItalic) => new(
        Path.Combine(folder, regular),
        bold is null ? null : Path.Combine(folder, bold),
        italic is null ? null : Path.Combine(folder, italic),
        boldItalic is null ? null : Path.Combine(folder, boldItalic));
}
