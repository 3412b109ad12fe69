/*
 * Stores the smaller corner and the size and derives the far edges on demand, so moving X also
 * moves XMax.
 */
using System.Numerics;

namespace Tessara.Engine.Mathematics;

/// <summary>An axis-aligned rectangle; in screen and canvas space Y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Empty = new(0, 0, 0, 0);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Far edges are excluded, so a point on the edge shared by two side-by-side rectangles belongs
    /// to only one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var xm = MathF.Min(XMax, o.XMax);
        var ym = MathF.Min(YMax, o.YMax);
        // Without overlap the size is zero but the position stays: X spans 0–2 and 5–6 give X 5,
        // not Empty.
        return xm <= x || ym <= y ? new Rect(x, y, 0, 0) : new Rect(x, y, xm - x, ym - y);
    }

    public Rect Scale(float s) => new(X * s, Y * s, Width * s, Height * s);

    /// <summary>
    /// Oversized insets clamp the size, not the shift: width 10 with left 8 and right 6 gives width
    /// 0 at X + 8.
    /// </summary>
    public Rect Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0, Width - left - right), MathF.Max(0, Height - top - bottom));
}
