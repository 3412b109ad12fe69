/*
 * Walks a design layer by layer, and each layer shape by shape, and throws a ShopTableException at
 * the first broken rule, so one run reports one fault. The path grows on the way down, from the
 * caller's text to `.layers[l]` and `.shapes[s]`, which lets the message point into the data.
 * Rules needed in more than one place sit in small helpers, and faults leave through Fail. Nothing
 * is returned or changed.
 */
using System.Globalization;

namespace Shop.Emblems;

/// <summary>Checks an emblem design for values that would paint nothing or paint wrongly, with the place of the fault.</summary>
internal static class EmblemDesignCheck
{
    public static void Check(EmblemDesign design, string where)
    {
        if (design.Layers.Count == 0)
            Fail(where, "has no layers");
        for (var l = 0; l < design.Layers.Count; l++)
        {
            var layer = design.Layers[l];
            var at = $"{where}.layers[{l}]";
            CheckColor(layer.Fill, $"{at}.fill");
            if (layer.Fill2 is not null)
                CheckColor(layer.Fill2, $"{at}.fill2");
            if (layer.Outline is not null)
                CheckColor(layer.Outline, $"{at}.outline");
            // A colour with width 0 passes, while a width of 2 without a colour fails.
            if (layer.OutlineWidth < 0 || (layer.OutlineWidth > 0 && layer.Outline is null))
                Fail(at, "outlineWidth must be 0 or more and needs an outline colour");
            if (layer.Opacity is < 0 or > 1)
                Fail(at, "opacity is from 0 to 1");
            // Layer 2 may name 0 or 1 but not itself, so clips cannot form a cycle and layer 0 can
            // have none.
            if (layer.Clip is { } clip && (clip < 0 || clip >= l))
                Fail(at, $"clip {clip} must name an earlier layer");
            // An absent shadow does not match this pattern and passes; an empty array fails.
            if (layer.Shadow is { Length: not 2 })
                Fail(at, "shadow is an [x, y] offset");
            if (layer.Shapes.Count == 0)
                Fail(at, "has no shapes");
            for (var s = 0; s < layer.Shapes.Count; s++)
                CheckShape(layer.Shapes[s], $"{at}.shapes[{s}]");
        }
    }

    private static void CheckShape(EmblemShape shape, string at)
    {
        if (shape.Repeat < 1)
            Fail(at, "repeat is 1 or more");
        if (shape.About is { Length: not 2 })
            Fail(at, "about is an [x, y] point");
        // A new kind of shape needs its own case here, or only the common checks above apply to
        // it.
        switch (shape)
        {
            case CircleShape c:
                Positive(c.R, at, "r");
                break;
            case EllipseShape e:
                Positive(e.Rx, at, "rx");
                Positive(e.Ry, at, "ry");
                break;
            case RectShape r:
                Positive(r.W, at, "w");
                Positive(r.H, at, "h");
                // A radius above half the shorter side is accepted, because EmblemGeometry limits
                // it when it builds the corners.
                if (r.R < 0)
                    Fail(at, "r is 0 or more");
                break;
            case RegularPolygonShape n:
                Positive(n.R, at, "r");
                if (n.Sides < 3)
                    Fail(at, "sides is 3 or more");
                break;
            case StarShape st:
                Positive(st.R, at, "r");
                if (st.Points < 3)
                    Fail(at, "points is 3 or more");
                // At exactly 1 both radii are equal, and the star is built as a regular polygon.
                if (st.Inner is <= 0 or > 1)
                    Fail(at, "inner is a share of r above 0 and at most 1");
                break;
            case PolygonShape p:
                Points(p.Points, 3, at);
                Smooth(p.Smooth, at);
                break;
            case StrokeShape l:
                Points(l.Points, 2, at);
                Smooth(l.Smooth, at);
                Positive(l.Width, at, "width");
                Cap(l.Cap, at);
                break;
            case ArcShape a:
                Positive(a.R, at, "r");
                Positive(a.Width, at, "width");
                Cap(a.Cap, at);
                break;
        }
    }

    private static void CheckColor(string text, string at)
    {
        if (!BadgeEmblemPainter.TryParseColor(text, out _))
            Fail(at, $"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA");
    }

    private static void Positive(float value, string at, string name)
    {
        // The comparison is negated so that NaN, for which every comparison is false, fails too.
        if (!(value > 0) || !float.IsFinite(value))
            Fail(at, $"{name} must be above 0, got {value.ToString(CultureInfo.InvariantCulture)}");
    }

    private static void Points(float[] values, int least, string at)
    {
        if (values.Length % 2 != 0)
            Fail(at, "points are x, y pairs and need an even count of numbers");
        // For a symmetric polygon this counts the given half, before mirroring.
        if (values.Length / 2 < least)
            Fail(at, $"needs at least {least} points");
        if (!values.All(float.IsFinite))
            Fail(at, "points must be numbers");
    }

    private static void Smooth(int passes, string at)
    {
        // A pass doubles a closed outline, so 10 points become 640 after 6 passes.
        if (passes is < 0 or > 6)
            Fail(at, "smooth is from 0 to 6 passes");
    }

    private static void Cap(string cap, string at)
    {
        // The match is case-sensitive; the geometry would draw any word other than "butt" with
        // round ends.
        if (cap is not ("round" or "butt"))
            Fail(at, $"cap is \"round\" or \"butt\", got \"{cap}\"");
    }

    private static void Fail(string at, string what) => throw new ShopTableException($"{at}: {what}.");
}
