/*
 * Measures whether stones, outlines, ring glows and marks can be told apart, also under simulated
 * colour blindness. The first tests check the ColourVision simulation itself, and the later ones
 * rely on its distances to judge colours read from a running scene 1. StoneColours feeds the
 * outline and ring tests, which compare against the minimums in HighlightContrast.
 */
using Shop;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Art;
using Tessara.Game.Tests.Scenes;

namespace Tessara.Game.Tests.BoardScene;

/// <summary>The colour table against simulated colour vision, and the outlines, glows and marks drawn over it.</summary>
public sealed class ColourContrastTests
{
    private static readonly Color Chartreuse = new(0.478f, 0.886f, 0.102f);
    private static readonly Color Yellow = new(1f, 0.824f, 0.122f);

    /// <summary>
    /// The shop's table is read when the data is built, so a colour added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<Color> StoneColours()
    {
        var data = new TheoryData<Color> { Color.Red, Color.Blue };
        foreach (var entry in ShopTables.Colors.ColorsPropertiesList)
            data.Add(entry.HexColor);
        return data;
    }

    [Theory]
    [InlineData(VisionKind.Protanopia)]
    [InlineData(VisionKind.Deuteranopia)]
    [InlineData(VisionKind.Tritanopia)]
    public void The_simulations_keep_greys_grey(VisionKind kind)
    {
        // A grey has no hue to lose, so the simulation should return it nearly unchanged; 0.01
        // leaves room for rounding.
        foreach (var grey in new[] { Color.Black, Color.White, new Color(0.5f, 0.5f, 0.5f) })
            Assert.True(ColourVision.Distance(grey, ColourVision.Simulate(grey, kind)) < 0.01f, $"{grey} under {kind}");
    }

    // Pairs that look different to most people and alike to some: the simulation must find the likeness.
    [Theory]
    [InlineData(VisionKind.Protanopia)]
    [InlineData(VisionKind.Deuteranopia)]
    public void Red_green_blindness_confuses_chartreuse_with_yellow_and_red_with_a_dark_olive(VisionKind kind)
    {
        // The pair is well apart in normal sight, yet falls below 0.08 under the simulation.
        // AreDistinctStones must therefore reject it, although an ordinary comparison would accept
        // it.
        Assert.True(ColourVision.Distance(Chartreuse, Yellow) > 0.15f);
        Assert.True(ColourVision.Distance(Chartreuse, Yellow, kind) < 0.08f);
        Assert.False(ColourVision.AreDistinctStones(Chartreuse, Yellow));

        var red = new Color(0.8f, 0.25f, 0.1f);
        // The olive is what the simulation makes of the red, so the two differ in plain sight.
        // Seen through the same simulation they must nearly coincide, which also requires that
        // simulating an already simulated colour hardly changes it.
        var olive = ColourVision.Simulate(red, kind);
        Assert.True(ColourVision.Distance(red, olive) > 0.1f);
        Assert.True(ColourVision.Distance(red, olive, kind) < 0.02f);
    }

    [Theory]
    [MemberData(nameof(StoneColours))]
    public void An_outlined_stone_stands_out_from_its_outline_and_the_outline_from_the_board(Color stone)
    {
        using var game = new SceneTestHost(1);
        var cell = game.Engine.BoardCreatorHandler!.CellObject(game.Engine.BoardCreatorHandler.Board!.CenterHexagon)!;
        // The stone's colour is set before the highlight, so the outline read below is the one
        // shown over that stone. It has to stand out on both sides: from the stone within and from
        // the background.
        cell.ColorHex(stone);
        cell.ToggleHighlight(true);

        var outline = cell.Renderer.Material.OutlineColor;
        Assert.True(cell.Renderer.Material.HasOutline);
        Assert.True(ColourVision.LeastDistance(outline, stone) >= HighlightContrast.OutlineMinimum, $"outline {outline} on {stone}");
        Assert.True(ColourVision.LeastDistance(outline, ScenePalette.Background) >= HighlightContrast.OutlineMinimum);
    }

    [Theory]
    [MemberData(nameof(StoneColours))]
    public void A_lit_ring_shape_stands_out_from_the_ring_and_keeps_a_colour_that_already_does(Color seat)
    {
        using var game = new SceneTestHost(1);
        var ring = game.Engine.RulesManager!;
        ring.ColorShape(Shapes.Point1, seat);

        var lit = ring.ColorOf(Shapes.Point1);
        Assert.True(ring.IsLit(Shapes.Point1));
        Assert.True(ColourVision.LeastDistance(lit, ScenePalette.Background) >= HighlightContrast.GlowMinimum, $"{seat} lit as {lit}");
        // The ring may alter a seat's colour only when it is too close to the background. A colour
        // that already reaches GlowMinimum has to be shown exactly as given.
        if (ColourVision.LeastDistance(seat, ScenePalette.Background) >= HighlightContrast.GlowMinimum)
            Assert.Equal(seat, lit);

        ring.ColorShape(Shapes.Point1, Color.White);
        Assert.False(ring.IsLit(Shapes.Point1));
    }

    [Fact]
    public void The_not_available_mark_is_a_cross_over_the_white_cell_and_a_stone_covers_it()
    {
        using var game = new SceneTestHost(1);
        var cell = game.Engine.BoardCreatorHandler!.CellObject(game.Engine.BoardCreatorHandler.Board!.CenterHexagon)!;
        var mark = cell.Owner.Find("Unavailable Mark")!;
        Assert.False(mark.ActiveSelf);

        cell.MarkUnavailable(true);
        Assert.True(mark.ActiveInHierarchy);
        Assert.Same(GameArt.UnavailableCross, mark.RequireComponent<SpriteRenderer>().Sprite);
        // The cell itself stays white, so the cross says by its shape, not by a colour, that the
        // cell can't be used.
        Assert.Equal(Color.White, cell.Renderer.Material.Color);

        // Painting the cell is enough to remove the mark; no call to MarkUnavailable(false) is
        // needed.
        cell.ColorHex(Color.Red);
        Assert.False(mark.ActiveSelf);
        Assert.False(cell.IsMarkedUnavailable);
    }
}
