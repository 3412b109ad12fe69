namespace Tessara.Engine.Text;

/// <summary>Glyph measurements of a font face at a given pixel size (ascent plus descent).</summary>
public interface IGlyphMetrics
{
    /// <summary>Distance from the top of the line box to the baseline.</summary>
    float Ascent(float size);

    /// <summary>Distance from the baseline to the bottom of the line box (positive).</summary>
    float Descent(float size);

    /// <summary>Extra space between lines recommended by the font.</summary>
    float LineGap(float size);

    /// <summary>Horizontal advance of a code point; a missing glyph measures as the font's missing-glyph box.</summary>
    float Advance(int codepoint, float size);

    bool HasGlyph(int codepoint);
}

/// <summary>A TrueType face: its file and its metrics. The backend loads the file to draw glyphs.</summary>
public sealed class Font(string name, string? filePath, IGlyphMetrics metrics)
{
    public string Name { get; } = name;

    /// <summary>The TrueType file, or null for a face that exists only for measuring (tests).</summary>
    public string? FilePath { get; } = filePath;

    public IGlyphMetrics Metrics { get; } = metrics;

    /// <summary>The backend's loaded copy; owned by the backend.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>Reads a TrueType file's metrics; the face is named after the file.</summary>
    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), path, TrueTypeFace.Load(path));

    public override string ToString() => Name;
}
