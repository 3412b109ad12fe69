/*
 * Checks how the camera frames the ring and how two decorative components move or colour
 * themselves. The camera tests use the full match scene and measure the ring's bounds through the
 * camera, before and after frames or window changes. The decoration tests build a small scene in a
 * headless host, where components are configured in the registration callback and come to life
 * when the scene is loaded. Time is under the tests' control: frames are stepped by hand and the
 * hour comes from a fixed clock.
 */
using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Ui.Effects;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>Camera fitting across screen turns, and the decorative components of the scene.</summary>
public sealed class CameraAndDecorationTests
{
    /// <summary>
    /// Maps two opposite corners of the ring's bounds into the viewport and measures between them.
    /// A ring spanning 0.6 by 0.8 of the viewport would give 1, the length that AdjustCamera aims
    /// for.
    /// </summary>
    private static float RingDiagonalInViewport(MatchTestScene match)
    {
        var bounds = match.RingPicture.Bounds;
        var min = match.Camera.WorldToViewport(new Vector2(bounds.X, bounds.Y));
        var max = match.Camera.WorldToViewport(new Vector2(bounds.XMax, bounds.YMax));
        return Vector2.Distance(min, max);
    }

    [Fact]
    public void The_camera_manager_fits_the_ring_diagonal_to_one_viewport_unit_and_the_match_layout_then_takes_over()
    {
        using var match = new MatchTestScene();
        // Taken before the refit, because the next frame has to bring exactly this size and
        // position back.
        var laidOut = (match.Camera.Size, match.Camera.Position);

        match.Engine.cameraManager!.AdjustCamera(match.RingPicture);
        Assert.Equal(1f, RingDiagonalInViewport(match), 0.001f);
        Assert.Equal(match.RingPicture.Owner.WorldPosition, match.Camera.Position);
        match.Host.Step();

        // The match's layout decides the camera from the window as it is: the same as before the refit.
        Assert.Equal(laidOut.Size, match.Camera.Size, 4);
        Assert.True(Vector2.Distance(laidOut.Position, match.Camera.Position) < 1e-4f);
    }

    [Fact]
    public void A_turn_of_the_screen_is_announced_once_each_way_and_the_ring_stays_whole_in_view()
    {
        // With the HUD fitting on, the panels' layout would overrule the camera, and the match's
        // own fitting would not be what is measured.
        using var match = new MatchTestScene(fitHud: false);
        var changes = new List<DeviceOrientationState>();
        void OnChanged(DeviceOrientationState state) => changes.Add(state);
        // The event is static and outlives this scene, so the finally block must detach the
        // handler, or later tests would still call it.
        DisplayHelper.DeviceOrientationChanged += OnChanged;
        try
        {
            // The default board has 7 cells in its shortest row and 2 * 7 - 1 = 13 in its longest,
            // so the middle index is 6.
            Assert.Equal(match.Cell(6, 6).X, match.Board.CenterHexagon.X);
            Assert.Equal(match.CellObject(match.Board.CenterHexagon).Owner.WorldPosition, match.RingPicture.Owner.WorldPosition);
            var landscape = (match.Camera.Size, match.Camera.Position);
            AssertRingInView(match);

            match.Host.Resize(720, 1280);
            // Twelve frames leave time for a repeated announcement, and the exact list comparison
            // would fail on one.
            match.Host.Step(12);
            Assert.Equal([DeviceOrientationState.Portrait], changes);
            Assert.Equal(DeviceOrientationState.Portrait, DisplayHelper.CurrentOrientation);
            AssertRingInView(match);

            match.Host.Resize(1920, 1080);
            match.Host.Step(12);
            Assert.Equal([DeviceOrientationState.Portrait, DeviceOrientationState.Landscape], changes);
            Assert.Equal(landscape.Size, match.Camera.Size, 4);
            AssertRingInView(match);

            // A tap still finds its cell after the refit.
            match.Tap(match.Cell(6, 6));
            Assert.Same(match.Cell(6, 6), match.Seats[0].WantedHexagon);
        }
        finally
        {
            DisplayHelper.DeviceOrientationChanged -= OnChanged;
        }
    }

    /// <summary>
    /// Both areas are upright rectangles, so if two opposite corners of the ring lie in the view,
    /// the whole ring does.
    /// </summary>
    private static void AssertRingInView(MatchTestScene match)
    {
        var bounds = match.RingPicture.Bounds;
        var view = match.Camera.ViewRect;
        Assert.True(view.Contains(new Vector2(bounds.X, bounds.Y)) && view.Contains(new Vector2(bounds.XMax, bounds.YMax)), $"ring {bounds} in view {view}");
    }

    /// <summary>
    /// Fixes the time at half past the given hour and the local zone at UTC, so that the local hour
    /// equals the argument on whatever machine runs the test.
    /// </summary>
    private sealed class FixedClock(int hour) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(2026, 6, 1, hour, 30, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// The offsets are multiples of 0.113: one at 18, six at 23, seven at 0, four at 3 and one at
    /// 6, so they climb towards midnight and fall after it. The hours 7, 12 and 17 expect the
    /// starting offset of -5 to be left alone.
    /// </summary>
    [Theory]
    [InlineData(18, 0.113f)]
    [InlineData(23, 0.678f)]
    [InlineData(3, 0.452f)]
    [InlineData(6, 0.113f)]
    [InlineData(0, 0.791f)]
    [InlineData(7, -5f)]
    [InlineData(12, -5f)]
    [InlineData(17, -5f)]
    public void The_time_gradient_follows_the_local_hour(int hour, float expected)
    {
        var host = new HeadlessHost();
        // Stays null until LoadScene runs the callback that assigns it.
        UiGradient gradient = null!;
        host.Host.Scenes.Register(1, "Gradient", scene =>
        {
            var sky = scene.CreateObject("Sky");
            gradient = sky.AddComponent<UiGradient>();
            gradient.Offset = -5f;
            var controller = sky.AddComponent<TimeGradientController>();
            controller.gradient = gradient;
            controller.clock = new FixedClock(hour);
        });

        host.LoadScene(1);

        Assert.Equal(expected, gradient.Offset, 0.0001f);
    }

    [Fact]
    public void A_moving_ball_swings_along_its_own_axis_round_its_start()
    {
        var host = new HeadlessHost();
        Balls_Moving_SC ball = null!;
        host.Host.Scenes.Register(1, "Balls", scene =>
        {
            var obj = scene.CreateObject("Ball");
            obj.LocalPosition = new Vector2(2f, 1f);
            // The quarter turn makes the local axis differ from the world's, so a ball that
            // ignored its own rotation would leave the line Y = 1 and fail.
            obj.LocalRotation = 90f;
            ball = obj.AddComponent<Balls_Moving_SC>();
        });
        host.LoadScene(1);

        var seen = new List<Vector2>();
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            seen.Add(ball.Owner.WorldPosition);
        }

        Assert.Equal(new Vector2(2f, 1f), ball.stPos);
        // Turned a quarter, its axis points along -X: it never leaves that line nor strays far from its start.
        Assert.All(seen, p => Assert.Equal(1f, p.Y, 0.001f));
        // The margin of 0.1 allows for a frame that carries the ball slightly past its limit.
        Assert.All(seen, p => Assert.InRange(Vector2.Distance(p, ball.stPos), 0f, ball.minMaxDistance + 0.1f));
        // Together with the next check this demands a swing to both sides, below X = -1 and above
        // X = 5, so a ball that stands still cannot pass.
        Assert.Contains(seen, p => p.X < 2f - 3f);
        Assert.Contains(seen, p => p.X > 2f + 3f);
    }
}
