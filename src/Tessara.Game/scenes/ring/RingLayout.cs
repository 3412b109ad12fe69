namespace Tessara.Game.Scenes.Ring;

/// <summary>The sizes of the ring round the board, in world units.</summary>
public sealed record RingLayout
{
    /// <summary>Distance from the ring's centre to the middle of each shape.</summary>
    public float Radius { get; init; } = 6.95f;

    /// <summary>Radius of the ring's round picture; the camera fits this picture.</summary>
    public float DiscRadius { get; init; } = 8.05f;

    /// <summary>Width of the band the shapes stand on.</summary>
    public float BandWidth { get; init; } = 1.75f;

    /// <summary>Corner radius of the small cells that draw the shapes.</summary>
    public float CellRadius { get; init; } = 0.215f;

    /// <summary>Free space between a shape and the arrows beside it.</summary>
    public float ArrowMargin { get; init; } = 0.2f;

    public float ArrowWidth { get; init; } = 0.06f;

    public float ArrowHeadLength { get; init; } = 0.3f;

    public float ArrowHeadWidth { get; init; } = 0.28f;
}
