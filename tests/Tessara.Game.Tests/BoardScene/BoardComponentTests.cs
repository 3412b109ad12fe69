/*
 * Checks the board's cell objects and the ring of shape pictures in a headless scene. Most tests
 * take a MatchTestScene, which supplies the logical board, the BoardCreator that owns the cell
 * objects, the seats and the engine; they change something through the creator or a cell and
 * compare the logical cell with its object's material. The last test builds a small ring scene of
 * its own. Object counts are read after a host step, so that a rebuild or removal has had a frame
 * to take effect.
 */
using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using Tessara.Game.Tests.MatchScene;

namespace Tessara.Game.Tests.BoardScene;

/// <summary>The board's scene objects: the cells built from the template, their look, and the ring's pictures.</summary>
public sealed class BoardComponentTests
{
    [Fact]
    public void The_board_has_one_named_cell_object_per_cell_and_each_takes_the_taps_at_its_centre()
    {
        using var match = new MatchTestScene();
        var creator = match.BoardCreator;
        var cells = creator.Owner.Children;

        // A hexagonal board 13 cells across has rows of 7 up to 13 and back to 7, which is 13 + 2
        // × (12 + 11 + 10 + 9 + 8 + 7) = 127 cells.
        Assert.Equal(127, cells.Count);
        Assert.Equal((13, 13, 6), (creator.RowCount, creator.ColumnCount, BoardCreator.ArrayValueOffsetY));
        foreach (var hexagon in match.Board.Cells())
        {
            var cell = match.CellObject(hexagon);
            // Names use a Y counted from the middle row, while hexagon.Y is the array index; the
            // offset of 6 lies between them. Array row 6 is therefore named with 0, and row 0 with
            // -6.
            Assert.Equal(BoardLayout.CellName(hexagon.X, hexagon.Y - 6), cell.Owner.Name);
            Assert.Same(hexagon, cell.Hexagon);
            // Testing the point on the cell layer alone keeps objects on other layers from
            // answering in place of the cell.
            var hit = match.Host.Host.World.RayTestPoint(cell.Owner.WorldPosition, WorldSystem.LayerBit(MatchTestScene.CellLayer));
            Assert.Same(cell.Owner, hit!.Owner);
        }
        Assert.Equal(creator.Hexagons.Length, match.Board.Hexagons.Length);
    }

    [Fact]
    public void Neighbouring_cells_touch_without_overlapping()
    {
        using var match = new MatchTestScene();
        var centre = match.CellObject(match.Board.CenterHexagon).Owner.WorldPosition;

        for (var d = 0; d < Directions.Count; d++)
        {
            var neighbour = match.Board.GetConnectedHexFromDirection(match.Board.CenterHexagon, (DIRECTIONS)d)!;
            var distance = Vector2.Distance(centre, match.CellObject(neighbour).Owner.WorldPosition);
            // 0.866 is about √3/2, the distance between opposite sides of a regular hexagon that
            // measures 1 from corner to corner. A smaller distance would make such cells overlap,
            // a larger one would leave gaps.
            Assert.Equal(0.866f, distance, 0.001f);
        }
    }

    [Fact]
    public void Building_again_replaces_the_board_and_destroying_it_removes_every_cell_object()
    {
        using var match = new MatchTestScene();

        match.BoardCreator.Create();
        match.Host.Step();
        // The scene already had a board, so a rebuild that kept the old cells would give 254
        // children here.
        Assert.Equal(127, match.BoardCreator.Owner.Children.Count);

        match.BoardCreator.DestroyBoard();
        match.Host.Step();
        Assert.Empty(match.BoardCreator.Owner.Children);
        // Destroying the board removes scene objects only: the logical board keeps its 127 cells.
        Assert.Equal(127, match.Board.CellCount);
    }

    [Fact]
    public void A_cell_object_paints_and_outlines_through_its_material()
    {
        using var match = new MatchTestScene();
        var cell = match.CellObject(match.Cell(3, 5));
        var material = cell.Renderer.Material;

        cell.ColorHex(new Color(0.25f, 0.5f, 0.75f));
        cell.ToggleHighlight(true);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f), material.GetColor("_Color"));
        Assert.Equal(MaterialManager.outlineWidth, material.GetFloat("_OutlineWidth"));

        cell.ToggleHighlight(false);
        Assert.Equal(1.0f, material.GetFloat("_OutlineWidth"));
        // Pinning the highlighted width to 1.1 proves that it differs from the resting 1.0;
        // otherwise the two checks above could pass without any visible change.
        Assert.Equal(1.1f, MaterialManager.outlineWidth);
    }

    [Fact]
    public void A_placed_stone_takes_its_seat_colour_and_destroy_without_white_keeps_the_colour()
    {
        using var match = new MatchTestScene();
        var second = match.Seats[1];
        var cell = match.CellObject(match.Cell(1, 9));

        cell.PlaceHexagonOnBoard(second);
        cell.ToggleHighlight(true);
        // Passing false releases the owner but leaves colour and highlight as they were. Only the
        // later call with true paints the cell white.
        cell.Destroy(false);
        Assert.Equal((Hexagon.EmptyOwner, second.HexColor, true), (cell.OwnerID, cell.Color, cell.IsHighlighted));

        cell.Destroy(true);
        Assert.Equal(Color.White, cell.Color);
    }

    [Fact]
    public void A_received_board_state_is_applied_with_its_links_and_announced_once_and_a_bad_one_changes_nothing()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        var loaded = 0;
        void OnLoaded() => loaded++;
        // The event is static and outlives this test, so the finally block has to unsubscribe; a
        // handler left behind would keep running for boards loaded by other tests.
        BoardCreator.ConnectionsLoaded += OnLoaded;
        try
        {
            // Each tuple is X, Y and owner ID. The first seat holds two neighbouring cells, so
            // loading must also rebuild the link from (6, 6) towards N, while the second seat's
            // lone stone has no neighbour.
            var state = match.State((6, 6, first.ID), (6, 7, first.ID), (2, 10, second.ID));
            Assert.True(match.BoardCreator.SetReceivedGameStateDataAsync(state, match.Seats, match.Engine.OnTryToPlaceHex));

            Assert.Equal(1, loaded);
            // Sending the board back out must give the same data that was received, so loading and
            // saving have to agree on the format.
            Assert.Equal(state, match.BoardCreator.PrepareGameStateDataToSend());
            Assert.Equal([DIRECTIONS.N], match.Cell(6, 6).Connections);
            Assert.Equal(Color.Blue, match.MaterialColor(match.Cell(2, 10)));
            Assert.Equal(Color.Red, match.MaterialColor(match.Cell(6, 7)));

            // Two kinds of bad input follow: a well-formed state whose owner 99 matches no seat,
            // and data of just two bytes. Both must be turned down before anything is changed, so
            // the earlier state still reads back and the event count stays at 1.
            var unknownOwner = match.State((1, 8, 99));
            Assert.False(match.BoardCreator.SetReceivedGameStateDataAsync(unknownOwner, match.Seats, match.Engine.OnTryToPlaceHex));
            Assert.False(match.BoardCreator.SetReceivedGameStateDataAsync([1, 2], match.Seats, match.Engine.OnTryToPlaceHex));
            Assert.Equal(state, match.BoardCreator.PrepareGameStateDataToSend());
            Assert.Equal(1, loaded);

            // A later state leaves no colour of the stones it lacks; empty cells it does not touch keep their look.
            var mark = new Color(0.5f, 0.5f, 0.5f);
            match.CellObject(match.Cell(3, 3)).ColorHex(mark);
            // Only (6, 6) is occupied now, by the other seat, so it turns from red to blue. The
            // two cells that lost their stones go white, whereas (3, 3) was empty in both states
            // and keeps its grey.
            var later = match.State((6, 6, second.ID));
            Assert.True(match.BoardCreator.SetReceivedGameStateDataAsync(later, match.Seats, match.Engine.OnTryToPlaceHex));
            Assert.Equal(
                (Color.Blue, Color.White, Color.White, mark),
                (match.MaterialColor(match.Cell(6, 6)), match.MaterialColor(match.Cell(6, 7)), match.MaterialColor(match.Cell(2, 10)),
                    match.MaterialColor(match.Cell(3, 3))));
        }
        finally
        {
            BoardCreator.ConnectionsLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void The_ring_paints_every_picture_of_a_shape_and_no_other()
    {
        var host = new HeadlessHost();
        // The ring and its holders are filled in by the scene callback, which has run once
        // LoadScene returns; they can't be used before that.
        BoardRulesManager ring = null!;
        ShapeHolder[] holders = [];
        host.Host.Scenes.Register(1, "Ring", scene =>
        {
            var obj = scene.CreateObject("Ring");
            ring = obj.AddComponent<BoardRulesManager>();
            // The first and third holders share Cluster3, so one ColorShape call has to reach two
            // separate pictures and pass over the Y4 between them.
            holders = [.. new[] { Shapes.Cluster3, Shapes.Y4, Shapes.Cluster3 }.Select(shape =>
            {
                var holderObject = scene.CreateObject("Holder", obj);
                var cells = Enumerable.Range(0, 3).Select(i => scene.CreateObject("Cell" + i, holderObject).AddComponent<SpriteRenderer>()).ToArray();
                var holder = holderObject.AddComponent<ShapeHolder>();
                holder.shape = shape;
                holder.hexagons = cells;
                return holder;
            })];
            ring.shapeHolders = holders;
        });
        host.LoadScene(1);
        var changed = new List<ShapeHolder>();
        holders[0].ColorChanged += changed.Add;

        ring.ColorShape(Shapes.Cluster3, Color.Green);

        Assert.All(holders[0].hexagons.Concat(holders[2].hexagons), cell => Assert.Equal(Color.Green, cell.Material.Color));
        Assert.All(holders[1].hexagons, cell => Assert.Equal(Color.White, cell.Material.Color));
        Assert.True(ring.IsLit(Shapes.Cluster3));
        Assert.False(ring.IsLit(Shapes.Y4));
        // Only the first holder was subscribed to, so a single entry means that its change was
        // raised exactly once.
        Assert.Equal([holders[0]], changed);

        // White is the unlit colour, so painting a shape white is how it is switched off.
        ring.ColorShape(Shapes.Cluster3, Color.White);
        Assert.False(holders[0].IsLit);
    }
}
