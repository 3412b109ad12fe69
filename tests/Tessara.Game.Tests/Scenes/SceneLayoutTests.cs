/*
 * Builds the real scenes at given window sizes and measures labels and panels in the layout the
 * engine produced. Text is judged by Fits, while panels are turned into window pixels by
 * ScreenRect and compared with the ring's circle, which is projected through the main camera.
 * Frames have to be stepped after loading or resizing and before measuring, because the layout and
 * camera settle over several frames. Text faults are gathered in a list and asserted once, so one
 * run reports each label that fails.
 */
using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.World;
using Tessara.Game.GameUi;
using Xunit.Abstractions;

namespace Tessara.Game.Tests.Scenes;

/// <summary>
/// The scenes as a player sees them, measured with the real font where the machine has it: every text fits its box
/// in English and in Polish, and the panels keep clear of the board and its ring, at 1280x720 and at 1920x1080.
/// </summary>
public sealed class SceneLayoutTests(ITestOutputHelper output)
{
    private const string EndPanel = "Menu Canvas/End Match Panel";

    // The game's own typeface, as the program finds it beside itself; the system's where it is missing.
    private static readonly Lazy<FontSet?> RealFonts = new(() =>
        new FontLocator { BundledFolder = Path.Combine(AppContext.BaseDirectory, "fonts") }.Locate([.. TextDatabase.text_en, .. TextDatabase.text_pl]).Fonts);

    /// <summary>
    /// English and Polish are each paired with both window sizes, since a text that fits in one
    /// language or scale may overflow in another.
    /// </summary>
    public static TheoryData<Language, int, int> Screens => new()
    {
        { Language.EN, 1280, 720 },
        { Language.EN, 1920, 1080 },
        { Language.PL, 1280, 720 },
        { Language.PL, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_game_scene_fits_and_the_panels_keep_clear_of_the_ring(Language language, int width, int height)
    {
        using var game = new SceneTestHost(1, language, width: width, height: height, fonts: Fonts());
        game.Host.Step(3);

        var labels = AllLabels(game);
        Assert.NotEmpty(labels);
        // Labels come from inactive objects too, so this first pass also covers panels that are
        // closed at the start of a match. It sees only the texts they hold now; the checks below
        // try texts that appear later.
        var fails = labels.Where(l => !Fits(l)).Select(Describe).ToList();

        // The texts the result panel shows only at the end: every cause, reward and remark.
        var cause = game.Find<Label>(EndPanel + "/Cause");
        var reward = game.Find<Label>(EndPanel + "/Reward");
        var info = game.Find<Label>(EndPanel + "/Cause Info");
        var remark = game.Find<Label>("Menu Canvas/Additional Info");
        foreach (var type in Enum.GetValues<WinType>())
        {
            // The cause text depends on the side as well as on the win type, so both the winner's
            // and the loser's wording are tried.
            foreach (var win in new[] { true, false })
                Check(cause, MainMenuGamePanelManager.CauseText(type, win), fails);
        }
        Check(reward, LanguageChanger.TextRequestWithAdditionalData(STRINGID.Gain_Honor_And_Gold_After_Win, 1000, 1000), fails);
        Check(reward, LanguageChanger.TextRequest(STRINGID.Gain_Nothing), fails);
        foreach (var id in new[] { STRINGID.Rewared_In_Hot_Seats_Mode_Information, STRINGID.No_Reward_Against_Computer, STRINGID.Additional_Info_After_Lose_2_Fought_Bravely })
            Check(info, LanguageChanger.TextRequest(id), fails);
        foreach (var id in new[] { STRINGID.Dont_let_me_down, STRINGID.Offline_Warning, STRINGID.Additional_Info_After_Lose })
            Check(remark, LanguageChanger.TextRequest(id), fails);
        var name = game.Find<Label>("Canvas/Seat 1/Name");
        // A long name with wide digits and hyphens stands in for what a seat may have to show; the
        // clock below gets four digits for the same reason.
        Check(name, "Warrior 1a2b3c4d-e5f6", fails);
        Check(game.Find<Label>("Canvas/Seat 1/Clock Box/Clock"), "59:59", fails);
        Check(game.Find<Label>("Menu Canvas/Main Menu Panel/Box/Verify Surrender/Apply/Label"), LanguageChanger.TextRequest(STRINGID.Surrender_Apply), fails);
        Check(game.Find<Label>("Canvas/Seat 1/Turn"), LanguageChanger.TextRequest(STRINGID.Opponents_Turn), fails);
        Check(game.Find<Label>("Canvas/Seat 2/Turn"), LanguageChanger.TextRequest(STRINGID.Computer_Turn), fails);
        Check(game.Find<Label>("Canvas/Seat 2/Thinking/Text"), LanguageChanger.TextRequest(STRINGID.Computer_Thinking), fails);
        Assert.True(fails.Count == 0, string.Join("\n", fails));

        // The ring's round picture on screen, and the boxes beside it.
        var camera = game.Host.Host.World.MainCamera!;
        var disc = game.Find<SpriteRenderer>("Ring");
        var center = camera.WorldToScreen(disc.Owner.WorldPosition);
        // Half the sprite's world width times the pixels per world unit gives the radius in window
        // pixels. A disc 10 units wide at 65 pixels per unit has radius 325 and diameter 650,
        // which passes the 80% check at height 720 (576).
        var radius = disc.Size.X / 2f * camera.PixelsPerUnit;
        Assert.True(radius * 2f > height * 0.8f, $"The ring takes only {radius * 2f / height:P0} of the height.");
        foreach (var path in new[] { "Canvas/Seat 1", "Canvas/Seat 2", "Canvas/Open Menu" })
        {
            var box = ScreenRect(game, path);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"{path} leaves the screen: {box}.");
            // The nearest point of the box must lie outside the circle. Comparing bounding boxes
            // would be too strict, as a panel may sit in the corner that the round ring leaves
            // free.
            Assert.True(DistanceToRect(center, box) > radius, $"{path} ({box}) overlaps the ring (centre {center}, radius {radius}).");
        }
        Assert.False(ScreenRect(game, "Canvas/Open Menu").Overlaps(ScreenRect(game, "Canvas/Seat 1")));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void In_other_window_shapes_the_panels_move_beside_or_round_the_ring_and_stay_clear_of_it(int width, int height)
    {
        using var game = new SceneTestHost(1, width: width, height: height, fonts: Fonts());
        // A tall window turns the game scene: the camera refits a few frames later.
        game.Host.Step(20);
        var camera = game.Host.Host.World.MainCamera!;
        var disc = game.Find<SpriteRenderer>("Ring");
        var center = camera.WorldToScreen(disc.Owner.WorldPosition);
        var radius = disc.Size.X / 2f * camera.PixelsPerUnit;
        // Measured against the short side, because in a tall window the width is what limits the
        // ring.
        Assert.True(radius * 2f > MathF.Min(width, height) * 0.75f, $"The ring takes only {radius * 2f / MathF.Min(width, height):P0} of the short side.");
        foreach (var path in new[] { "Canvas/Seat 1", "Canvas/Seat 2" })
        {
            var box = ScreenRect(game, path);
            // Half a pixel is allowed at the far edges for rounding in the scaled layout.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width + 0.5f && box.YMax <= height + 0.5f, $"{path} leaves the screen: {box}.");
            Assert.True(DistanceToRect(center, box) > radius, $"{path} ({box}) overlaps the ring (centre {center}, radius {radius}).");
        }
        Assert.False(ScreenRect(game, "Canvas/Seat 1").Overlaps(ScreenRect(game, "Canvas/Open Menu")));
    }

    [Theory]
    [InlineData(540, 720)]
    [InlineData(1280, 720)]
    [InlineData(3200, 720)]
    [InlineData(900, 1600)]
    public void The_match_is_laid_out_for_the_window_as_it_is_readable_and_with_a_usable_End_Turn(int width, int height)
    {
        using var fresh = new SceneTestHost(1, width: width, height: height, fonts: Fonts());
        fresh.Host.Step(20);
        // The second host starts at another size and passes through several more before it reaches
        // the size under test, so any layout state that survives a resize shows up as a difference
        // from the fresh host.
        using var resized = new SceneTestHost(1, width: 1920, height: 1080, fonts: Fonts());
        resized.Host.Step(20);
        // The size under test has to come last, since the comparison below needs both hosts in the
        // same window.
        foreach (var (w, h) in new[] { (540, 720), (2560, 720), (1000, 720), (width, height) })
        {
            resized.Host.Resize(w, h);
            resized.Host.Step(20);
        }

        // The same window gives the same layout, whatever sizes the window had before.
        var (a, b) = (fresh.Host.Host.World.MainCamera!, resized.Host.Host.World.MainCamera!);
        // Compared to three decimals, as the two cameras reach their size by different routes and
        // floating-point results may differ slightly.
        Assert.Equal(a.Size, b.Size, 3);
        Assert.True(Vector2.Distance(a.Owner.WorldPosition, b.Owner.WorldPosition) < 1e-3f, $"{a.Owner.WorldPosition} and {b.Owner.WorldPosition}");
        foreach (var path in new[] { "Canvas/Seat 1", "Canvas/Seat 2", "Canvas/Seat 1/End Turn" })
        {
            var (r1, r2) = (ScreenRect(fresh, path), ScreenRect(resized, path));
            Assert.True(Vector2.Distance(r1.Position, r2.Position) < 0.5f && Vector2.Distance(r1.Size, r2.Size) < 0.5f, $"{path}: {r1} and {r2}");
        }

        // Every text on the board's panels, and in the menu over it, stays readable.
        var ui = fresh.Host.Host.Ui;
        // Both buttons are switched on by hand so that their labels pass the active filter below
        // and End Turn is measured while shown.
        fresh.Find<Button>("Canvas/Seat 1/End Turn").Owner.SetActive(true);
        fresh.Find<Button>("Canvas/Seat 1/Show Last Move").Owner.SetActive(true);
        fresh.Host.Press("Canvas/Open Menu");
        fresh.Host.Step(2);
        // Only labels on screen with visible text count here, unlike in the fit tests, because a
        // hidden label's size does not matter to the player in this window.
        var small = AllLabels(fresh)
            .Where(l => l.Owner.ActiveInHierarchy && l.ShownText.Trim().Length > 0)
            .Select(l => (Label: l, Pixels: l.Layout.FontSize * l.RectLayout.AccumulatedScale.Y * ui.ScaleFactor))
            .Where(t => t.Pixels < 12f - 0.01f)
            .Select(t => $"'{t.Label.ShownText}' at {t.Label.Owner.Path}: {t.Pixels:0.0} px")
            .ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
        var endTurn = ScreenRect(fresh, "Canvas/Seat 1/End Turn");
        Assert.True(endTurn.Height >= 40f && endTurn.Width >= 120f, $"End Turn is {endTurn.Size} px");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_menu_scene_fits(Language language, int width, int height)
    {
        using var game = new SceneTestHost(0, language, width: width, height: height, fonts: Fonts());
        game.Host.Step(3);
        // Closed menu pages are measured along with the open one, so no page has to be opened
        // first.
        var fails = AllLabels(game).Where(l => !Fits(l)).Select(Describe).ToList();
        Assert.True(fails.Count == 0, string.Join("\n", fails));
    }

    /// <summary>
    /// Returns null where no font was found; the host then measures with fixed metrics, and the
    /// note in the output tells which measure a result rests on.
    /// </summary>
    private FontSet? Fonts()
    {
        if (RealFonts.Value is null)
            output.WriteLine("No system font: the texts are measured with the fixed test metrics.");
        return RealFonts.Value;
    }

    /// <summary>
    /// Walks down from each root object of the active scene, adding to one shared list, and
    /// includes inactive objects so that closed panels are not skipped.
    /// </summary>
    private static List<Label> AllLabels(SceneTestHost game)
    {
        var labels = new List<Label>();
        foreach (var root in game.ActiveScene.RootObjects)
            root.GetComponentsInChildren(labels, includeInactive: true);
        return labels;
    }

    /// <summary>The text stays inside its box and, if it had to shrink, stays readable.</summary>
    private static bool Fits(Label label)
    {
        // An empty label has nothing to overflow, so its bounds are not looked at.
        if (label.ShownText.Length == 0)
            return true;
        var layout = label.Layout;
        var bounds = layout.Bounds;
        const float slack = 1.5f;
        // Bounds are relative to the box's own origin, so they must lie between zero and the box
        // size, give or take 1.5 units on each side.
        var inside = bounds.X >= -slack && bounds.Y >= -slack && bounds.XMax <= layout.Box.X + slack && bounds.YMax <= layout.Box.Y + slack;
        // Shrinking is allowed down to the larger of the label's minimum and 60% of its wanted
        // size. A label of size 20 with minimum 10 may shrink to 12, not to 10.
        return inside && layout.FontSize >= MathF.Max(label.MinFontSize, label.FontSize * 0.6f);
    }

    /// <summary>
    /// Tries a text the scene does not show at the moment. No frame is stepped between setting and
    /// measuring, so this relies on Layout following Text at once.
    /// </summary>
    private static void Check(Label label, string text, List<string> fails)
    {
        var before = label.Text;
        label.Text = text;
        if (!Fits(label))
            fails.Add(Describe(label));
        // Put back so that later checks and measurements see the scene as it was; the fault was
        // described above, while the tried text was still in place.
        label.Text = before;
    }

    private static string Describe(Label l) =>
        $"'{l.ShownText}' at {l.Owner.Path}: box {l.Layout.Box}, text {l.Layout.Bounds}, size {l.Layout.FontSize} of {l.FontSize}";

    /// <summary>
    /// Canvas units times the UI scale factor give window pixels, the unit of the camera's
    /// projected points and of the window size these rectangles are compared with.
    /// </summary>
    private static Rect ScreenRect(SceneTestHost game, string path)
    {
        var rect = game.Find<UiRect>(path).CanvasRect;
        return rect.Scale(game.Host.Host.Ui.ScaleFactor);
    }

    /// <summary>
    /// Distance from a point to the nearest point of a rectangle, and zero when the point is
    /// inside. For the point (0, 0) and a box from (3, 4) to (5, 6), dx is 3 and dy is 4, so the
    /// result is 5.
    /// </summary>
    private static float DistanceToRect(Vector2 p, Rect r)
    {
        var dx = MathF.Max(MathF.Max(r.X - p.X, 0f), p.X - r.XMax);
        var dy = MathF.Max(MathF.Max(r.Y - p.Y, 0f), p.Y - r.YMax);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
