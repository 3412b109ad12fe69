/*
 * Checks which draw calls a scene turns into: their order, kind, position, size and colour, and
 * which renderers are left out. Most scenes are built through Host, which adds the camera before
 * the test's own objects, and AddSprite fills them. A test then steps a RecordingHost and reads
 * Calls, which holds the draw calls of the latest frame, so a scene changed afterwards has to be
 * stepped again before Calls shows it. Expected pixels are worked out from Ppu and Origin, which
 * hold only for the camera WorldAssert adds; world y points up while screen y points down.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.World;

namespace Tessara.Engine.Tests.World;

public class WorldDrawingTests
{
    // A camera of size 5 at the origin on a 1920x1080 screen: 108 pixels per unit, the origin at (960, 540).
    private const float Ppu = 108f;
    private static readonly Vector2 Origin = new(960, 540);

    /// <summary>
    /// The camera goes in before the build callback runs, and the callback has run by the time the
    /// host is returned, so tests can use the renderers it captured without stepping first.
    /// </summary>
    private static RecordingHost Host(Action<Scene> build) => new(scene =>
    {
        WorldAssert.AddCamera(scene);
        build(scene);
    });

    /// <summary>
    /// Position is local, so under a parent it is scaled and moved with it. The size is left at its
    /// default of one unit, which is 108 pixels on this screen.
    /// </summary>
    private static SpriteRenderer AddSprite(Scene scene, string name, Vector2 position, Color color, int order = 0, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = color;
        sprite.SortingOrder = order;
        return sprite;
    }

    /// <summary>
    /// Puts the index into the red channel so that a recorded draw call can be traced back to its
    /// sprite: Shade(3) has red 0.3, which the tests turn back into the letter C.
    /// </summary>
    private static Color Shade(int i) => new(i / 10f, 0.5f, 0.5f);

    [Fact]
    public void Renderers_draw_by_sorting_order_then_by_when_they_were_enabled()
    {
        var host = Host(scene =>
        {
            AddSprite(scene, "A", new Vector2(-3, 0), Shade(1), order: 5);
            AddSprite(scene, "B", new Vector2(-1, 0), Shade(2), order: -1);
            AddSprite(scene, "C", new Vector2(1, 0), Shade(3), order: 2);
            AddSprite(scene, "D", new Vector2(3, 0), Shade(4), order: 2);
        });
        // Reads the host's calls anew each time it is called. Red 0.2 times 10 rounds to 2, and
        // 'A' + 2 - 1 gives B; the rounding absorbs the float error of the division in Shade.
        string Order() => string.Concat(host.Calls.Select(c => (char)('A' + (int)MathF.Round(c.Color.R * 10) - 1)));

        host.Step();
        Assert.Equal("BCDA", Order());

        // Changing the order of a live renderer must re-sort it by the next frame: A moves from
        // last, at 5, to first, at -5.
        host.Find("A").GetComponent<SpriteRenderer>()!.SortingOrder = -5;
        host.Step();
        Assert.Equal("ABCD", Order());

        // Re-enabled, a renderer goes after the others of its order.
        var c = host.Find("C").GetComponent<SpriteRenderer>()!;
        c.Enabled = false;
        host.Step();
        Assert.Equal("ABD", Order());
        c.Enabled = true;
        host.Step();
        Assert.Equal("ABDC", Order());
    }

    /// <summary>
    /// Distance in pixels from the screen's origin to the middle of the edge a-b. This is an
    /// apothem only for a regular shape centred on the world origin.
    /// </summary>
    private static float Apothem(Vector2 a, Vector2 b) => Vector2.Distance(Origin, (a + b) / 2f);

    /// <summary>
    /// Measures the first quad only, as the edges of a regular hexagon lie equally far from its
    /// centre. The two distances run along the same line outwards, so their difference is the
    /// thickness.
    /// </summary>
    private static float RingThickness(IEnumerable<DrawCall> ring, out float inner)
    {
        // Each quad runs outer corner, outer corner, inner corner, inner corner.
        var quad = ring.First().Points;
        inner = Apothem(quad[2], quad[3]);
        return Apothem(quad[0], quad[1]) - inner;
    }

    [Fact]
    public void An_outline_width_above_one_draws_a_ring_on_the_edge_that_thickens_with_the_width()
    {
        SpriteRenderer cell = null!;
        var host = Host(scene =>
        {
            // A hexagon of size 1 has its corners one unit from the centre and its edges √3/2 of a
            // unit away, about 93.5 pixels.
            cell = AddSprite(scene, "Cell", Vector2.Zero, Color.White.WithAlpha(0.5f)).SetHexagon(1f);
            cell.Material.SetColor(Material.ColorProperty, Color.Red);
            cell.Material.SetColor(Material.OutlineColorProperty, Color.Yellow);
        });

        host.Step();
        var fill = Assert.Single(host.Calls);
        Assert.Equal(DrawKind.Polygon, fill.Kind);
        // The sprite's colour and the material's colour are multiplied channel by channel: white
        // at half alpha times red gives red at half alpha.
        Assert.Equal(new Color(1, 0, 0, 0.5f), fill.Color);
        Assert.Equal(6, fill.Points.Length);
        var apothem = Apothem(fill.Points[1], fill.Points[2]);
        WorldAssert.Near(MathF.Sqrt(3f) / 2f * Ppu, apothem, 0.01f);

        // Width 1 means no outline and only the part above 1 adds thickness, so 1.2 must give a
        // ring twice as thick as 1.1, and going back to 1.0 must remove it.
        cell.Material.SetFloat(Material.OutlineWidthProperty, 1.1f);
        host.Step();
        Assert.Equal(new Color(1, 0, 0, 0.5f), host.Calls[0].Color);
        var ring = host.Calls.Skip(1).ToList();
        // One quad per edge of the hexagon, drawn after the fill. The ring keeps the plain outline
        // colour: the sprite's half alpha does not reach it.
        Assert.Equal(6, ring.Count);
        Assert.All(ring, q => Assert.Equal(Color.Yellow, q.Color));
        var thin = RingThickness(ring, out var inner);
        Assert.True(thin > 1f, $"The ring is {thin} pixels thick.");
        Assert.True(inner < apothem && inner + thin > apothem, "The ring lies across the cell's edge.");

        cell.Material.SetFloat(Material.OutlineWidthProperty, 1.2f);
        host.Step();
        WorldAssert.Near(2 * thin, RingThickness(host.Calls.Skip(1), out _), 0.01f);

        cell.Material.SetFloat(Material.OutlineWidthProperty, 1.0f);
        host.Step();
        Assert.Single(host.Calls);
    }

    [Fact]
    public void Outlines_go_over_neighbours_of_the_same_order_and_under_higher_orders()
    {
        var host = Host(scene =>
        {
            var a = AddSprite(scene, "A", Vector2.Zero, Shade(1)).SetHexagon(1f);
            a.Material.OutlineWidth = 1.1f;
            a.Material.OutlineColor = Color.Yellow;
            // The offset (1.5, 0.866) is √3 long, twice the apothem, so B shares an edge with A
            // and would cover half of the ring if it were drawn after it.
            AddSprite(scene, "B", new Vector2(1.5f, 0.866f), Shade(2)).SetHexagon(1f);
            AddSprite(scene, "Top", new Vector2(0.5f, 0), Shade(3), order: 1);
        });

        host.Step();

        // Distinct folds the ring's six quads into one entry and keeps the order of first
        // appearance. Top carries Shade(3), so it shows up as C.
        var kinds = host.Calls.Select(c => c.Color == Color.Yellow ? "ring" : ((char)('A' + (int)MathF.Round(c.Color.R * 10) - 1)).ToString()).Distinct();
        Assert.Equal(["A", "B", "ring", "C"], kinds);
    }

    [Fact]
    public void Each_shape_and_picture_is_drawn_where_the_camera_puts_it()
    {
        // Sixteen bytes are 2 x 2 pixels at four bytes each. The content does not matter here,
        // only the width, which the flip check needs.
        var texture = Texture.FromPixels("Stone", 2, 2, new byte[16]);
        var host = Host(scene =>
        {
            var picture = AddSprite(scene, "Picture", new Vector2(1, 1), Color.Green);
            picture.Sprite = texture;
            picture.Size = new Vector2(2, 1);
            picture.FlipX = true;
            picture.Owner.LocalRotation = 90f;
            picture.Material.Color = Color.White.WithAlpha(0.5f);

            // The rising sorting orders fix which index in Calls belongs to which object.
            var disc = AddSprite(scene, "Disc", new Vector2(-2, 0), Color.Blue, order: 1);
            disc.Shape = SpriteShape.Circle;

            var ellipse = AddSprite(scene, "Ellipse", new Vector2(0, -2), Color.Red, order: 2);
            ellipse.Shape = SpriteShape.Circle;
            // An uneven scale turns the circle into an ellipse, which has to go out as a polygon
            // instead of a circle call.
            ellipse.Owner.LocalScale = new Vector2(2, 1);

            var square = AddSprite(scene, "Square", new Vector2(3, 0), Color.White, order: 3);
            square.Owner.LocalRotation = 45f;
        });

        host.Step();

        Assert.Equal([DrawKind.Texture, DrawKind.Circle, DrawKind.Polygon, DrawKind.Polygon], host.Calls.Select(c => c.Kind));
        var picture = host.Calls[0];
        // World (1, 1) lands at (1068, 432): right of the origin and, with y turned over, above
        // it. The rectangle keeps its unrotated size of 216 x 108, since the rotation is passed
        // separately.
        WorldAssert.Near(Origin + new Vector2(Ppu, -Ppu), picture.Rect.Center);
        WorldAssert.Near(new Vector2(2 * Ppu, Ppu), picture.Rect.Size);
        // A quarter turn counter-clockwise in the world is a quarter turn anticlockwise on the screen as well.
        WorldAssert.Near(-90f, picture.Rotation);
        // FlipX is expressed as a negative source width, here minus the texture's two pixels.
        Assert.Equal(-2f, picture.Source.Width);
        Assert.Equal(new Color(0, 1, 0, 0.5f), picture.Color);

        var disc = host.Calls[1];
        // A circle call carries its centre in the first point and its diameter as the width of
        // Rect, so the default size of one unit gives a radius of 54 pixels.
        WorldAssert.Near(Origin + new Vector2(-2 * Ppu, 0), disc.Points[0]);
        WorldAssert.Near(Ppu / 2f, disc.Rect.Width / 2f);

        var ellipse = host.Calls[2].Points;
        Assert.Equal(ShapeGeometry.CircleSegments, ellipse.Length);
        WorldAssert.Near(Ppu, ellipse.Max(p => p.X) - (Origin.X), 0.01f);
        // The centre lies two units below the origin and the unscaled half height is half a unit:
        // 540 + 216 + 54 = 810.
        WorldAssert.Near(Origin.Y + (2 * Ppu) + (Ppu / 2f), ellipse.Max(p => p.Y), 0.01f);

        var corners = host.Calls[3].Points;
        // Half the diagonal of a unit square, about 76.4 pixels; turned by 45 degrees, the square
        // reaches that far from its centre along both axes.
        var half = MathF.Sqrt(0.5f) * Ppu;
        WorldAssert.Near(Origin.Y - half, corners.Min(p => p.Y), 0.01f);
        WorldAssert.Near(Origin.X + (3 * Ppu) + half, corners.Max(p => p.X), 0.01f);
    }

    [Fact]
    public void Bounds_follow_the_hierarchy_and_only_renderers_in_view_are_drawn()
    {
        SpriteRenderer inside = null!, outside = null!;
        var host = Host(scene =>
        {
            var board = scene.CreateObject("Board");
            board.LocalPosition = new Vector2(3, 4);
            // The parent doubles the hexagon, so its corners lie 2 units and its flat edges √3
            // units from (3, 4). Bounds therefore start at the lower left, (1, 4 - √3), and
            // measure 4 by 2√3.
            board.LocalScale = new Vector2(2);
            inside = AddSprite(scene, "Inside", Vector2.Zero, Color.White, parent: board).SetHexagon(1f);
            outside = AddSprite(scene, "Outside", new Vector2(20, 0), Color.White);
        });

        host.Step();

        var root3 = MathF.Sqrt(3f);
        var bounds = inside.Bounds;
        WorldAssert.Near(new Vector2(1, 4 - root3), bounds.Position);
        WorldAssert.Near(new Vector2(4, 2 * root3), bounds.Size);
        Assert.True(inside.Visible);
        // The view reaches 960 / 108, about 8.9 units, to either side, so x = 20 is far out of it.
        Assert.False(outside.Visible);
        Assert.Single(host.Calls);

        inside.Owner.SetActive(false);
        // No step comes in between: deactivating the owner must clear Visible at once.
        Assert.False(inside.Visible);
    }

    [Fact]
    public void Copies_of_a_template_each_get_their_own_material()
    {
        // The template never enters a scene. Its property is set before the copies are made, so
        // they must carry "_Glow" over, while later changes to the first copy must reach neither
        // the second copy nor the template.
        var template = new SceneObject("Cell");
        var original = template.AddComponent<SpriteRenderer>();
        original.Material.SetFloat("_Glow", 2f);
        SpriteRenderer first = null!, second = null!;
        var host = Host(scene =>
        {
            first = SceneObject.Instantiate(template).GetComponent<SpriteRenderer>()!;
            second = SceneObject.Instantiate(template).GetComponent<SpriteRenderer>()!;
            scene.Add(first.Owner);
            scene.Add(second.Owner);
        });

        first.Material.SetColor(Material.ColorProperty, Color.Red);
        first.Material.SetFloat(Material.OutlineWidthProperty, 1.1f);

        Assert.Equal(Color.White, second.Material.GetColor(Material.ColorProperty));
        Assert.Equal(1f, second.Material.GetFloat(Material.OutlineWidthProperty));
        Assert.Equal(Color.White, original.Material.Color);
        Assert.Equal(2f, second.Material.GetFloat("_Glow"));
        Assert.True(second.Material.HasProperty("_Glow"));
        Assert.False(second.Material.HasProperty("_Missing"));
        // Reading a colour that was never set yields clear instead of throwing.
        Assert.Equal(Color.Clear, second.Material.GetColor("_Missing"));

        host.Step();
        // Two and not three, because the template outside the scene must not register its
        // renderer.
        Assert.Equal(2, host.Host.World.Renderers.Count);
    }

    [Fact]
    public void Without_a_camera_nothing_is_drawn_and_with_one_its_background_clears()
    {
        // Uses RecordingHost directly, as Host would add a camera.
        var host = new RecordingHost(scene =>
        {
            AddSprite(scene, "Cell", Vector2.Zero, Color.White);
        });
        host.Step();
        Assert.Empty(host.Calls);
        Assert.Equal(Color.Black, host.Renderer.LastClearColor);

        var camera = host.Host.Scenes.Active!.CreateObject("Camera").AddComponent<Camera2D>();
        camera.BackgroundColor = Color.Blue;
        host.Step();
        Assert.Single(host.Calls);
        Assert.Equal(Color.Blue, host.Renderer.LastClearColor);
    }

    [Fact]
    public void Lines_end_in_their_arrow_head_and_concave_polygons_are_filled_in_triangles()
    {
        WorldLine line = null!;
        var host = Host(scene =>
        {
            line = scene.CreateObject("Arrow").AddComponent<WorldLine>();
            // The two-unit line gives up its last half unit to the head, so the shaft ends at 1.5
            // and the head's first point, the tip, sits at 2.
            line.SetPoints([new Vector2(0, 0), new Vector2(2, 0)]);
            line.Width = 0.1f;
            line.ArrowHeadLength = 0.5f;
            line.Color = Color.Red;

            var shape = scene.CreateObject("L").AddComponent<WorldPolygon>();
            // An L of six corners: a 3 x 1 foot and a 1 x 2 stem make an area of 5. Cutting n
            // corners into triangles gives n - 2, hence four calls.
            shape.SetPoints([new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]);
            shape.SortingOrder = 1;
            shape.Color = Color.Green;

            var square = scene.CreateObject("Square").AddComponent<WorldPolygon>();
            square.SetPoints([new(-1, -1), new(-2, -1), new(-2, -2), new(-1, -2)]);
            square.SortingOrder = 2;
            square.Color = Color.Blue;
        });

        host.Step();

        var shaft = host.Calls[0];
        Assert.Equal(DrawKind.Polyline, shaft.Kind);
        WorldAssert.Near(0.1f * Ppu, shaft.Thickness);
        WorldAssert.Near(Origin + new Vector2(1.5f * Ppu, 0), shaft.Points[^1]);
        var head = host.Calls[1];
        Assert.Equal(3, head.Points.Length);
        WorldAssert.Near(Origin + new Vector2(2 * Ppu, 0), head.Points[0]);

        var triangles = host.Calls.Where(c => c.Color == Color.Green).ToList();
        Assert.Equal(4, triangles.Count);
        // SignedArea2 returns twice the area, with a sign that depends on the winding, so it is
        // halved and made positive. The sum shows that the triangles neither overlap nor leave
        // gaps.
        var area = triangles.Sum(t => MathF.Abs(ShapeGeometry.SignedArea2(t.Points)) / 2f);
        WorldAssert.Near(5 * Ppu * Ppu, area, 1f);
        Assert.Single(host.Calls, c => c.Color == Color.Blue);

        // A closed line has no end to put a head on, so the call right after the polyline must
        // already be the green polygon.
        line.Loop = true;
        host.Step();
        Assert.Equal(DrawKind.Polyline, host.Calls[0].Kind);
        Assert.Equal(DrawKind.Polygon, host.Calls[1].Kind);
        Assert.Equal(Color.Green, host.Calls[1].Color);
    }
}
