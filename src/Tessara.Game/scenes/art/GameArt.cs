using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Game.Scenes.Art;

/// <summary>
/// The pictures of the two scenes, painted once per process on first use and shared by every scene that shows
/// them. Pictures meant to be tinted (stones, icons) are white, so a tint gives them its colour.
/// </summary>
public static class GameArt
{
    /// <summary>How far the stone's picture stays inside its cell, as a share of the cell's corner radius: the gap between stones.</summary>
    public const float StoneInset = 0.075f;

    private static readonly Lazy<Texture> StoneTexture = new(PaintStone);
    private static readonly Lazy<Texture> BackdropTexture = new(PaintBackdrop);
    private static readonly Lazy<Texture> GlowTexture = new(PaintGlow);
    private static readonly Lazy<Texture> MenuIconTexture = new(PaintMenuIcon);
    private static readonly Lazy<Texture> NoteIconTexture = new(PaintNoteIcon);
    private static readonly Lazy<Texture> FastForwardIconTexture = new(PaintFastForwardIcon);
    private static readonly Lazy<Texture> ReplayIconTexture = new(PaintReplayIcon);
    private static readonly Lazy<Texture> CrownTexture = new(PaintCrown);
    private static readonly Lazy<Texture> FallenCrownTexture = new(PaintFallenCrown);
    private static readonly Lazy<Texture> HexFrameTexture = new(PaintHexFrame);
    private static readonly Lazy<Texture> UnavailableCrossTexture = new(PaintUnavailableCross);

    /// <summary>
    /// Paints every kept picture now, on the calling thread; the program calls it on a worker at start, so the first
    /// scene finds them ready instead of painting them inside its first frame.
    /// </summary>
    public static void Prepare()
    {
        foreach (var picture in (Lazy<Texture>[])[StoneTexture, BackdropTexture, GlowTexture, MenuIconTexture, NoteIconTexture,
            FastForwardIconTexture, ReplayIconTexture, CrownTexture, FallenCrownTexture, HexFrameTexture])
            _ = picture.Value;
    }

    /// <summary>A cell of the board: a bevelled hexagon with corners at the top and bottom, inset from its bounds.</summary>
    public static Texture Stone => StoneTexture.Value;

    /// <summary>The scene's background: deep blue, lighter in the middle.</summary>
    public static Texture Backdrop => BackdropTexture.Value;

    /// <summary>A soft round glow that fades to nothing at its edge.</summary>
    public static Texture Glow => GlowTexture.Value;

    public static Texture MenuIcon => MenuIconTexture.Value;

    /// <summary>A music note: shown while the music plays.</summary>
    public static Texture NoteIcon => NoteIconTexture.Value;

    public static Texture FastForwardIcon => FastForwardIconTexture.Value;

    public static Texture ReplayIcon => ReplayIconTexture.Value;

    /// <summary>The mark of a won match.</summary>
    public static Texture Crown => CrownTexture.Value;

    /// <summary>The mark of a lost match.</summary>
    public static Texture FallenCrown => FallenCrownTexture.Value;

    /// <summary>The mark over a cell where the seat to move may not play: a small diagonal cross.</summary>
    public static Texture UnavailableCross => UnavailableCrossTexture.Value;

    /// <summary>A hexagonal frame for a badge or a colour sample.</summary>
    public static Texture HexFrame => HexFrameTexture.Value;

    /// <summary>The ring's picture for a ring whose shapes stand <paramref name="bandRadius"/> from the centre of a disc of <paramref name="discRadius"/>.</summary>
    public static Texture RingDisc(float bandRadius, float bandWidth, float discRadius)
    {
        const int size = 512;
        var c = new Vector2(size / 2f);
        var scale = (size / 2f - 2f) / discRadius;
        var canvas = new PictureCanvas(size, size);
        var outer = (size / 2f) - 2f;
        canvas.Fill(PictureCanvas.Circle(c, outer), p =>
        {
            var t = Vector2.Distance(p, c) / outer;
            return Color.Lerp(new Color(0.07f, 0.09f, 0.15f, 0.92f), new Color(0.1f, 0.13f, 0.21f, 0.92f), t);
        });
        var band = bandRadius * scale;
        var width = bandWidth * scale;
        canvas.Fill(PictureCanvas.Annulus(c, band, width), new Color(1f, 1f, 1f, 0.045f));
        canvas.Fill(PictureCanvas.Annulus(c, band - (width / 2f), 2.2f), new Color(0.72f, 0.8f, 1f, 0.28f));
        canvas.Fill(PictureCanvas.Annulus(c, band + (width / 2f), 2.2f), new Color(0.72f, 0.8f, 1f, 0.28f));
        canvas.Fill(PictureCanvas.Annulus(c, outer - 1.5f, 2.5f), new Color(0.72f, 0.8f, 1f, 0.12f));
        return canvas.ToTexture("ring");
    }

    private static Texture PaintStone()
    {
        const int width = 128;
        const int height = 148;
        var c = new Vector2(width / 2f, height / 2f);
        var radius = height / 2f * (1f - StoneInset);
        var canvas = new PictureCanvas(width, height);
        var body = PictureCanvas.Convex(PictureCanvas.PointyHexagon(c, radius));
        canvas.Fill(body, p => Gray(Lerp(1f, 0.74f, (p.Y - (c.Y - radius)) / (2f * radius))));
        var face = PictureCanvas.Convex(PictureCanvas.PointyHexagon(c, radius * 0.8f));
        canvas.Fill(face, p => Gray(Lerp(0.86f, 0.98f, (p.Y - (c.Y - radius)) / (2f * radius))));
        // A soft sheen on the upper part of the face.
        canvas.Fill(PictureCanvas.Subtract(face, PictureCanvas.Circle(c + new Vector2(radius * 0.35f, radius * 0.9f), radius * 1.05f)), new Color(1f, 1f, 1f, 0.35f));
        return canvas.ToTexture("stone");
    }

    private static Texture PaintBackdrop()
    {
        const int size = 256;
        var c = new Vector2(size / 2f, size * 0.46f);
        var canvas = new PictureCanvas(size, size);
        canvas.Fill(_ => -1f, p =>
        {
            var d = Vector2.Distance(p, c) / (size * 0.75f);
            return Color.Lerp(new Color(0.13f, 0.17f, 0.27f), new Color(0.035f, 0.045f, 0.08f), d * d * 1.4f);
        });
        return canvas.ToTexture("backdrop");
    }

    private static Texture PaintGlow()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var canvas = new PictureCanvas(size, size);
        canvas.Fill(PictureCanvas.Circle(c, size / 2f), p =>
        {
            var t = Math.Clamp(Vector2.Distance(p, c) / (size / 2f), 0f, 1f);
            var a = (1f - t) * (1f - t);
            return new Color(1f, 1f, 1f, a);
        });
        return canvas.ToTexture("glow");
    }

    private static Texture PaintUnavailableCross()
    {
        var canvas = new PictureCanvas(96, 96);
        var cross = PictureCanvas.Union(
            PictureCanvas.Capsule(new Vector2(26, 26), new Vector2(70, 70), 11f),
            PictureCanvas.Capsule(new Vector2(70, 26), new Vector2(26, 70), 11f));
        canvas.Fill(cross, Color.White);
        return canvas.ToTexture("unavailable cross");
    }

    private static Texture PaintMenuIcon()
    {
        var canvas = new PictureCanvas(128, 128);
        for (var i = 0; i < 3; i++)
        {
            var y = 34f + (i * 30f);
            canvas.Fill(PictureCanvas.Capsule(new Vector2(28, y), new Vector2(100, y), 14f), Color.White);
        }
        return canvas.ToTexture("menu icon");
    }

    private static Texture PaintNoteIcon()
    {
        var canvas = new PictureCanvas(128, 128);
        // Two beamed eighth notes.
        canvas.Fill(Ellipse(new Vector2(40, 96), new Vector2(17, 12.5f), -0.35f), Color.White);
        canvas.Fill(Ellipse(new Vector2(94, 84), new Vector2(17, 12.5f), -0.35f), Color.White);
        canvas.Fill(PictureCanvas.Capsule(new Vector2(53, 92), new Vector2(53, 28), 8f), Color.White);
        canvas.Fill(PictureCanvas.Capsule(new Vector2(107, 80), new Vector2(107, 16), 8f), Color.White);
        canvas.Fill(PictureCanvas.Convex(new Vector2(49, 22), new Vector2(111, 10), new Vector2(111, 30), new Vector2(49, 42)), Color.White);
        return canvas.ToTexture("note icon");
    }

    private static Texture PaintFastForwardIcon()
    {
        var canvas = new PictureCanvas(128, 128);
        canvas.Fill(PictureCanvas.Grow(PictureCanvas.Convex(new Vector2(20, 30), new Vector2(64, 64), new Vector2(20, 98)), 3f), Color.White);
        canvas.Fill(PictureCanvas.Grow(PictureCanvas.Convex(new Vector2(62, 30), new Vector2(106, 64), new Vector2(62, 98)), 3f), Color.White);
        return canvas.ToTexture("fast forward icon");
    }

    private static Texture PaintReplayIcon()
    {
        var canvas = new PictureCanvas(128, 128);
        var c = new Vector2(64, 66);
        // Three quarters of a circle, open at the top left, with an arrow head at its start.
        var ring = PictureCanvas.Annulus(c, 38f, 12f);
        var gap = PictureCanvas.Convex(c, new Vector2(-40, -60) + c, new Vector2(-70, 0) + c);
        canvas.Fill(PictureCanvas.Subtract(ring, gap), Color.White);
        canvas.Fill(PictureCanvas.Grow(PictureCanvas.Convex(new Vector2(4, 50), new Vector2(46, 52), new Vector2(22, 86)), 2f), Color.White);
        canvas.Fill(PictureCanvas.Circle(c, 9f), Color.White);
        return canvas.ToTexture("replay icon");
    }

    private static Texture PaintCrown() => PaintCrownShape("crown", 0f, 0f);

    private static Texture PaintFallenCrown() => PaintCrownShape("fallen crown", -0.5f, 14f);

    private static Texture PaintCrownShape(string name, float tilt, float drop)
    {
        var canvas = new PictureCanvas(192, 192);
        var c = new Vector2(96, 100 + drop);
        Vector2 R(float x, float y)
        {
            var (s, co) = MathF.SinCos(tilt);
            return c + new Vector2((x * co) - (y * s), (x * s) + (y * co));
        }
        var band = PictureCanvas.Convex(R(-62, 22), R(62, 22), R(62, 44), R(-62, 44));
        var left = PictureCanvas.Convex(R(-62, 22), R(-70, -46), R(-22, 8));
        var middle = PictureCanvas.Convex(R(-30, 22), R(0, -62), R(30, 22));
        var right = PictureCanvas.Convex(R(22, 8), R(70, -46), R(62, 22));
        var body = PictureCanvas.Union(PictureCanvas.Union(band, left), PictureCanvas.Union(middle, right));
        canvas.Fill(PictureCanvas.Grow(body, 3f), Color.White);
        canvas.Fill(PictureCanvas.Circle(R(-70, -52), 11f), Color.White);
        canvas.Fill(PictureCanvas.Circle(R(0, -70), 12f), Color.White);
        canvas.Fill(PictureCanvas.Circle(R(70, -52), 11f), Color.White);
        // Jewels on the band, cut out so the tint behind shows through.
        for (var i = -1; i <= 1; i++)
            canvas.Fill(PictureCanvas.Circle(R(i * 34, 33), 6.5f), new Color(1f, 1f, 1f, 0.45f));
        return canvas.ToTexture(name);
    }

    private static Texture PaintHexFrame()
    {
        var canvas = new PictureCanvas(128, 148);
        var c = new Vector2(64, 74);
        var outer = PictureCanvas.Convex(PictureCanvas.PointyHexagon(c, 72f));
        var inner = PictureCanvas.Convex(PictureCanvas.PointyHexagon(c, 62f));
        canvas.Fill(PictureCanvas.Subtract(outer, inner), Color.White);
        return canvas.ToTexture("hex frame");
    }

    private static PictureCanvas.Distance Ellipse(Vector2 center, Vector2 radii, float angle)
    {
        var (s, co) = MathF.SinCos(-angle);
        var scale = MathF.Min(radii.X, radii.Y);
        return p =>
        {
            var d = p - center;
            var q = new Vector2((d.X * co) - (d.Y * s), (d.X * s) + (d.Y * co)) / radii;
            return (q.Length() - 1f) * scale;
        };
    }

    private static Color Gray(float v) => new(v, v, v);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
