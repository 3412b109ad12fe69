using System.Text.Json.Serialization;

namespace Shop.Emblems;

/// <summary>
/// A badge's emblem as vector layers, painted from bottom to top in a 100 x 100 design square (y grows down).
/// </summary>
public sealed record EmblemDesign
{
    public required IReadOnlyList<EmblemLayer> Layers { get; init; }
}

/// <summary>
/// One painted layer: the union of its shapes (minus the ones marked <see cref="EmblemShape.Cut"/>), filled with a
/// colour or a top-to-bottom gradient, with an optional outline around it and a soft drop shadow under it.
/// </summary>
public sealed record EmblemLayer
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public required string Fill { get; init; }

    /// <summary>The colour at the bottom of the layer when it is a gradient.</summary>
    public string? Fill2 { get; init; }

    public string? Outline { get; init; }

    /// <summary>Width of the outline in design units, drawn outside the shapes.</summary>
    public float OutlineWidth { get; init; }

    public float Opacity { get; init; } = 1f;

    /// <summary>Index of an earlier layer whose shapes limit this one (a highlight that stays inside a shield).</summary>
    public int? Clip { get; init; }

    /// <summary>Offset of a dark copy painted under the layer, in design units; none when absent.</summary>
    public float[]? Shadow { get; init; }

    public required IReadOnlyList<EmblemShape> Shapes { get; init; }
}

/// <summary>
/// A shape of a layer. Every shape can be rotated by <see cref="Rot"/> degrees about <see cref="About"/>, moved by
/// <see cref="Dx"/>/<see cref="Dy"/>, repeated <see cref="Repeat"/> times turning <see cref="RepeatStep"/> degrees
/// each time (a full turn divided by the count when 0), and doubled by its mirror image across x = 50.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(CircleShape), "circle")]
[JsonDerivedType(typeof(EllipseShape), "ellipse")]
[JsonDerivedType(typeof(RectShape), "rect")]
[JsonDerivedType(typeof(RegularPolygonShape), "ngon")]
[JsonDerivedType(typeof(StarShape), "star")]
[JsonDerivedType(typeof(PolygonShape), "polygon")]
[JsonDerivedType(typeof(StrokeShape), "stroke")]
[JsonDerivedType(typeof(ArcShape), "arc")]
public abstract record EmblemShape
{
    /// <summary>Removes the shape from what the layer's earlier shapes covered.</summary>
    public bool Cut { get; init; }

    public float Rot { get; init; }

    /// <summary>Centre of rotation; the middle of the design square when absent.</summary>
    public float[]? About { get; init; }

    public float Dx { get; init; }

    public float Dy { get; init; }

    public int Repeat { get; init; } = 1;

    public float RepeatStep { get; init; }

    public bool Mirrored { get; init; }
}

public sealed record CircleShape : EmblemShape
{
    public required float Cx { get; init; }

    public required float Cy { get; init; }

    public required float R { get; init; }
}

public sealed record EllipseShape : EmblemShape
{
    public required float Cx { get; init; }

    public required float Cy { get; init; }

    public required float Rx { get; init; }

    public required float Ry { get; init; }
}

/// <summary>A rectangle from its top-left corner, with rounded corners of radius <see cref="R"/>.</summary>
public sealed record RectShape : EmblemShape
{
    public required float X { get; init; }

    public required float Y { get; init; }

    public required float W { get; init; }

    public required float H { get; init; }

    public float R { get; init; }
}

/// <summary>A regular polygon with its first corner straight up (before rotation).</summary>
public sealed record RegularPolygonShape : EmblemShape
{
    public required float Cx { get; init; }

    public required float Cy { get; init; }

    public required float R { get; init; }

    public required int Sides { get; init; }
}

/// <summary>A star with its first point straight up; <see cref="Inner"/> is the inner radius as a share of <see cref="R"/>.</summary>
public sealed record StarShape : EmblemShape
{
    public required float Cx { get; init; }

    public required float Cy { get; init; }

    public required float R { get; init; }

    public required int Points { get; init; }

    public float Inner { get; init; } = 0.5f;
}

/// <summary>
/// A closed outline through <see cref="Points"/> (x, y pairs). <see cref="Smooth"/> rounds it by corner cutting
/// (a point given twice stays a sharp corner). With <see cref="Symmetric"/> the points are the left half from the
/// top of the axis x = 50 to its bottom, and the right half is their mirror image.
/// </summary>
public sealed record PolygonShape : EmblemShape
{
    public required float[] Points { get; init; }

    public int Smooth { get; init; }

    public bool Symmetric { get; init; }
}

/// <summary>A line of <see cref="Width"/> through <see cref="Points"/>, with round joins and round or flat ends.</summary>
public sealed record StrokeShape : EmblemShape
{
    public required float[] Points { get; init; }

    public required float Width { get; init; }

    public int Smooth { get; init; }

    public bool Closed { get; init; }

    /// <summary>"round" or "butt".</summary>
    public string Cap { get; init; } = "round";
}

/// <summary>A line of <see cref="Width"/> along a circle, from <see cref="From"/> to <see cref="To"/> degrees clockwise from straight up.</summary>
public sealed record ArcShape : EmblemShape
{
    public required float Cx { get; init; }

    public required float Cy { get; init; }

    public required float R { get; init; }

    public required float From { get; init; }

    public required float To { get; init; }

    public required float Width { get; init; }

    /// <summary>"round" or "butt".</summary>
    public string Cap { get; init; } = "round";
}
