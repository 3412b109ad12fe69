/*
 * Draws one scene twice in the same window, first through RaylibRenderer and then with raylib's
 * own calls, and compares the two pictures pixel by pixel. Grab reads the screen after each pass
 * into an array of rows, so equal indexes mean equal positions. The two DrawText overloads advance
 * by the same face metrics, which keeps glyph positions identical in both passes. The window must
 * be open and both faces preloaded before the first pass, and the second starts by clearing what
 * the first left.
 */
using System.Numerics;
using Raylib_cs;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Raylib;
using Tessara.Engine.Text;
using Xunit.Abstractions;
using EngineColor = Tessara.Engine.Mathematics.Color;
using Font = Tessara.Engine.Text.Font;
using RlColor = Raylib_cs.Color;

namespace Tessara.Desktop.Tests;

/// <summary>
/// The renderer batches text and shapes into few draw calls: faces share one glyph atlas, shapes take their white
/// from it, lines are drawn as quads. The picture must stay what raylib's own calls draw. Needs a display.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class RendererBatchingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Window size, and also the row length and row count by which Grab lays out its array and the
    /// failure message turns an index back into a position.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// Holds '?' but no 'Q', which the fallback check relies on: 'Q' is then outside the loaded
    /// codepoints while its replacement is inside.
    /// </summary>
    private const string Sample = "Tessara 09:59 ĄĘŁŻ ąęłż …?";

    [WindowFact]
    public void Text_lines_and_fills_look_as_raylib_draws_them()
    {
        var located = new FontLocator().Locate([Sample]);
        // The comparison needs a regular face that raylib can load from a path and a bold face
        // that is a different font; otherwise the test passes with a note in its output.
        if (located.Fonts is not { } fonts || fonts.Regular.FilePath is null || ReferenceEquals(fonts.Bold, fonts.Regular))
        {
            output.WriteLine("No system font with a bold face: the batching test did not run.");
            return;
        }
        // Both passes load this same list, so a character the regular face lacks is missing from
        // both.
        var codepoints = GlyphCoverage.CodePoints([Sample]).Where(fonts.Regular.Metrics.HasGlyph).ToArray();
        using var window = RaylibWindow.Open(new WindowSettings { Width = Width, Height = Height, Codepoints = codepoints }, out var failure)
            ?? throw new InvalidOperationException(failure);
        var renderer = window.Renderer;
        renderer.RefreshScreenSize();
        Assert.Equal(2, renderer.PreloadAll([fonts.Regular, fonts.Bold]));
        Vector2[] zigzag = [new(40, 300), new(120, 250), new(200, 310), new(280, 240), new(300, 330)];
        Vector2[] closed = [new(400, 240), new(560, 250), new(540, 340), new(420, 330)];
        // Fills with an even and an odd number of fan triangles, translucent so a doubled triangle would show.
        Vector2[] hexagon = [new(480, 90), new(450, 142), new(390, 142), new(360, 90), new(390, 38), new(450, 38)];
        // Five corners make a fan of three triangles, the hexagon's six make four. With alpha 0.6
        // over black, full blue comes out near 153; a triangle drawn twice would give 0.6 + 0.4 *
        // 0.6 = 0.84, near 214, far beyond the tolerance of one.
        Vector2[] pentagon = [new(600, 100), new(625, 140), new(600, 175), new(570, 160), new(575, 110)];
        var fill = new EngineColor(0.3f, 0.6f, 1f, 0.6f);

        renderer.BeginFrame(EngineColor.Black);
        DrawText(renderer, fonts.Regular, new Vector2(20, 20), 40f);
        DrawText(renderer, fonts.Bold, new Vector2(20, 90), 28f);
        // A character outside the loaded set draws as '?'.
        renderer.DrawGlyph(fonts.Regular, 'Q', new Vector2(20, 150), 40f, EngineColor.White);
        renderer.DrawPolyline(zigzag, closed: false, 9f, new EngineColor(1f, 0.5f, 0.2f, 0.8f));
        renderer.DrawPolyline(closed, closed: true, 5f, EngineColor.Green);
        renderer.DrawLine(new Vector2(330, 180), new Vector2(620, 220), 7f, EngineColor.Blue);
        renderer.FillRect(new Rect(560, 20, 60, 40), EngineColor.Red);
        renderer.FillPolygon(hexagon, fill);
        renderer.FillPolygon(pentagon, fill);
        renderer.EndFrame();
        var batched = Grab();

        // The reference fonts use the renderer's base size and codepoints, so glyphs are
        // rasterised at the same size and scaled by the same factor.
        var regular = Raylib.LoadFontEx(fonts.Regular.FilePath, RaylibRenderer.DefaultFontBaseSize, codepoints, codepoints.Length);
        var bold = Raylib.LoadFontEx(fonts.Bold.FilePath!, RaylibRenderer.DefaultFontBaseSize, codepoints, codepoints.Length);
        try
        {
            Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
            // Wipes the batched picture; without this the reference would be blended over it and
            // the translucent shapes would come out brighter.
            Raylib.ClearBackground(RlColor.Black);
            DrawText(regular, fonts.Regular, new Vector2(20, 20), 40f);
            DrawText(bold, fonts.Bold, new Vector2(20, 90), 28f);
            Raylib.DrawTextCodepoint(regular, 'Q', new Vector2(20, 150), 40f, RlColor.White);
            RaylibStrip(renderer, zigzag, closed: false, 9f, new EngineColor(1f, 0.5f, 0.2f, 0.8f));
            RaylibStrip(renderer, closed, closed: true, 5f, EngineColor.Green);
            Raylib.DrawLineEx(new Vector2(330, 180), new Vector2(620, 220), 7f, RaylibRenderer.ToRaylib(EngineColor.Blue));
            Raylib.DrawRectangleRec(new Rectangle(560, 20, 60, 40), RaylibRenderer.ToRaylib(EngineColor.Red));
            Raylib.DrawTriangleFan(hexagon, hexagon.Length, RaylibRenderer.ToRaylib(fill));
            Raylib.DrawTriangleFan(pentagon, pentagon.Length, RaylibRenderer.ToRaylib(fill));
            // raylib queues its draw calls, so they must be flushed before the pixels are read and
            // before the font textures they use are unloaded.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.UnloadFont(regular);
            Raylib.UnloadFont(bold);
        }
        var reference = Grab();

        // Glyphs sit elsewhere in a bigger atlas, so filtering may round a channel by one step.
        var lit = 0;
        for (var i = 0; i < batched.Length; i++)
        {
            var (a, b) = (batched[i], reference[i]);
            Assert.True(Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1,
                $"Pixel ({i % Width}, {i / Width}) is {a} batched and {b} as raylib draws it.");
            if (b.R + b.G + b.B > 0)
                lit++;
        }
        // Two black pictures would also match, so a minimum of lit reference pixels proves that
        // something was drawn.
        Assert.True(lit > 5000, $"Only {lit} pixels were drawn.");
    }

    private static void DrawText(RaylibRenderer renderer, Font face, Vector2 at, float size)
    {
        var x = at.X;
        foreach (var rune in Sample.EnumerateRunes())
        {
            renderer.DrawGlyph(face, rune.Value, new Vector2(x, at.Y), size, EngineColor.White);
            x += face.Metrics.Advance(rune.Value, size);
        }
    }

    private static void DrawText(Raylib_cs.Font loaded, Font face, Vector2 at, float size)
    {
        var x = at.X;
        foreach (var rune in Sample.EnumerateRunes())
        {
            // A space has nothing to draw and only moves the pen on.
            if (rune.Value != ' ')
                Raylib.DrawTextCodepoint(loaded, rune.Value, new Vector2(x, at.Y), size, RlColor.White);
            x += face.Metrics.Advance(rune.Value, size);
        }
    }

    /// <summary>The renderer's mitred strip of the line, drawn by raylib's own triangle strip.</summary>
    private static void RaylibStrip(RaylibRenderer renderer, Vector2[] points, bool closed, float thickness, EngineColor color)
    {
        // The outline comes from the renderer in both passes, so this compares how the strip is
        // filled and not where its corners lie; PolylineTests covers those. The builder takes half
        // the thickness, the distance from the centre line to one side.
        var count = renderer.BuildMiterStrip(points, closed, thickness / 2f);
        Raylib.DrawTriangleStrip(renderer.StripForTests[..count].ToArray(), count, RaylibRenderer.ToRaylib(color));
    }

    private static RlColor[] Grab()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Row by row from the top left: pixel (3, 2) is at 2 * 640 + 3 = 1283.
            var pixels = new RlColor[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                    pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
            }
            return pixels;
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
