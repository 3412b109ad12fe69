/*
 * Tests which elements lie under a point, and in what order, along with the groups, masks and
 * filters that change the answer. Build sets up two overlapping canvases, and tests alter single
 * properties and ask again through HitsAt, which lists element names from the top down. Changes to
 * the scene apply to the next query without a step, while a new screen size is followed by one.
 * Separate scenes cover nested masks and nested canvases. At the reference size a screen pixel
 * equals a canvas unit, so points are written as offsets from Middle.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Ui;

public class RaycastTests
{
    /// <summary>
    /// The centre of the 1920 by 1080 reference canvas, on which centred elements are placed.
    /// </summary>
    private static readonly Vector2 Middle = new(960, 540);

    /// <summary>Where the fixture's Overlay overlaps Icon.</summary>
    private static readonly Vector2 Stack = Middle - new Vector2(15, 0);

    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required Canvas Front;
        public required Canvas Back;
        public required Image Panel;
        public required Image Button;
        public required Image Icon;
        public required Image Overlay;
    }

    /// <summary>
    /// Front canvas (sort 10, made first): Popup 300x300 in the middle. Back canvas (sort 0): Panel filling it,
    /// Panel/Button 200x100 in the middle with Button/Icon 50x50, and Panel/Overlay 100x100 after Button, 60 to the left.
    /// </summary>
    private static Fixture Build()
    {
        // Kept outside the builder so the fixture can hand them out once the scene is built.
        Canvas front = null!, back = null!;
        Image panel = null!, button = null!, icon = null!, overlay = null!;
        var host = TestScenes.Start(scene =>
        {
            // Created first but sorted higher, so a search that went by creation order would give
            // a different list.
            front = scene.AddCanvas("Front", sortOrder: 10);
            scene.AddImage("Popup", front, UiFixture.Center, new Vector2(300, 300));
            back = scene.AddCanvas("Back", sortOrder: 0);
            panel = scene.AddFill("Panel", back.Owner);
            button = scene.AddImage("Button", panel, UiFixture.Center, new Vector2(200, 100));
            icon = scene.AddImage("Icon", button, UiFixture.Center, new Vector2(50, 50));
            overlay = scene.AddImage("Overlay", panel, UiFixture.Center, new Vector2(100, 100), new Vector2(-60, 0));
        });
        return new Fixture { Host = host, Front = front, Back = back, Panel = panel, Button = button, Icon = icon, Overlay = overlay };
    }

    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_later_siblings_then_children()
    {
        var f = Build();
        Assert.Equal(["Popup", "Overlay", "Icon", "Button", "Panel"], f.Host.HitsAt(Stack));
        // At 975 the point is still in Icon but past Overlay's right edge at 950.
        Assert.Equal(["Popup", "Icon", "Button", "Panel"], f.Host.HitsAt(Middle + new Vector2(15, 0)));
        // At (1050, 580): outside Icon, but just within Button, which ends at 1060 and 590.
        Assert.Equal(["Popup", "Button", "Panel"], f.Host.HitsAt(Middle + new Vector2(90, 40)));
        Assert.Equal(["Panel"], f.Host.HitsAt(new Vector2(5, 5)));

        f.Front.SortOrder = -1;
        Assert.Equal(["Overlay", "Icon", "Button", "Panel", "Popup"], f.Host.HitsAt(Stack));

        // As first sibling Overlay falls behind Button and also behind Icon, since a sibling's
        // whole subtree moves with it.
        f.Overlay.Owner.SetAsFirstSibling();
        Assert.Equal(["Icon", "Button", "Overlay", "Panel", "Popup"], f.Host.HitsAt(Stack));

        var hits = new List<UiHit>();
        f.Host.Host.Ui.Raycast(Stack, hits);
        // Each hit carries the canvas it was found in, which the names alone do not show.
        Assert.Same(f.Back, hits[0].Canvas);
        Assert.Same(f.Icon, hits[0].Element);
        Assert.Same(f.Front, hits[^1].Canvas);
    }

    [Fact]
    public void Inactive_disabled_and_non_target_elements_are_not_hit_but_their_children_may_be()
    {
        var f = Build();
        f.Front.Owner.SetActive(false);
        f.Overlay.RaycastTarget = false;
        f.Panel.Enabled = false;
        // Panel is disabled as an image only, so it drops out while its children stay. Front is
        // inactive as an object and takes Popup with it.
        Assert.Equal(["Icon", "Button"], f.Host.HitsAt(Stack));

        // Deactivating the object removes Icon as well, unlike disabling a component.
        f.Button.Owner.SetActive(false);
        Assert.Empty(f.Host.HitsAt(Stack));

        f.Button.Owner.SetActive(true);
        f.Front.Owner.SetActive(true);
        Assert.Equal(["Popup", "Icon", "Button"], f.Host.HitsAt(Stack));
    }

    [Fact]
    public void An_opacity_group_that_lets_presses_through_hides_its_subtree_unless_a_group_below_ignores_it()
    {
        var f = Build();
        var group = f.Button.Owner.AddComponent<OpacityGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(["Popup", "Overlay", "Panel"], f.Host.HitsAt(Stack));

        var inner = f.Icon.Owner.AddComponent<OpacityGroup>();
        // A group on Icon that takes presses cannot undo the one above it until it ignores its
        // parents.
        Assert.Equal(["Popup", "Overlay", "Panel"], f.Host.HitsAt(Stack));
        inner.IgnoreParentGroups = true;
        // Only Icon returns. Button is still under the group that lets presses through.
        Assert.Equal(["Popup", "Overlay", "Icon", "Panel"], f.Host.HitsAt(Stack));

        // A disabled group has no say; a transparent one still takes presses.
        group.Enabled = false;
        group.Alpha = 0;
        // With the group disabled its setting no longer counts, so Button is back.
        Assert.Equal(["Popup", "Overlay", "Icon", "Button", "Panel"], f.Host.HitsAt(Stack));
        group.Enabled = true;
        group.BlocksRaycasts = true;
        // Now the enabled group has an alpha of zero, and both elements are still hit: visibility
        // and taking presses are separate.
        Assert.Equal(["Popup", "Overlay", "Icon", "Button", "Panel"], f.Host.HitsAt(Stack));
    }

    /// <summary>
    /// The walk goes up from Icon: any group that is not interactable gives false, and one that
    /// ignores its parents ends the walk after its own setting counts. So "n i! -" is true, as
    /// Panel is never reached, but "- n! -" is false by Button's own setting.
    /// </summary>
    [Theory]
    // Groups from the top down: Panel, Button, Icon. 'i' interactable, 'n' not, '-' no group, '!' ignores parents.
    [InlineData("- - -", true)]
    [InlineData("n - -", false)]
    [InlineData("i n -", false)]
    [InlineData("n i -", false)]
    [InlineData("n - i!", true)]
    [InlineData("- n i!", true)]
    [InlineData("- n! -", false)]
    [InlineData("n i! -", true)]
    public void Interactability_comes_from_every_group_above_up_to_one_that_ignores_its_parents(string groups, bool expected)
    {
        var f = Build();
        var owners = new[] { f.Panel.Owner, f.Button.Owner, f.Icon.Owner };
        var codes = groups.Split(' ');
        for (var i = 0; i < owners.Length; i++)
        {
            // No group is added at all, which is a different case from a group with default
            // settings.
            if (codes[i] == "-")
                continue;
            var g = owners[i].AddComponent<OpacityGroup>();
            g.Interactable = codes[i][0] == 'i';
            g.IgnoreParentGroups = codes[i].EndsWith('!');
        }
        Assert.Equal(expected, UiSystem.IsInteractableInGroups(f.Icon.Owner));
    }

    [Fact]
    public void A_disabled_group_does_not_make_its_subtree_non_interactable()
    {
        var f = Build();
        var g = f.Panel.Owner.AddComponent<OpacityGroup>();
        g.Interactable = false;
        Assert.False(UiSystem.IsInteractableInGroups(f.Icon.Owner));
        g.Enabled = false;
        Assert.True(UiSystem.IsInteractableInGroups(f.Icon.Owner));
    }

    [Fact]
    public void A_mask_clips_the_hits_of_its_subtree_to_its_rectangle()
    {
        Image wide = null!, outer = null!;
        RectMask mask = null!;
        var host = TestScenes.Start(scene =>
        {
            var canvas = scene.AddCanvas("Canvas");
            var viewport = scene.AddImage("Viewport", canvas, UiFixture.Center, new Vector2(200, 200));
            mask = viewport.Owner.AddComponent<RectMask>();
            wide = scene.AddImage("Wide", viewport, UiFixture.Center, new Vector2(600, 600));
            var inner = scene.CreateObject("Inner", wide.Owner);
            // A bare rectangle with a mask and no image, so it clips Deep without appearing in the
            // hits. It runs from 970 to 1070 across.
            inner.AddComponent<UiRect>().Place(UiFixture.Center, new Vector2(100, 100), new Vector2(60, 0));
            inner.AddComponent<RectMask>();
            outer = scene.AddImage("Deep", inner, UiFixture.Center, new Vector2(400, 400));
        });
        // At 1010 the point is inside the viewport, 860 to 1060, and inside the inner mask, so
        // both masks let it through.
        Assert.Equal(["Deep", "Wide", "Viewport"], host.HitsAt(Middle + new Vector2(50, 0)));
        // Inside Deep's own rectangle and the outer mask, but outside the inner mask.
        Assert.Equal(["Wide", "Viewport"], host.HitsAt(Middle - new Vector2(50, 0)));
        // Inside Wide but outside the viewport: nothing.
        Assert.Empty(host.HitsAt(Middle + new Vector2(150, 0)));

        // Without the outer mask, Wide is hit there; Deep is still outside the inner mask.
        mask.Enabled = false;
        Assert.Equal(["Wide"], host.HitsAt(Middle + new Vector2(150, 0)));
        // At 1060 Deep is inside the inner mask. Viewport is missing because its right edge is at
        // 1060, and a point on that edge does not count as inside.
        Assert.Equal(["Deep", "Wide"], host.HitsAt(Middle + new Vector2(100, 0)));
        _ = outer;
    }

    private sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        /// <summary>
        /// The point comes in canvas units, the same as CanvasRect, so the two can be compared
        /// directly. The centre line itself is not a hit.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 canvasPoint) => canvasPoint.X < Owner.GetComponent<UiRect>()!.CanvasRect.Center.X;
    }

    [Fact]
    public void A_raycast_filter_decides_which_points_of_its_element_are_hit()
    {
        var f = Build();
        var filter = f.Overlay.Owner.AddComponent<LeftHalfOnly>();
        var overlayCenter = Middle - new Vector2(60, 0);
        Assert.Contains("Overlay", f.Host.HitsAt(overlayCenter - new Vector2(10, 0)));
        Assert.DoesNotContain("Overlay", f.Host.HitsAt(overlayCenter + new Vector2(10, 0)));
        // A disabled filter is not asked, so the right half can be hit again.
        filter.Enabled = false;
        Assert.Contains("Overlay", f.Host.HitsAt(overlayCenter + new Vector2(10, 0)));
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_above_an_element_that_takes_presses()
    {
        var f = Build();
        // Panel fills the whole canvas and would otherwise make each point count as over the UI.
        f.Panel.RaycastTarget = false;
        var input = f.Host.Input;
        Assert.False(f.Host.Host.Ui.IsPointerOverUi());
        input.MovePointer(Middle);
        // Answered from the current pointer position, with no frame stepped since the move.
        Assert.True(f.Host.Host.Ui.IsPointerOverUi());
        input.MovePointer(new Vector2(5, 5));
        Assert.False(f.Host.Host.Ui.IsPointerOverUi());

        // Screen pixels are turned into canvas units.
        f.Host.Resize(960, 540);
        f.Host.Step();
        // Half the reference size: 40 pixels right of the middle are 80 canvas units.
        input.MovePointer(new Vector2(480 + 40, 270));
        // The point becomes (1040, 540) on the canvas: inside Button, which ends at 1060, but past
        // Icon at 985. Taken as canvas units, (520, 270) would miss Popup and Button alike.
        Assert.Equal(["Popup", "Button"], f.Host.HitsAt(input.PointerPosition));
        Assert.True(f.Host.Host.Ui.IsPointerOverUi());
    }

    [Fact]
    public void A_canvas_inside_another_canvas_is_hit_and_drawn_once_in_its_own_order()
    {
        Canvas inner = null!;
        var host = TestScenes.Start(scene =>
        {
            var outer = scene.AddCanvas("Outer", sortOrder: 0);
            var panel = scene.AddFill("Panel", outer.Owner);
            var innerObj = scene.CreateObject("Inner", panel.Owner);
            inner = innerObj.AddComponent<Canvas>();
            // Sorted above Top although its parent canvas lies below it, so Dialog must leave
            // Outer's order and come before Tooltip.
            inner.SortOrder = 5;
            scene.AddImage("Dialog", innerObj, UiFixture.Center, new Vector2(100, 100));
            var top = scene.AddCanvas("Top", sortOrder: 3);
            scene.AddImage("Tooltip", top, UiFixture.Center, new Vector2(100, 100));
        });
        Assert.Equal(["Dialog", "Tooltip", "Panel"], host.HitsAt(Middle));
        host.Step();
        // Panel, Dialog and Tooltip. Drawing the nested canvas once by itself and again as part of
        // Outer would make it four.
        Assert.Equal(3, host.Renderer.ShapesDrawn);
        inner.SortOrder = 1;
        // Still above Panel, since 1 is more than Outer's 0, but now under Top's 3.
        Assert.Equal(["Tooltip", "Dialog", "Panel"], host.HitsAt(Middle));

        // The groups and masks above a nested canvas still apply to it.
        var group = host.Find("Outer/Panel").AddComponent<OpacityGroup>();
        group.BlocksRaycasts = false;
        // The group on Panel removes Dialog too, although Dialog is sorted in a canvas of its own.
        Assert.Equal(["Tooltip"], host.HitsAt(Middle));
        group.BlocksRaycasts = true;
        var mask = host.Find("Outer/Panel/Inner").AddComponent<RectMask>();
        mask.RectLayout.Place(UiFixture.Center, new Vector2(20, 20));
        // At 990 the point is inside Dialog's own 100 units but outside the 20 unit mask, so only
        // Dialog drops out.
        Assert.Equal(["Tooltip", "Panel"], host.HitsAt(Middle + new Vector2(30, 0)));
        host.Find("Outer/Panel").AddComponent<RectMask>();
        // A right inset of 1000 leaves Panel 920 wide, so the middle at 960 is outside its mask.
        // Panel and the nested Dialog both go, while Tooltip in its separate canvas stays.
        host.Find("Outer/Panel").GetComponent<UiRect>()!.Stretch(0, 0, 1000, 0);
        Assert.Equal(["Tooltip"], host.HitsAt(Middle));
    }
}
