/*
 * Checks which collider the world reports under a point, by layer mask, drawing order, enabled
 * state and transform. Most tests share a board of seven hexagonal cells with a small cover over
 * the middle one, built by BoardHost inside the scene builder. Test points are written in board
 * units and turned into world points by BoardPoint, or taken from the screen through the main
 * camera. The last test builds its own scene with a single rotated and scaled box.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.World;

namespace Tessara.Engine.Tests.World;

public class RayTestTests
{
    /// <summary>
    /// Layers are bit positions, and a mask has one bit set per layer to search: layer 8 becomes
    /// 256 and layer 9 becomes 512.
    /// </summary>
    private const int BoardLayer = 8;
    private const int CoverLayer = 9;
    private const int BoardMask = 1 << BoardLayer;
    private const int CoverMask = 1 << CoverLayer;

    /// <summary>
    /// Distance between the centres of two touching hexagons with corner radius 1: each centre is
    /// sqrt(3) / 2 from the shared edge.
    /// </summary>
    private static readonly float Root3 = MathF.Sqrt(3f);

    /// <summary>A centre hexagon and its six neighbours (flat-top, corner radius 1), under a moved and scaled board.</summary>
    private static HeadlessHost BoardHost()
    {
        var headless = new HeadlessHost(1920, 1080);
        headless.Host.Scenes.Register(0, "Test", scene =>
        {
            WorldAssert.AddCamera(scene, size: 3f, position: new Vector2(10, 5));
            var board = scene.CreateObject("Board");
            board.LocalPosition = new Vector2(10, 5);
            // One board unit is half a world unit. BoardPoint repeats this scale and the position
            // above, so they must change together.
            board.LocalScale = new Vector2(0.5f);
            AddCell(scene, board, "C", Vector2.Zero);
            // The order must match the angles in the loop: 30 degrees is NE, 90 is N, and so on
            // counter-clockwise to 330 for SE.
            string[] names = ["NE", "N", "NW", "SW", "S", "SE"];
            for (var i = 0; i < 6; i++)
            {
                var angle = (30f + (60f * i)) * MathF.PI / 180f;
                AddCell(scene, board, names[i], new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Root3);
            }
            // A small cover over the centre, on another layer and drawn above the cells.
            var cover = scene.CreateObject("Cover", board);
            cover.Layer = CoverLayer;
            // The cover reaches only 0.25 board units from the centre, so (0.4, 0.4) misses it and
            // hits the cell beneath.
            cover.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            cover.AddComponent<SpriteRenderer>().SortingOrder = 5;
        });
        headless.LoadScene(0);
        return headless;
    }

    private static void AddCell(Scene scene, SceneObject board, string name, Vector2 position)
    {
        var cell = scene.CreateObject(name, board);
        cell.LocalPosition = position;
        cell.Layer = BoardLayer;
        var sprite = cell.AddComponent<SpriteRenderer>().SetHexagon(1f);
        // The collider takes its outline from the sprite, so the hexagon has to be set first.
        cell.AddComponent<PolygonCollider2D>().FitTo(sprite);
    }

    /// <summary>
    /// Applies the board's scale and then its position, so (0.4, 0.4) becomes (10.2, 5.2) in the
    /// world.
    /// </summary>
    private static Vector2 BoardPoint(float x, float y) => new Vector2(10, 5) + (new Vector2(x, y) * 0.5f);

    /// <summary>
    /// A cell reaches 0.866 units up and down from its centre, so 0.8 below the centre of S still
    /// hits it, while (0, 3.5) is past the top of N at about 2.6. A mask of 0 selects no layer and
    /// so hits nothing.
    /// </summary>
    public static TheoryData<float, float, int, string?> Points => new()
    {
        // Point in board units, layer mask, the object hit.
        { 0f, 0f, BoardMask, "C" },
        { 0f, 0f, WorldSystem.AllLayers, "Cover" },
        { 0f, 0f, CoverMask, "Cover" },
        { 0.4f, 0.4f, WorldSystem.AllLayers, "C" },
        { 0f, Root3, BoardMask, "N" },
        { 0f, -Root3 - 0.8f, BoardMask, "S" },
        // Inside the centre cell's bounding box but past its slanted edge: the north-east neighbour.
        { 0.9f, 0.6f, BoardMask, "NE" },
        { -0.9f, -0.6f, BoardMask, "SW" },
        { 1.5f, -0.866f, BoardMask, "SE" },
        // Beyond the outer ring of cells, between two of them, and with an empty mask.
        { 0f, 3.5f, WorldSystem.AllLayers, null },
        { 2.4f, 1.6f, WorldSystem.AllLayers, null },
        { 0f, 0f, 0, null },
        { 0f, Root3, CoverMask, null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_topmost_collider_under_a_point_on_the_masked_layers_is_hit(float x, float y, int mask, string? expected)
    {
        var headless = BoardHost();

        var hit = headless.Host.World.RayTestPoint(BoardPoint(x, y), mask);

        // A miss returns null, which the conditional access carries through to match a null
        // expectation.
        Assert.Equal(expected, hit?.Owner.Name);
    }

    [Fact]
    public void A_tap_on_the_screen_finds_the_cell_drawn_there()
    {
        var headless = BoardHost();
        var world = headless.Host.World;
        var camera = world.MainCamera!;

        foreach (var name in new[] { "C", "N", "SW", "SE" })
        {
            var cell = headless.Find("Board/" + name);
            // The offset is in world units, (0.2, -0.1) on the board, which keeps the point inside
            // the cell but off its exact centre. For C that point is also under the cover, so only
            // the board mask makes the cell the answer.
            var screen = camera.WorldToScreen(cell.WorldPosition + new Vector2(0.1f, -0.05f));
            Assert.Equal(name, world.RayTestScreenPoint(screen, BoardMask)?.Owner.Name);
        }
    }

    [Fact]
    public void All_hits_come_topmost_first()
    {
        var headless = BoardHost();
        var world = headless.Host.World;
        var hits = new List<Collider2D>();

        Assert.Equal(2, world.RayTestPointAll(BoardPoint(0.1f, 0.1f), WorldSystem.AllLayers, hits));
        Assert.Equal(["Cover", "C"], hits.Select(h => h.Owner.Name));
        // The same list is passed again still holding two hits. It must come back empty, so the
        // call replaces the contents instead of appending.
        Assert.Equal(0, world.RayTestPointAll(BoardPoint(0f, 3.5f), WorldSystem.AllLayers, hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_cells_are_not_hit_and_overlaps_without_renderers_go_to_the_later()
    {
        var headless = BoardHost();
        var world = headless.Host.World;

        headless.Find("Board/Cover").GetComponent<Collider2D>()!.Enabled = false;
        Assert.Equal("C", world.RayTestPoint(BoardPoint(0, 0))?.Owner.Name);
        headless.Find("Board/C").SetActive(false);
        // With the cover disabled and C inactive nothing is left here, as the neighbouring cells
        // do not reach the centre.
        Assert.Null(world.RayTestPoint(BoardPoint(0, 0)));

        var scene = headless.Host.Scenes.Active!;
        var first = scene.CreateObject("First");
        first.AddComponent<CircleCollider2D>().Radius = 1f;
        var second = scene.CreateObject("Second");
        second.LocalPosition = new Vector2(0.5f, 0);
        second.AddComponent<CircleCollider2D>().Radius = 1f;
        // The circles span -1 to 1 and -0.5 to 1.5 on the X axis, so 0.2 is in both and the one
        // added later wins. At -0.7 only the first is hit, being 1.2 from the second's centre.
        Assert.Equal("Second", world.RayTestPoint(new Vector2(0.2f, 0))?.Owner.Name);
        Assert.Equal("First", world.RayTestPoint(new Vector2(-0.7f, 0))?.Owner.Name);
        // A renderer's sorting order outranks the order of registration.
        first.AddComponent<SpriteRenderer>().SortingOrder = 1;
        Assert.Equal("First", world.RayTestPoint(new Vector2(0.2f, 0))?.Owner.Name);
    }

    [Fact]
    public void Colliders_follow_rotation_and_non_uniform_scale()
    {
        // No camera is added, since these queries use world points directly.
        var headless = new HeadlessHost();
        SceneObject box = null!;
        headless.Host.Scenes.Register(0, "Test", scene =>
        {
            box = scene.CreateObject("Box");
            box.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
            box.LocalRotation = 90f;
            box.LocalScale = new Vector2(1, 2);
        });
        headless.LoadScene(0);
        var world = headless.Host.World;

        // Rotated a quarter turn the long side stands upright; the doubled local height now runs along world X.
        Assert.NotNull(world.RayTestPoint(new Vector2(0, 1.9f)));
        // Scale applies before rotation: 4 by 1 becomes 4 by 2, then a quarter turn makes it 2
        // wide and 4 tall. The box thus covers -1 to 1 in X and -2 to 2 in Y, and the points sit
        // just inside or outside those limits.
        Assert.NotNull(world.RayTestPoint(new Vector2(0.9f, 0)));
        Assert.Null(world.RayTestPoint(new Vector2(1.9f, 0)));
        Assert.Null(world.RayTestPoint(new Vector2(0, 2.1f)));
        // Bounds is the axis-aligned box in world space, and its position is the corner with the
        // lowest X and Y.
        WorldAssert.Near(new Vector2(-1, -2), box.GetComponent<BoxCollider2D>()!.Bounds.Position);
    }
}
