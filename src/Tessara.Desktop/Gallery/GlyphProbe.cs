using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Desktop.Gallery;

/// <summary>
/// A check for the smoke tests: Polish letters in a row of cells above a row of question marks, black on white,
/// over the whole gallery. Each letter starts its cell where the question mark below starts its own, so a font
/// loaded without the Polish letters (drawing its fallback "?") makes the two rows look the same.
/// </summary>
internal static class GlyphProbe
{
    public const float CellWidth = 150f;
    public const float CellHeight = 180f;
    public const float FontSize = 120f;
    public const float Left = 360f;
    public const float LettersTop = 240f;

    /// <summary>A whole number of pixels below the letters at the usual 2/3 and 1/1 scales, so both rows sample alike.</summary>
    public const float FallbackTop = 600f;

    public static int CellCount => GallerySamples.ProbeLetters.Length;

    /// <summary>The canvas rectangle of cell <paramref name="index"/> in the letters row or the fallback row.</summary>
    public static Rect Cell(int index, bool fallbackRow) =>
        new(Left + (index * CellWidth), fallbackRow ? FallbackTop : LettersTop, CellWidth, CellHeight);

    public static void Build(Scene scene)
    {
        var canvas = GalleryScene.CreateCanvas(scene, "Glyph Probe", 100);
        var sheet = canvas.Owner.AddComponent<Image>();
        sheet.Color = Color.White;
        for (var i = 0; i < CellCount; i++)
        {
            AddCell(scene, canvas.Owner, $"Letter {i}", GallerySamples.ProbeLetters[i], Cell(i, fallbackRow: false));
            AddCell(scene, canvas.Owner, $"Fallback {i}", GallerySamples.ProbeFallback[i], Cell(i, fallbackRow: true));
        }
    }

    private static void AddCell(Scene scene, SceneObject parent, string name, char character, Rect cell)
    {
        var label = GalleryScene.AddLabel(scene, parent, name, character.ToString(), FontSize, TextAlignment.Left);
        label.Color = Color.Black;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.RichText = false;
        label.RectLayout.Place(Vector2.Zero, cell.Size, cell.Position);
    }
}
