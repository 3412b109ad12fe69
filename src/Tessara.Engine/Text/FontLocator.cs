/*
 * Chooses the font files for a set of texts and reports what was tried on the way. Locate turns
 * the texts into required code points, then offers candidate families from each source in turn to
 * one Search, and the first family whose regular face passes ends the hunt. The sources mostly
 * just name files; reading a face and testing its coverage happens in Search, which also gathers
 * the Searched notes and the Warnings that go into the result. When no family passes, Locate
 * returns a failure result with a message instead of throwing.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Tessara.Engine.Text;

/// <summary>
/// Finds the regular, bold, italic and bold-italic TrueType faces labels draw with: first the configured file or
/// folder, then fontconfig's answer for <see cref="FontConfigFamily"/>, then well-known install locations. A face is
/// taken only when it has every code point the texts need; styles that are missing fall back to the regular face.
/// </summary>
public sealed partial class FontLocator
{
    /// <summary>
    /// Regular must stay first: FamilyFromFontConfig gives up when it has no answer, and compares
    /// the files of the other styles with it.
    /// </summary>
    private static readonly (FaceStyle Style, string Pattern)[] FontConfigStyles =
    [
        (FaceStyle.Regular, ":weight=regular:slant=roman"),
        (FaceStyle.Bold, ":weight=bold:slant=roman"),
        (FaceStyle.Italic, ":weight=regular:slant=italic"),
        (FaceStyle.BoldItalic, ":weight=bold:slant=italic"),
    ];

    /// <summary>A .ttf file or a folder that holds one family; null or empty to skip.</summary>
    public string? ConfiguredPath { get; init; }

    /// <summary>
    /// A folder of the program's own faces, tried after the configured path and before the system's: the game's
    /// typeface, with the system's fonts only as the fallback. None by default.
    /// </summary>
    public string? BundledFolder { get; init; }

    /// <summary>The fontconfig matcher to ask; null skips it. It is run directly with an argument list, never through a shell.</summary>
    public string? FontConfigCommand { get; init; } = "fc-match";

    /// <summary>
    /// Each style pattern is appended to this name, which gives queries such as "DejaVu
    /// Sans:weight=bold:slant=roman".
    /// </summary>
    public string FontConfigFamily { get; init; } = "DejaVu Sans";

    /// <summary>
    /// Applies to each query on its own. Up to four run one after another, so the default can add
    /// up to nearly 12 seconds.
    /// </summary>
    public TimeSpan FontConfigTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Families tried last, in order.</summary>
    public IReadOnlyList<FontFamilyFiles> KnownFamilies { get; init; } = DefaultKnownFamilies();

    /// <summary>How the failure message names the setting that points at a font (e.g. "--font-path or Fonts:Path").</summary>
    public string FontPathSettingName { get; init; } = "the font path setting";

    /// <summary>Searches for a family that can show every character of <paramref name="texts"/> (and the defaults of <see cref="GlyphCoverage"/>).</summary>
    public FontSearchResult Locate(IEnumerable<string?> texts)
    {
        var required = GlyphCoverage.CodePoints(texts);
        // One Search serves all the sources, so a file named by two of them is read once and the
        // notes build up in the order of the hunt.
        var search = new Search(required);

        if (string.IsNullOrWhiteSpace(ConfiguredPath))
        {
            search.Searched.Add("font path setting: not set");
        }
        else
        {
            var configured = FamiliesAtPath(ConfiguredPath, search.Searched);
            if (search.TryFamilies(configured) is { } found)
                return found;
            // Reached when the path is bad as well as when its fonts fail the check; a wrong
            // setting leads to a warning and the next source, not to an error.
            search.Warnings.Add($"The configured font path '{ConfiguredPath}' holds no usable font; looked elsewhere.");
        }

        if (!string.IsNullOrWhiteSpace(BundledFolder))
        {
            if (search.TryFamilies(FamiliesAtPath(BundledFolder, search.Searched)) is { } bundled)
                return bundled;
            search.Warnings.Add($"The game's own typeface in '{BundledFolder}' is missing or incomplete; using the system's.");
        }

        if (FontConfigCommand is not null && FamilyFromFontConfig(search.Searched) is { } fc)
        {
            if (search.TryFamilies([fc]) is { } found)
                return found;
        }

        if (search.TryFamilies(KnownFamilies) is { } known)
            return known;

        // The message lists the Searched notes, so it has to be built after the last source has
        // been tried.
        return search.Failure(FailureText(search.Searched));
    }

    private string FailureText(List<string> searched)
    {
        var sb = new StringBuilder();
        // The range leaves out the last of the default characters, and the sentence names '…' by
        // itself; the wording depends on '…' being the last one.
        sb.AppendLine("No usable font was found. The game needs a TrueType font that has every character it shows, "
            + $"including the Polish letters {GlyphCoverage.DefaultCharacters[..^1]} and '…'.");
        sb.AppendLine("Searched:");
        foreach (var line in searched)
            sb.Append("  - ").AppendLine(line);
        sb.Append("To fix it, install DejaVu Sans (Debian or Ubuntu: sudo apt-get install fonts-dejavu-core; Fedora: sudo dnf install dejavu-sans-fonts), ")
            .Append("or set ").Append(FontPathSettingName).Append(" to a .ttf file or to a folder that holds one.");
        return sb.ToString();
    }

    // ---- places ----

    /// <summary>The families at a configured path: the file with its style siblings, or the families found in a folder.</summary>
    internal static List<FontFamilyFiles> FamiliesAtPath(string path, List<string> searched)
    {
        string full;
        try
        {
            // A full path is needed below, where it is compared with the paths listed from its
            // folder.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            searched.Add($"font path '{path}': not a valid path ({e.Message})");
            return [];
        }
        if (File.Exists(full))
        {
            var folder = Path.GetDirectoryName(full) ?? ".";
            var families = FamiliesInFolder(folder);
            // Only regular faces are compared. A path to "X-Bold.ttf" beside "X.ttf" finds no
            // match, so the bold file becomes the regular face of a family of its own.
            var own = families.FirstOrDefault(f => string.Equals(f.Regular, full, StringComparison.OrdinalIgnoreCase));
            return [own ?? new FontFamilyFiles(full)];
        }
        if (Directory.Exists(full))
        {
            var families = FamiliesInFolder(full);
            if (families.Count == 0)
                searched.Add($"font path '{full}': the folder holds no .ttf file");
            return families;
        }
        searched.Add($"font path '{full}': no such file or folder");
        return [];
    }

    /// <summary>Groups the .ttf files of a folder into families by name ("X", "X-Bold", "X-Oblique", "X-BoldItalic", ...); DejaVu Sans first.</summary>
    internal static List<FontFamilyFiles> FamiliesInFolder(string folder)
    {
        string[] files;
        try
        {
            // The extension is tested in code so that "X.TTF" counts on case-sensitive systems
            // too. Sorting makes the choice between two files for one style independent of the
            // order in which the file system lists them.
            files = Directory.GetFiles(folder, "*.*", SearchOption.TopDirectoryOnly)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.OrdinalIgnoreCase)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that can't be listed counts as one without fonts, so the search goes on.
            return [];
        }
        var groups = new Dictionary<string, string?[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
        {
            var match = StyleSuffix().Match(Path.GetFileNameWithoutExtension(file));
            var name = match.Groups["base"].Value;
            var style = ParseStyle(match.Groups["style"].Value);
            if (!groups.TryGetValue(name, out var slots))
                groups[name] = slots = new string?[4];
            // The first file for a style keeps the slot. "X-Book.ttf" and "X.ttf" are both
            // regular; '-' sorts before '.', so "X-Book.ttf" is taken.
            slots[(int)style] ??= file;
        }
        // A group without a regular face is dropped, since the other styles fall back to it; this
        // also makes the null-forgiving g.Value[0] below valid.
        return groups
            .Where(g => g.Value[0] is not null)
            .OrderBy(g => g.Key.Equals("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(g => g.Key, StringComparer.OrdinalIgnoreCase)
            .Select(g => new FontFamilyFiles(g.Value[0]!, g.Value[1], g.Value[2], g.Value[3]))
            .ToList();
    }

    /// <summary>
    /// An empty suffix, as in plain "X", gives Regular, and so do "Book" and "Roman". Spaces are
    /// removed so that "Bold Italic" and "BoldItalic" are the same.
    /// </summary>
    private static FaceStyle ParseStyle(string suffix)
    {
        var s = suffix.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        return s switch
        {
            "bold" => FaceStyle.Bold,
            "italic" or "oblique" => FaceStyle.Italic,
            "bolditalic" or "boldoblique" => FaceStyle.BoldItalic,
            _ => FaceStyle.Regular,
        };
    }

    /// <summary>
    /// The base is lazy so that it ends before the longest style: "Arial Bold Italic" splits into
    /// "Arial" and "Bold Italic", where a greedy base would take "Arial Bold". An unknown ending
    /// stays in the base, so "X-Light" is the regular face of a family "X-Light".
    /// </summary>
    [GeneratedRegex(@"^(?<base>.+?)(?:[-_ ](?<style>Regular|Book|Roman|Bold ?Oblique|Bold ?Italic|Bold|Oblique|Italic))?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex StyleSuffix();

    /// <summary>
    /// Asks for one style at a time. Without a regular face the result is null; another style that
    /// fails is noted and left null. The files named here are not opened until Search checks them.
    /// </summary>
    private FontFamilyFiles? FamilyFromFontConfig(List<string> searched)
    {
        var found = new string?[4];
        foreach (var (style, pattern) in FontConfigStyles)
        {
            var query = FontConfigFamily + pattern;
            var file = RunFontConfig(query, out var problem);
            if (file is null)
            {
                searched.Add($"{FontConfigCommand} '{query}': {problem}");
                if (style == FaceStyle.Regular)
                    return null;
                continue;
            }
            // fontconfig answers with its nearest face; the same file as the regular one means the style is absent.
            if (style != FaceStyle.Regular && string.Equals(file, found[0], StringComparison.Ordinal))
                continue;
            found[(int)style] = file;
        }
        // found[0] is set here, because the loop returns early when the regular query fails.
        return new FontFamilyFiles(found[0]!, found[1], found[2], found[3]);
    }

    /// <summary>
    /// Returns the path the matcher prints, or null with the reason in problem. A missing command,
    /// a timeout, a nonzero exit code and empty output all end this way, so the caller needs no
    /// exception handling.
    /// </summary>
    private string? RunFontConfig(string query, out string problem)
    {
        var info = new ProcessStartInfo(FontConfigCommand!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(query);
        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                // The handler runs on another thread than the one that reads the text below, so
                // both take this lock.
                lock (output)
                    output.Append(e.Data);
            }
        };
        // Error output is read and thrown away; if it were left unread, a full pipe could block
        // the process until the timeout.
        process.ErrorDataReceived += static (_, _) => { };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            problem = "not available (" + e.Message + ")";
            return null;
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(FontConfigTimeout))
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception)
            {
                // It ended on its own meanwhile.
            }
            problem = $"no answer within {FontConfigTimeout.TotalSeconds:0.#} s";
            return null;
        }
        process.WaitForExit(); // lets the output readers finish
        if (process.ExitCode != 0)
        {
            problem = $"exited with code {process.ExitCode}";
            return null;
        }
        string file;
        lock (output)
            file = output.ToString().Trim();
        if (file.Length == 0)
        {
            problem = "no match";
            return null;
        }
        problem = "";
        return file;
    }

    /// <summary>DejaVu Sans where Linux distributions, Windows and macOS put it, then faces those systems ship with.</summary>
    public static IReadOnlyList<FontFamilyFiles> DefaultKnownFamilies()
    {
        // The order is the order of preference. Nothing is checked for existence here; Search
        // notes the files that are missing.
        var list = new List<FontFamilyFiles>();
        void DejaVu(string folder) =>
            list.Add(FontFamilyFiles.InFolder(folder, "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"));

        DejaVu("/usr/share/fonts/truetype/dejavu");
        DejaVu("/usr/share/fonts/TTF");
        DejaVu("/usr/share/fonts/dejavu");
        DejaVu("/usr/share/fonts/dejavu-sans-fonts");
        DejaVu("/usr/local/share/fonts");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With an empty home, Path.Combine would give paths relative to the current directory.
        if (home.Length > 0)
        {
            DejaVu(Path.Combine(home, ".local", "share", "fonts"));
            DejaVu(Path.Combine(home, ".fonts"));
            DejaVu(Path.Combine(home, "Library", "Fonts"));
        }
        DejaVu("/Library/Fonts");

        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        // When the system names no font folder on Windows, it is built from the Windows directory.
        // If the result is still empty, the Windows entries are left out.
        if (windows.Length == 0 && OperatingSystem.IsWindows())
            windows = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        if (windows.Length > 0)
        {
            DejaVu(windows);
            list.Add(FontFamilyFiles.InFolder(windows, "segoeui.ttf", "segoeuib.ttf", "segoeuii.ttf", "segoeuiz.ttf"));
            list.Add(FontFamilyFiles.InFolder(windows, "arial.ttf", "arialbd.ttf", "ariali.ttf", "arialbi.ttf"));
        }

        list.Add(FontFamilyFiles.InFolder("/System/Library/Fonts/Supplemental", "Arial.ttf", "Arial Bold.ttf", "Arial Italic.ttf", "Arial Bold Italic.ttf"));
        list.Add(FontFamilyFiles.InFolder("/Library/Fonts", "Arial.ttf", "Arial Bold.ttf", "Arial Italic.ttf", "Arial Bold Italic.ttf"));
        return list;
    }

    /// <summary>One search: the faces already read, and the notes for the message.</summary>
    private sealed class Search(int[] required)
    {
        /// <summary>
        /// Keyed by path and holding failures too, so a bad file is neither read nor noted twice. A
        /// null Face goes with a Problem that says why. Results can be reused because the required
        /// code points are fixed for the whole search.
        /// </summary>
        private readonly Dictionary<string, (TrueTypeFace? Face, string Problem)> faces = new(StringComparer.Ordinal);

        public List<string> Searched { get; } = [];

        public List<string> Warnings { get; } = [];

        /// <summary>
        /// Only the regular face decides. A family that has nothing else is taken ahead of a
        /// complete one later in the list, with a warning for each style it lacks. Returns null
        /// when no regular face passes.
        /// </summary>
        public FontSearchResult? TryFamilies(IEnumerable<FontFamilyFiles> families)
        {
            foreach (var family in families)
            {
                var regular = Check(family.Regular);
                if (regular is null)
                    continue;
                var chosen = new Font?[4];
                var paths = new string?[4];
                chosen[0] = regular;
                paths[0] = family.Regular;
                // The enum values double as indexes into chosen and paths, so FaceStyle must keep
                // Regular at 0 and BoldItalic at 3.
                for (var s = FaceStyle.Bold; s <= FaceStyle.BoldItalic; s++)
                {
                    var path = family[s];
                    var font = path is null ? null : Check(path);
                    if (font is null)
                    {
                        Warnings.Add($"No usable {Describe(s)} face next to '{family.Regular}'; the regular face stands in.");
                        continue;
                    }
                    chosen[(int)s] = font;
                    paths[(int)s] = path;
                }
                // Built from the accepted paths, so a style whose file was rejected is null here
                // even if the family named one.
                var files = new FontFamilyFiles(paths[0]!, paths[1], paths[2], paths[3]);
                var set = new FontSet(chosen[0]!, chosen[1], chosen[2], chosen[3]);
                var summary = "Fonts: " + string.Join(", ", Enumerable.Range(0, 4)
                    .Where(i => paths[i] is not null)
                    .Select(i => $"{Describe((FaceStyle)i)} {paths[i]}"));
                return new FontSearchResult(set, files, summary, Searched, Warnings);
            }
            return null;
        }

        public FontSearchResult Failure(string message) => new(null, null, message, Searched, Warnings);

        private static string Describe(FaceStyle s) => s switch
        {
            FaceStyle.Regular => "regular",
            FaceStyle.Bold => "bold",
            FaceStyle.Italic => "italic",
            _ => "bold italic",
        };

        /// <summary>The face at <paramref name="path"/> when it can be read and covers every required code point; otherwise a note why not.</summary>
        private Font? Check(string path)
        {
            if (!faces.TryGetValue(path, out var entry))
            {
                entry = Read(path);
                faces[path] = entry;
                if (entry.Face is null)
                    Searched.Add($"{path}: {entry.Problem}");
            }
            // Each call makes a new Font, but the parsed face behind it is shared through the
            // cache.
            return entry.Face is null ? null : new Font(Path.GetFileNameWithoutExtension(path), path, entry.Face);
        }

        private (TrueTypeFace? Face, string Problem) Read(string path)
        {
            if (!File.Exists(path))
                return (null, "not found");
            TrueTypeFace face;
            try
            {
                face = TrueTypeFace.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return (null, e.Message);
            }
            // Bold and italic faces must pass the same test, so one that lacks a single required
            // character is replaced by the regular face.
            var missing = GlyphCoverage.Missing(face, required);
            return missing.Count == 0 ? (face, "") : (null, "lacks " + GlyphCoverage.Describe(missing));
        }
    }
}
