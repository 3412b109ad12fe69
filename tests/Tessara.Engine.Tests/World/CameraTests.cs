/*
 * Checks how a 2D camera maps between screen, viewport and world space, how the main camera is
 * picked, and how a camera is fitted to a rectangle. Each test builds a headless host, registers
 * scene 0 with a builder that adds the cameras, and loads it before asserting, since the camera
 * variables are filled only when the builder runs. Later changes go through the camera, its owner
 * object or the host's window size, and are asserted straight away without stepping a frame.
 */
using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara.Engine.Tests.World;

public class CameraTests
{
    /// <summary>
    /// The camera variable stays null until LoadScene runs the registered builder, so the tuple can
    /// be read only after that call. A size of 4 means 4 world units from the centre to the top
    /// edge, making the view 8 units tall.
    /// </summary>
    private static (HeadlessHost Host, Camera2D Camera) HostWithCamera(float width, float height, float size = 4f, Vector2 position = default)
    {
        var headless = new HeadlessHost(width, height);
        Camera2D camera = null!;
        headless.Host.Scenes.Register(0, "Test", scene => camera = WorldAssert.AddCamera(scene, size, position));
        headless.LoadScene(0);
        return (headless, camera);
    }

    public static TheoryData<float, float> Screens => new()
    {
        { 1920, 1080 },
        { 1080, 1920 },
        { 800, 800 },
        { 3000, 1000 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_and_world_points_map_both_ways_with_y_up(float width, float height)
    {
        // An off-centre position makes a mapping that forgets the camera's translation fail. At
        // 1920 by 1080 the aspect is about 1.78, so the view reaches about 7.11 units to each side
        // of x = 3 and 4 units above and below y = -2.
        var (_, camera) = HostWithCamera(width, height, size: 4f, position: new Vector2(3, -2));
        var aspect = width / height;

        WorldAssert.Near(new Vector2(3, -2), camera.ScreenToWorld(new Vector2(width / 2, height / 2)));
        // The top-left pixel corner is the top-left of the view: left of the centre and above it.
        WorldAssert.Near(new Vector2(3 - (4 * aspect), 2), camera.ScreenToWorld(Vector2.Zero));
        // Screen Y grows downwards while world Y grows upwards, so the bottom-right pixel corner
        // has the lowest world Y, -2 - 4 = -6.
        WorldAssert.Near(new Vector2(3 + (4 * aspect), -6), camera.ScreenToWorld(new Vector2(width, height)));
        // The rectangle starts at its lowest X and Y, the bottom-left of the view, and is compared
        // without a tolerance.
        Assert.Equal(new Rect(3 - (4 * aspect), -6, 8 * aspect, 8), camera.ViewRect);

        // The points with Y of 4.25 and -9 lie outside the view, which spans -6 to 2, so the
        // conversions must not clamp.
        foreach (var world in new[] { new Vector2(3, -2), new Vector2(0, 0), new Vector2(-7.5f, 4.25f), new Vector2(10, -9) })
        {
            var screen = camera.WorldToScreen(world);
            WorldAssert.Near(world, camera.ScreenToWorld(screen));
            // Pixel coordinates are far larger than world units, so float rounding needs a wider
            // tolerance here.
            WorldAssert.Near(screen, Vector2.Transform(world, camera.WorldToScreenMatrix), 0.01f);
            var viewport = camera.WorldToViewport(world);
            WorldAssert.Near(world, camera.ViewportToWorld(viewport));
            WorldAssert.Near(viewport, camera.ScreenToViewport(screen));
        }
        // Viewport space runs from (0, 0) at the bottom-left to (1, 1) at the top-right, with Y up
        // as in the world.
        WorldAssert.Near(new Vector2(camera.ViewRect.X, camera.ViewRect.Y), camera.ViewportToWorld(Vector2.Zero));
        WorldAssert.Near(Vector2.One, camera.WorldToViewport(new Vector2(camera.ViewRect.XMax, camera.ViewRect.YMax)));
    }

    [Fact]
    public void The_view_follows_the_window_size_and_a_pinned_aspect_until_reset()
    {
        var (headless, camera) = HostWithCamera(1920, 1080);
        camera.Owner.SetParent(headless.Host.Scenes.Active!.CreateObject("Rig"));
        camera.Owner.Parent!.LocalPosition = new Vector2(1, 1);
        camera.Owner.LocalPosition = new Vector2(2, 0);
        // The parent's (1, 1) plus the local (2, 0) gives the world position.
        WorldAssert.Near(new Vector2(3, 1), camera.Position);

        headless.Resize(1000, 2000);
        WorldAssert.Near(0.5f, camera.Aspect);
        camera.Aspect = 2f;
        WorldAssert.Near(2f, camera.Aspect);
        // With the pinned aspect of 2 and size 4 the view reaches 8 units sideways and 4 up,
        // although the window is still 1000 by 2000.
        WorldAssert.Near(new Vector2(3 - 8, 1 + 4), camera.ScreenToWorld(Vector2.Zero));
        camera.ResetAspect();
        WorldAssert.Near(0.5f, camera.Aspect);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Size = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Aspect = float.NaN);
    }

    [Fact]
    public void The_first_enabled_camera_is_main_and_its_background_clears_the_frame()
    {
        var headless = new HeadlessHost(1920, 1080);
        Camera2D first = null!, second = null!;
        headless.Host.Scenes.Register(0, "Test", scene =>
        {
            first = WorldAssert.AddCamera(scene);
            first.BackgroundColor = Color.Blue;
            second = WorldAssert.AddCamera(scene);
            second.BackgroundColor = Color.Green;
        });
        headless.LoadScene(0);
        var world = headless.Host.World;

        Assert.Same(first, world.MainCamera);
        Assert.Equal(Color.Blue, headless.Host.ClearColor);
        first.Enabled = false;
        Assert.Same(second, world.MainCamera);
        Assert.Equal(Color.Green, headless.Host.ClearColor);
        second.BackgroundColor = Color.Red;
        Assert.Equal(Color.Red, headless.Host.ClearColor);
        first.Enabled = true;
        // Enabling a camera again puts it behind those already enabled, so the first one does not
        // take the role back.
        Assert.Same(second, world.MainCamera);
        // Deactivating the owner takes the camera out just as disabling the component does.
        second.Owner.SetActive(false);
        Assert.Same(first, world.MainCamera);
        Assert.Equal(Color.Blue, headless.Host.ClearColor);
    }

    /// <summary>
    /// The bounds are 10 by 6, an aspect of about 1.67. A wider screen (1.78 or 2.4) is limited by
    /// height, a narrower one (0.56 or 1) by width.
    /// </summary>
    public static TheoryData<float, float, bool> FitCases => new()
    {
        // Width, height, whether the bounds' height (not width) decides the size.
        { 1920, 1080, true },
        { 1080, 1920, false },
        { 1000, 1000, false },
        { 2400, 1000, true },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Fitting_puts_the_bounds_edge_to_edge_in_landscape_and_portrait(float width, float height, bool heightBound)
    {
        var (_, camera) = HostWithCamera(width, height, size: 1f);
        var bounds = new Rect(-3, -2, 10, 6);

        CameraFit.FitBounds(camera, bounds);

        WorldAssert.Near(bounds.Center, camera.Position);
        var min = camera.WorldToViewport(bounds.Position);
        var max = camera.WorldToViewport(new Vector2(bounds.XMax, bounds.YMax));
        // The small slack absorbs rounding, because the deciding edges land right on 0 and 1.
        Assert.True(min.X >= -1e-4f && min.Y >= -1e-4f && max.X <= 1 + 1e-4f && max.Y <= 1 + 1e-4f, $"Bounds leave the view: {min}..{max}.");
        if (heightBound)
        {
            WorldAssert.Near(0f, min.Y);
            WorldAssert.Near(1f, max.Y);
        }
        else
        {
            WorldAssert.Near(0f, min.X);
            WorldAssert.Near(1f, max.X);
        }
    }

    [Fact]
    public void Fitting_again_after_a_turn_keeps_the_bounds_in_view_and_a_margin_leaves_room()
    {
        var (headless, camera) = HostWithCamera(1920, 1080);
        var bounds = new Rect(0, 0, 8, 8);
        CameraFit.FitBounds(camera, bounds, margin: 1f);
        // The margin is added on both sides: 8 + 2 = 10 units tall, and size is half of that.
        WorldAssert.Near(5f, camera.Size);

        headless.Resize(1080, 1920);
        CameraFit.FitBounds(camera, bounds, margin: 1f);
        // Width now decides: 10 units across at aspect 0.5625 gives a size of about 8.89, so the
        // view runs from -1 to 9 in X and about -4.89 to 12.89 in Y.
        var view = camera.ViewRect;
        WorldAssert.Near(-1f, view.X);
        WorldAssert.Near(9f, view.XMax);
        Assert.True(view.Y < -1f && view.YMax > 9f);

        Assert.Throws<ArgumentException>(() => CameraFit.FitBounds(camera, Rect.Empty));
    }
}
