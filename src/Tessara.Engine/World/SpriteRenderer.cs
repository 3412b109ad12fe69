using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.World;

/// <summary>
/// A picture in the world, centred on its object: a texture, or a built-in shape filled with colour. The fill is
/// the tint <see cref="Color"/> times the material's "_Color"; a material "_OutlineWidth" above 1 draws a ring in
/// "_OutlineColor" on the shape's edge, thicker the further the width is above 1.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer
{
    /// <summary>Texture pixels per world unit used by <see cref="SetNativeSize"/>.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private Material material = new();
    private Vector2 size = Vector2.One;

    /// <summary>The picture; when null the shape is filled with colour.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>The part of the texture shown, in texture pixels; empty for all of it.</summary>
    public Rect SourceRect { get; set; } = Rect.Empty;

    /// <summary>The shape filled when there is no texture, and the shape of the outline in either case.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>The bounding size in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite's size cannot be negative.");
            size = value;
        }
    }

    public float PixelsPerUnit { get; set; } = DefaultPixelsPerUnit;

    /// <summary>The tint, multiplied with the material's "_Color".</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>This renderer's material; a new renderer has its own.</summary>
    public Material Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Mirrors the texture left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the texture top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>Ring thickness per unit of outline width above 1, as a share of the shape's smaller side.</summary>
    public float OutlineScale { get; set; } = 0.6f;

    public override Rect LocalBounds => new(-size.X / 2f, -size.Y / 2f, size.X, size.Y);

    /// <summary>The fill colour: tint times "_Color".</summary>
    public Color FillColor => Color * material.Color;

    /// <summary>The outline ring's thickness in local units; 0 when the outline is off.</summary>
    public float OutlineThickness =>
        material.HasOutline ? (material.OutlineWidth - Material.NoOutline) * MathF.Min(size.X, size.Y) * OutlineScale : 0f;

    internal override bool HasOutline => material.HasOutline && material.OutlineColor.A > 0f;

    /// <summary>Sizes the sprite to its texture at <see cref="PixelsPerUnit"/>.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } texture)
            return;
        var source = SourceRect.Width > 0 && SourceRect.Height > 0 ? SourceRect : texture.FullRect;
        Size = source.Size / PixelsPerUnit;
    }

    /// <summary>Makes this a regular hexagon whose corners are <paramref name="radius"/> from its centre.</summary>
    public SpriteRenderer SetHexagon(float radius, bool pointyTop = false)
    {
        Shape = pointyTop ? SpriteShape.HexagonPointyTop : SpriteShape.HexagonFlatTop;
        Size = ShapeGeometry.HexagonSize(radius, pointyTop);
        return this;
    }

    internal override void Draw(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        var fill = FillColor;
        if (fill.A <= 0f)
            return;
        var m = localToScreen;
        if (Sprite is { } texture)
        {
            DrawTexture(context.Renderer, texture, m, fill);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxOutlinePoints];
        points = points[..ShapeGeometry.GetOutline(Shape, size, points)];
        if (Shape == SpriteShape.Circle && size.X == size.Y && IsUniform(m))
        {
            var radius = size.X / 2f * new Vector2(m.M11, m.M12).Length();
            context.Renderer.FillCircle(m.Translation, radius, fill);
            return;
        }
        WorldDrawContext.Transform(points, points, m);
        context.Renderer.FillPolygon(points, fill);
    }

    internal override void DrawOutline(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        var m = localToScreen;
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxOutlinePoints];
        points = points[..ShapeGeometry.GetOutline(Shape, size, points)];
        WorldDrawContext.Transform(points, points, m);
        var sidePixels = MathF.Min(size.X * new Vector2(m.M11, m.M12).Length(), size.Y * new Vector2(m.M21, m.M22).Length());
        var thickness = (material.OutlineWidth - Material.NoOutline) * sidePixels * OutlineScale;
        // Keep the inner edge of the ring inside the shape.
        thickness = MathF.Min(thickness, sidePixels * 0.5f);
        WorldShapes.DrawRing(context.Renderer, points, thickness, material.OutlineColor);
    }

    private void DrawTexture(IRenderer renderer, Texture texture, Matrix3x2 m, Color tint)
    {
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        var width = axisX.Length() * size.X;
        var height = axisY.Length() * size.Y;
        var center = m.Translation;
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var source = SourceRect.Width > 0 && SourceRect.Height > 0 ? SourceRect : texture.FullRect;
        // The camera mirrors Y, so a positive determinant means the object itself is mirrored: after the
        // rotation that brings its X axis round, only the vertical flip is left to do.
        var flipY = FlipY ^ (m.GetDeterminant() > 0f);
        if (FlipX)
            source = source with { Width = -source.Width };
        if (flipY)
            source = source with { Height = -source.Height };
        var destination = new Rect(center.X - (width / 2f), center.Y - (height / 2f), width, height);
        renderer.DrawTexture(texture, source, destination, rotation, tint);
    }

    private static bool IsUniform(Matrix3x2 m)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var lx = ax.Length();
        return MathF.Abs(lx - ay.Length()) <= lx * 1e-4f && MathF.Abs(Vector2.Dot(ax, ay)) <= lx * lx * 1e-4f;
    }
}
