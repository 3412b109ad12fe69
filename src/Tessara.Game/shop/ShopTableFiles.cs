using System.Text.Json.Serialization;
using Shop.Emblems;

namespace Shop;

/// <summary>The shape of badges.json.</summary>
internal sealed record BadgeTableFile
{
    public required List<BadgeEntryFile> Badges { get; init; }
}

internal sealed record BadgeEntryFile
{
    [JsonPropertyName("badgeID")]
    public required int BadgeId { get; init; }

    public required string DescriptionStringid { get; init; }

    /// <summary>A name for the people who edit the file; the game shows the description instead.</summary>
    public string? Name { get; init; }

    public required EmblemDesign Emblem { get; init; }
}

/// <summary>The shape of colors.json.</summary>
internal sealed record ColorTableFile
{
    public required List<ColorEntryFile> Colors { get; init; }
}

internal sealed record ColorEntryFile
{
    [JsonPropertyName("colorID")]
    public required int ColorId { get; init; }

    public required string DescriptionStringid { get; init; }

    public string? Name { get; init; }

    public required RgbaFile Color { get; init; }
}

internal sealed record RgbaFile
{
    public required float R { get; init; }

    public required float G { get; init; }

    public required float B { get; init; }

    public float A { get; init; } = 1f;
}
