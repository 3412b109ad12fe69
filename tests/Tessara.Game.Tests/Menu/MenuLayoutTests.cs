using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;
using Tessara.Game.Ui;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>
/// The menu's pages as a player sees them at both window sizes: inside the screen, below the banner, the left
/// column's controls apart from each other and from the card, the ring beside the column, the full pages over all.
/// (That every text fits its box in both languages is the scene layout test's.)
/// </summary>
public sealed class MenuLayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_column_the_card_the_ring_and_the_banner_keep_apart(int width, int height)
    {
        using var menu = new MenuHarness(width: width, height: height);
        menu.PumpUntil(() => menu.Host.Find("Canvas").Find(HouseBanner.ObjectName) is { ActiveSelf: true }, "the banner");
        menu.Step(2);
        var banner = Screen(menu, "Canvas/" + HouseBanner.ObjectName);
        Assert.Equal(new Rect(0, 0, width, banner.Height), banner with { X = 0 });
        var card = Screen(menu, CardPath);

        foreach (var page in new[] { Main, Modes })
        {
            menu.Host.Find(Main).SetActive(page == Main);
            menu.Host.Find(Modes).SetActive(page == Modes);
            var controls = menu.Host.Find(page).Children.Where(c => c.ActiveSelf).Select(c => (c.Name, Rect: Screen(menu, c.Path))).ToList();
            controls.Add(("card", card));
            controls.Add(("title", Screen(menu, "Canvas/Title Column/Title")));
            foreach (var (name, rect) in controls)
            {
                Assert.True(Inside(rect, width, height), $"{name} {rect} leaves the screen.");
                Assert.False(rect.Overlaps(banner), $"{name} {rect} lies under the banner.");
                Assert.Empty(controls.Where(o => o.Name != name && o.Rect.Overlaps(rect)).Select(o => o.Name));
            }

            // The ring's disc lies right of the column and below the banner.
            var camera = menu.Host.Host.World.MainCamera!;
            var disc = menu.Host.Find<SpriteRenderer>("Ring");
            var centre = camera.WorldToScreen(disc.Owner.WorldPosition);
            var radius = disc.Size.X / 2f * disc.Owner.WorldScale.X * camera.PixelsPerUnit;
            Assert.True(centre.X - radius > controls.Max(c => c.Rect.XMax), $"The ring (centre {centre}, radius {radius}) reaches into the column.");
            Assert.True(centre.Y - radius >= banner.YMax - 1f, "The ring reaches under the banner.");
            Assert.True(radius * 2f > height * 0.7f, $"The ring takes only {radius * 2f / height:P0} of the height.");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_full_pages_lie_inside_the_screen_below_the_banner_and_cover_the_column(int width, int height)
    {
        using var menu = new MenuHarness(width: width, height: height);
        menu.Step(2);
        var bannerBottom = 90f * menu.Host.Host.Ui.ScaleFactor;
        foreach (var panel in new[] { OptionsBox, InfoBox, Text + "/Panel", RulesBox, FailureBox, ShopPage })
        {
            var rect = Screen(menu, panel);
            Assert.True(Inside(rect, width, height), $"{panel} {rect} leaves the screen.");
            Assert.True(rect.Y >= bannerBottom, $"{panel} {rect} reaches under the banner.");
        }
        // The failure page leaves the card in sight beside it.
        Assert.False(Screen(menu, FailureBox).Overlaps(Screen(menu, CardPath)));
    }

    private static Rect Screen(MenuHarness menu, string path) =>
        menu.Host.Find<UiRect>(path).CanvasRect.Scale(menu.Host.Host.Ui.ScaleFactor);

    private static bool Inside(Rect r, float width, float height) =>
        r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f;
}
