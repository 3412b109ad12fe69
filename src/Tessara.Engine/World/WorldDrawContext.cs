using System.Numerics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.World;

/// <summary>What a world renderer needs while drawing: the renderer and the main camera's mapping to screen pixels.</summary>
internal readonly struct WorldDrawContext(IRenderer renderer, WorldSystem world, Matrix3x2 worldToScreen, float pixelsPerUnit)
{
    public IRenderer Renderer { get; } = renderer;

    public WorldSystem World { get; } = world;

    /// <summary>World units to screen pixels (Y down).</summary>
    public Matrix3x2 WorldToScreen { get; } = worldToScreen;

    /// <summary>Screen pixels per world unit, vertically.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Transforms local points into <paramref name="destination"/> (which may be the same span).</summary>
    public static void Transform(ReadOnlySpan<Vector2> local, Span<Vector2> destination, Matrix3x2 matrix)
    {
        for (var i = 0; i < local.Length; i++)
            destination[i] = Vector2.Transform(local[i], matrix);
    }

    /// <summary>How much a matrix scales lengths, on average over directions (the root of its area factor).</summary>
    public static float LengthScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
}
