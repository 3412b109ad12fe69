using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.World;

/// <summary>Drawing helpers shared by the world renderers; all points are in screen pixels.</summary>
internal static class WorldShapes
{
    /// <summary>A ring of <paramref name="thickness"/> pixels centred on the edge of a convex polygon, drawn as one quad per edge.</summary>
    public static void DrawRing(IRenderer renderer, ReadOnlySpan<Vector2> polygon, float thickness, Color color)
    {
        var n = polygon.Length;
        if (n < 3 || !(thickness > 0f))
            return;
        Span<Vector2> outer = stackalloc Vector2[n];
        Span<Vector2> inner = stackalloc Vector2[n];
        ShapeGeometry.OffsetConvex(polygon, -thickness / 2f, outer);
        ShapeGeometry.OffsetConvex(polygon, thickness / 2f, inner);
        Span<Vector2> quad = stackalloc Vector2[4];
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            quad[0] = outer[i];
            quad[1] = outer[j];
            quad[2] = inner[j];
            quad[3] = inner[i];
            renderer.FillPolygon(quad, color);
        }
    }
}
