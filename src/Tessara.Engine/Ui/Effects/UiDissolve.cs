using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Ui.Effects;

/// <summary>
/// Dissolves the <see cref="Image"/> beside it: the picture is drawn as a grid of small cells, and a cell whose
/// noise value lies below <see cref="Threshold"/> is gone. Cells just above the threshold are drawn in
/// <see cref="EdgeColor"/>, so a burning edge runs ahead of the holes. At threshold 0 the picture is drawn whole,
/// at 1 nothing is drawn. <see cref="Play"/> moves the threshold from <see cref="From"/> to <see cref="To"/>.
/// </summary>
public sealed class UiDissolve : Component, IImageEffect
{
    /// <summary>The most cells along one side; larger pictures get larger cells.</summary>
    public const int MaximumCellsPerSide = 96;

    /// <summary>Cells per side of one noise blob, so holes grow as patches rather than as single cells.</summary>
    private const int BlobCells = 4;

    private float threshold;
    private float elapsed;

    /// <summary>0: the picture is whole; 1: it is gone.</summary>
    public float Threshold
    {
        get => threshold;
        set => threshold = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour of the band along the edge of the holes (its alpha is kept).</summary>
    public Color EdgeColor { get; set; } = new(1f, 0.55f, 0.1f);

    /// <summary>The width of the edge band, in threshold units.</summary>
    public float EdgeWidth { get; set; } = 0.08f;

    /// <summary>The side of one cell, in canvas units.</summary>
    public float CellSize { get; set; } = 6f;

    /// <summary>Chooses the noise pattern.</summary>
    public int Seed { get; set; }

    /// <summary>Seconds one <see cref="Play"/> takes.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The threshold <see cref="Play"/> starts from; by default the picture appears (1 to 0).</summary>
    public float From { get; set; } = 1f;

    public float To { get; set; }

    /// <summary>Starts playing each time the effect is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Plays again from the start each time a play ends.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public bool ReplacesImage => true;

    /// <summary>Plays the dissolve from its start.</summary>
    public void Play()
    {
        elapsed = 0f;
        IsPlaying = true;
        Threshold = From;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying)
            return;
        elapsed += Time.DeltaTime;
        var t = Duration > 0 ? elapsed / Duration : 1f;
        if (t >= 1f)
        {
            if (Loop && Duration > 0)
            {
                elapsed %= Duration;
                t = elapsed / Duration;
            }
            else
            {
                t = 1f;
                IsPlaying = false;
            }
        }
        Threshold = From + ((To - From) * t);
    }

    public void DrawImage(in ImagePaint paint, UiDrawContext context)
    {
        if (threshold <= 0f)
        {
            paint.DrawWhole(context.Renderer);
            return;
        }
        if (threshold >= 1f)
            return;
        var screen = paint.Screen;
        var cell = MathF.Max(1f, CellSize * context.Scale);
        var columns = Math.Clamp((int)MathF.Ceiling(screen.Width / cell), 1, MaximumCellsPerSide);
        var rows = Math.Clamp((int)MathF.Ceiling(screen.Height / cell), 1, MaximumCellsPerSide);
        // The band grows in from nothing, so the first moment of a dissolve shows no edge yet.
        var edge = MathF.Min(MathF.Max(EdgeWidth, 0f), threshold);
        var edgeTint = EdgeColor with { A = EdgeColor.A * paint.Tint.A };
        for (var row = 0; row < rows; row++)
        {
            var v0 = row / (float)rows;
            var v1 = (row + 1) / (float)rows;
            for (var column = 0; column < columns; column++)
            {
                var n = Noise(column, row, Seed);
                if (n < threshold)
                    continue;
                var tint = n < threshold + edge ? edgeTint : paint.Tint;
                paint.DrawPart(context.Renderer, column / (float)columns, v0, (column + 1) / (float)columns, v1, tint);
            }
        }
    }

    /// <summary>The noise value of a cell, in [0, 1): smooth patches with a little per-cell grain.</summary>
    internal static float Noise(int column, int row, int seed)
    {
        var bx = column / BlobCells;
        var by = row / BlobCells;
        var fx = Smooth((column % BlobCells) / (float)BlobCells);
        var fy = Smooth((row % BlobCells) / (float)BlobCells);
        var top = Lerp(Hash(bx, by, seed), Hash(bx + 1, by, seed), fx);
        var bottom = Lerp(Hash(bx, by + 1, seed), Hash(bx + 1, by + 1, seed), fx);
        var smooth = Lerp(top, bottom, fy);
        var grain = Hash(column, row, ~seed);
        return (smooth * 0.75f) + (grain * 0.25f);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>A well-mixed integer hash of a lattice point, in [0, 1).</summary>
    private static float Hash(int x, int y, int seed)
    {
        var h = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)seed * 0xCB1AB31Fu);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }
}
